/*
 * Paints the user interface once per frame from the engine's canvases. Draw takes the display and
 * scale for the frame, sorts the canvases and sends each through DrawNode, which hands images to
 * DrawImage and text to DrawText before descending to the children. The helpers read the display,
 * scale and frame fields that Draw maintains, so they only work inside a Draw call. Text layouts
 * are cached per element between frames and swept periodically. Partly filled images are cut by
 * geometry or by the scissor, depending on shape and fill method.
 */
using System.Numerics;
using Brickway.Engine.Hosting;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;

namespace Brickway.Desktop;

/// <summary>
/// Draws every enabled canvas over the scene in ascending sort order, walking each canvas's active nodes depth first
/// in child order. Layout and group transparency follow <see cref="UILayout"/>; the walk carries the parent's
/// rectangle and alpha down instead of asking for them again at every node.
/// </summary>
internal sealed unsafe class InterfacePass : IDisposable
{
    /// <summary>Gap between glyphs, as a fraction of the font size.</summary>
    private const float LetterSpacing = 0.02f;

    /// <summary>Distance from one line's top to the next, as a multiple of the font size.</summary>
    private const float LineHeight = 1.15f;

    /// <summary>Frames a text element may go undrawn before its cached layout is dropped.</summary>
    private const int DropLayoutAfterFrames = 300;

    /// <summary>
    /// The eight neighbours of the centre, in units of the outline width. The centre is left out
    /// because the text itself is drawn there.
    /// </summary>
    private static readonly (float X, float Y)[] OutlineOffsets =
    {
        (-1f, -1f), (0f, -1f), (1f, -1f), (-1f, 0f), (1f, 0f), (-1f, 1f), (0f, 1f), (1f, 1f),
    };

    private readonly FontAtlas font;
    private readonly List<Canvas> canvases = new();
    /// <summary>
    /// Keyed by object identity, so two elements showing the same string keep separate layouts.
    /// </summary>
    private readonly Dictionary<UIText, TextLayout> layouts = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for DropUnusedLayouts, kept as a field so a sweep need not allocate one; empty
    /// between sweeps.
    /// </summary>
    private readonly List<UIText> dropping = new();
    private Display display = null!;
    private float scale;
    /// <summary>
    /// Counts Draw calls, not time; layouts are stamped with it.
    /// </summary>
    private int frame;

    private readonly PicturePass pictures;

    public InterfacePass(FontAtlas font, PicturePass pictures)
    {
        this.font = font;
        this.pictures = pictures;
    }

    public void Draw(Runtime runtime)
    {
        display = runtime.Display;
        scale = UILayout.Scale(display);
        Rect canvasRect = UILayout.CanvasRect(display);
        SortCanvases(runtime.Registry<Canvas>());
        foreach (Canvas canvas in canvases)
        {
            DrawNode(canvas.Node, canvasRect, 1f);
        }

        // Submits the geometry raylib has batched, so none of the interface is still queued when
        // Draw returns.
        Rlgl.DrawRenderBatchActive();
        frame++;
        // Sweeping every 60th call means an unused layout goes 301 to 360 calls after its last
        // use.
        if (frame % 60 == 0)
        {
            DropUnusedLayouts();
        }
    }

    /// <summary>
    /// Only the cache is let go; the font and pictures were handed in and are not disposed here.
    /// </summary>
    public void Dispose() => layouts.Clear();

    /// <summary>Ascending sort order; canvases of equal order keep their registration order.</summary>
    private void SortCanvases(ComponentSet<Canvas> set)
    {
        canvases.Clear();
        foreach (Canvas c in set)
        {
            if (!c.Node.ActiveInHierarchy)
            {
                continue;
            }

            // Insertion sort: the strict comparison below stops at an equal order, which keeps it
            // stable. Orders 5, 0, 5 become 0, first 5, second 5.
            int i = canvases.Count;
            canvases.Add(c);
            while (i > 0 && canvases[i - 1].SortOrder > c.SortOrder)
            {
                canvases[i] = canvases[i - 1];
                i--;
            }

            canvases[i] = c;
        }
    }

    /// <param name="parentRect">The rectangle a RectTransform here lays itself out in (the canvas's when the parent has none).</param>
    private void DrawNode(SceneNode node, Rect parentRect, float parentAlpha)
    {
        float alpha = parentAlpha;
        CanvasGroup? group = node.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled)
        {
            alpha *= group.Alpha;
        }

        // Returning here skips the whole subtree, since children start from this alpha. A group of
        // 0.5 inside another of 0.5 gives 0.25.
        if (alpha <= 0.001f)
        {
            return;
        }

        RectTransform? rt = node.GetComponent<RectTransform>();
        // A node without a RectTransform draws nothing itself and resets its children to the full
        // canvas rectangle, whatever its own parent's was.
        Rect rect = rt is null ? UILayout.CanvasRect(display) : rt.ComputeRect(parentRect);
        if (rt is not null)
        {
            // Only drawing uses screen pixels; children receive the unconverted rectangle, which
            // ComputeRect expects.
            Rect screen = UILayout.ToScreen(rect, display);
            UIImage? image = node.GetComponent<UIImage>();
            if (image is not null && image.Enabled)
            {
                DrawImage(image, screen, alpha);
            }

            UIText? text = node.GetComponent<UIText>();
            if (text is not null && text.Enabled && !string.IsNullOrEmpty(text.Text))
            {
                DrawText(text, screen, alpha);
            }
        }

        // Children come after their parent's image and text, so they cover it, and later siblings
        // cover earlier ones.
        IReadOnlyList<SceneNode> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneNode child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                DrawNode(child, rect, alpha);
            }
        }
    }

    private void DrawImage(UIImage image, Rect r, float alpha)
    {
        float fill = image.FillAmount;
        if (fill <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        RayColor color = image.Color.ToRay(alpha);
        if (color.A == 0)
        {
            return;
        }

        // A picture is stretched over the whole rectangle, without regard to shape or partial
        // fill. If the lookup finds none, nothing is drawn.
        if (image.Texture is not null)
        {
            // Pictures come out of their render target upside down; a negative source height turns them back.
            if (pictures.TryGet(image.Texture, out Texture2D texture))
            {
                DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), System.Numerics.Vector2.Zero, 0f, color);
            }

            return;
        }

        if (fill >= 1f)
        {
            DrawShape(image, r, color);
            return;
        }

        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                DrawClipped(image, r, new Rect(r.X, r.Y, r.Width * fill, r.Height), color);
                break;
            case FillMethod.Vertical:
                // Screen y grows downwards, so filling from the bottom moves the top edge. With
                // top 100, height 40 and fill 0.25, the part starts at 130 and is 10 high.
                DrawClipped(image, r, new Rect(r.X, r.Bottom - (r.Height * fill), r.Width, r.Height * fill), color);
                break;
            default:
                DrawRadial(image, r, fill, color);
                break;
        }
    }

    /// <summary>A part of the shape: plain rectangles are cut directly, other shapes through the scissor.</summary>
    private void DrawClipped(UIImage image, Rect full, Rect part, RayColor color)
    {
        if (image.Shape == ImageShape.Rectangle)
        {
            DrawRectangleRec(new Rectangle(part.X, part.Y, part.Width, part.Height), color);
            return;
        }

        // The shape is drawn at full size and cut, so rounded corners and circles keep their
        // proportions at any fill.
        BeginScissor(part);
        DrawShape(image, full, color);
        EndScissorMode();
    }

    /// <summary>Radial fill runs clockwise from the top, like a clock hand.</summary>
    private static void DrawRadial(UIImage image, Rect r, float fill, RayColor color)
    {
        var centre = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        // raylib measures angles from the right, and they run clockwise on screen, so -90 is the
        // top. A fill of 0.25 ends at 0, covering the upper right quarter.
        float start = -90f;
        float end = start + (360f * fill);
        if (image.Shape == ImageShape.Circle)
        {
            float radius = MathF.Min(r.Width, r.Height) * 0.5f;
            DrawCircleSector(centre, radius, start, end, Segments(radius), color);
            return;
        }

        // Half the diagonal is the distance from centre to corner (25 for 30 by 40), so the sector
        // reaches into the corners and the scissor trims the excess.
        float reach = MathF.Sqrt((r.Width * r.Width) + (r.Height * r.Height)) * 0.5f;
        BeginScissor(r);
        DrawCircleSector(centre, reach, start, end, Segments(reach), color);
        EndScissorMode();
    }

    private void DrawShape(UIImage image, Rect r, RayColor color)
    {
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        switch (image.Shape)
        {
            case ImageShape.RoundedRectangle:
                float radius = image.CornerRadius * scale;
                float shortSide = MathF.Min(r.Width, r.Height);
                if (radius <= 0.5f || shortSide <= 0f)
                {
                    DrawRectangleRec(rec, color);
                }
                else
                {
                    // raylib wants roundness as a share of half the short side: radius 10 on a
                    // short side of 40 gives 0.5. The cap at 1 handles radii larger than that
                    // half.
                    DrawRectangleRounded(rec, MathF.Min(1f, 2f * radius / shortSide), Math.Clamp((int)(radius * 0.25f), 4, 24), color);
                }

                break;
            case ImageShape.Circle:
                var centre = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
                // Nearly equal sides take the sector path, which keeps a fractional centre;
                // DrawEllipse accepts only whole pixels for it.
                if (MathF.Abs(r.Width - r.Height) < 0.5f)
                {
                    float rad = r.Width * 0.5f;
                    DrawCircleSector(centre, rad, 0f, 360f, Segments(rad), color);
                }
                else
                {
                    DrawEllipse((int)MathF.Round(centre.X), (int)MathF.Round(centre.Y), r.Width * 0.5f, r.Height * 0.5f, color);
                }

                break;
            default:
                DrawRectangleRec(rec, color);
                break;
        }
    }

    private void DrawText(UIText text, Rect r, float alpha)
    {
        float size = text.FontSize * scale;
        if (size < 1f)
        {
            return;
        }

        if (!layouts.TryGetValue(text, out TextLayout? layout))
        {
            layout = new TextLayout();
            layouts[text] = layout;
        }

        float spacing = size * LetterSpacing;
        layout.Update(font.Font, text.Text, size, r.Width, text.Wrap, spacing);
        // Stamped on every draw; without it the sweep would drop layouts still in use.
        layout.LastUsedFrame = frame;

        RayColor color = text.Color.ToRay(alpha);
        RayColor outline = text.Outline.ToRay(alpha);
        float lineStep = size * LineHeight;
        // The last line adds only its own size, not a full step. Three lines at size 20 make 20 +
        // 2 × 23 = 66, so a rectangle 100 high starts them 17 down.
        float blockHeight = size + ((layout.LineCount - 1) * lineStep);
        float top = r.Y + ((r.Height - blockHeight) * 0.5f);
        float outlineWidth = MathF.Max(1f, size * 0.06f);
        // The bytes stay pinned while raylib reads raw pointers into them.
        fixed (byte* bytes = layout.Bytes)
        {
            for (int line = 0; line < layout.LineCount; line++)
            {
                byte* start = layout.Line(bytes, line);
                // An empty line draws nothing but still takes its step, because positions come
                // from the line index.
                if (*start == 0)
                {
                    continue;
                }

                Vector2 origin = TextLayout.LineOrigin(r.X, r.Width, layout.LineWidth(line), text.Align, top + (line * lineStep));
                if (outline.A > 0)
                {
                    // The outline copies go first so that the text's own colour lies on top.
                    foreach ((float x, float y) in OutlineOffsets)
                    {
                        DrawTextEx(font.Font, (sbyte*)start, origin + new Vector2(x * outlineWidth, y * outlineWidth), size, spacing, outline);
                    }
                }

                if (color.A > 0)
                {
                    DrawTextEx(font.Font, (sbyte*)start, origin, size, spacing, color);
                }
            }
        }
    }

    private void DropUnusedLayouts()
    {
        // Collects first and removes afterwards, so the dictionary is not changed while it is
        // being walked.
        foreach (KeyValuePair<UIText, TextLayout> pair in layouts)
        {
            if (frame - pair.Value.LastUsedFrame > DropLayoutAfterFrames)
            {
                dropping.Add(pair.Key);
            }
        }

        foreach (UIText gone in dropping)
        {
            layouts.Remove(gone);
        }

        dropping.Clear();
    }

    private static void BeginScissor(Rect r)
    {
        // Rounds outwards so partly covered edge pixels survive: 10.4 to 20.2 becomes 10 to 21, a
        // width of 11. Inverted rectangles clamp to zero size.
        int x = (int)MathF.Floor(r.X);
        int y = (int)MathF.Floor(r.Y);
        int right = (int)MathF.Ceiling(r.Right);
        int bottom = (int)MathF.Ceiling(r.Bottom);
        BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    /// <summary>Enough segments that a curve of this radius (pixels) looks round.</summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 12, 96);
}
