using System.Numerics;
using Brickway.Desktop.Text;
using Brickway.Engine.Hosting;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;

namespace Brickway.Desktop.Rendering.Interface;

/// <summary>
/// Draws every active canvas over the scene in ascending sort order, walking each canvas's active nodes depth first
/// in child order (a canvas inside another draws in its own turn). The walk carries the parent's rectangle and alpha
/// down; a turned element turns its children with it. Text is drawn glyph by glyph from the engine's layout, each
/// from the font that has it; sprites come from the atlas textures; the focused button gets a ring when the keys
/// moved the focus; a text field being edited shows its selection and a blinking caret.
/// </summary>
internal sealed unsafe class InterfacePass : IDisposable
{
    private static readonly Vector2[] OutlineOffsets =
    {
        new(-1f, -1f), new(0f, -1f), new(1f, -1f), new(-1f, 0f), new(1f, 0f), new(-1f, 1f), new(0f, 1f), new(1f, 1f),
    };

    private readonly FontAtlas font;
    private readonly PicturePass pictures;
    private readonly SpriteTextures sprites;
    private readonly ShapeShader shapes = new();
    private readonly InterfaceCache cache = new();

    // While signing, the walk only adds what it would draw to the signature: each canvas's own, and how many
    // images and texts it draws.
    private bool signing;
    private InterfaceSignature signature;
    private int signedItems;
    private readonly List<(ulong Signature, int Weight)> signed = new();

    // Each canvas's signature last frame and whether it had changed then; a canvas that changes two frames running
    // moves every frame.
    private Dictionary<Canvas, CanvasState> lastCanvases = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Canvas, CanvasState> nextCanvases = new(ReferenceEqualityComparer.Instance);
    private readonly List<bool> moving = new();

    // The canvases the cache stands for this frame (the rest are drawn straight), and whether it holds only them.
    private int runFrom;
    private int runTo;
    private bool cacheHoldsPart;

    // The signature of the run of canvases last frame, how much it drew, and whether the frame laid the cache over
    // unchanged.
    private ulong lastPart;
    private int lastPartWeight;
    private bool keptUnchangedLastFrame;
    private readonly List<Canvas> canvases = new();
    private Runtime runtime = null!;
    private Display display = null!;
    // Window pixels per canvas unit for what the node being drawn sizes itself in: the interface's scale, times the
    // content scale of a fitted column or card and what is in it.
    private float scale;
    private float windowScale;

    // Whether the last frame's interface differed from the one before.
    private bool changedLastFrame;

    // While signing, how many of the nodes walked into are turned.
    private int turning;

    /// <summary>
    /// Whether the interface <see cref="Prepare"/> signed paints every pixel of the window opaque (a full-screen ad, a
    /// loading screen): nothing drawn under it would show.
    /// </summary>
    public bool CoversWindow { get; private set; }

    public InterfacePass(FontAtlas font, PicturePass pictures, SpriteTextures sprites)
    {
        this.font = font;
        this.pictures = pictures;
        this.sprites = sprites;
    }

    /// <summary>
    /// Signs the frame's interface and draws it into its cache when that pays; returns what of the picture changed
    /// since the last frame: nothing (empty) when it stood still — laid over from the cache, or drawn straight the
    /// frame before and into the cache now, the same picture to within the rounding of two levels of 255 (the built-in
    /// font's unsmoothed letters, drawn only when the game's font is missing, can differ in whole pixels where an edge
    /// falls on a pixel's middle, which the driver rounds one way in a texture and the other in the window); the
    /// window pixels (top down) where it changed, when it changed once after standing still (drawn into the cache at
    /// once and compared with what the cache held); null when it is drawn straight (it changes every frame).
    /// </summary>
    public Rectangle? Prepare(Runtime frameRuntime)
    {
        runtime = frameRuntime;
        display = runtime.Display;
        windowScale = UILayout.Scale(display);
        scale = windowScale;
        sprites.Fit(windowScale);
        UILayout.SortCanvases(runtime.Registry<Canvas>(), canvases);

        // An interface that has stood still since the last frame is drawn once into the cache and laid over the
        // scene from there until it changes; one that changes every frame is drawn straight, as that costs less.
        // Each canvas is signed on its own: when some move every frame (the player's name over its runner), the
        // others that stand still (the banner, the buttons) are still laid over from the cache.
        signing = true;
        CoversWindow = false;
        turning = 0;
        WalkCanvases(0, canvases.Count);
        signing = false;
        InterfaceSignature whole = Header();
        bool anyMoving = false;
        moving.Clear();
        nextCanvases.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            ulong own = signed[i].Signature;
            whole.Add(own);
            bool known = lastCanvases.TryGetValue(canvases[i], out CanvasState before);
            bool changed = !known || before.Signature != own;
            moving.Add(changed && before.Changed);
            anyMoving |= changed && before.Changed;
            nextCanvases[canvases[i]] = new CanvasState(own, changed);
        }

        (lastCanvases, nextCanvases) = (nextCanvases, lastCanvases);
        runFrom = 0;
        runTo = canvases.Count;
        return anyMoving ? PrepareAround(whole.Value) : PrepareWhole(whole.Value);
    }

    /// <summary>The interface with nothing in it moving: kept whole in the cache (see <see cref="Prepare"/>).</summary>
    private Rectangle? PrepareWhole(ulong whole)
    {
        bool held = cache.Holds && !cacheHoldsPart;
        bool still = cache.StillAs(whole);
        bool changedBefore = changedLastFrame;
        changedLastFrame = !still;
        keptUnchangedLastFrame = still && cache.Holds;
        if (still && cache.Holds)
        {
            return default(Rectangle);
        }

        // A change after the interface stood still (a counter steps, a button lights) is drawn into the cache at
        // once, so that only what it changed need be painted; one frame after another, it is drawn straight.
        if (!still && (!held || changedBefore))
        {
            return null;
        }

        return Fill() ? still ? default(Rectangle) : cache.Changed : null;
    }

    /// <summary>
    /// The interface with canvases in it that move every frame: those are drawn straight, and the run of canvases
    /// between them that draws the most is kept in the cache on its own. The frame is drawn whole.
    /// </summary>
    private Rectangle? PrepareAround(ulong whole)
    {
        changedLastFrame = true;
        int best = 0;
        for (int from = 0, weight = 0, i = 0; i < canvases.Count; i++)
        {
            if (moving[i])
            {
                from = i + 1;
                weight = 0;
                continue;
            }

            weight += signed[i].Weight;
            if (weight > best)
            {
                best = weight;
                runFrom = from;
                runTo = i + 1;
            }
        }

        InterfaceSignature part = Header();
        part.Add(runFrom);
        part.Add(runTo);
        for (int i = runFrom; i < runTo; i++)
        {
            part.Add(canvases[i]);
            part.Add(signed[i].Signature);
        }

        // As with the whole interface: a change after standing still goes into the cache at once, one the frame
        // after another is drawn straight until it stands still again. So is one that draws more pieces or fewer
        // than the run did (a panel opening over the race): a change of much of it, whose fill would add a read-back
        // of the window to the frame that already builds the panel.
        bool kept = best > 0 && cache.StillAs(part.Value) && cache.Holds;
        bool stoodStill = part.Value == lastPart;
        bool fillNow = !kept && best > 0 && (stoodStill || (keptUnchangedLastFrame && best == lastPartWeight));
        lastPart = part.Value;
        lastPartWeight = best;
        keptUnchangedLastFrame = kept;
        if (!kept && (!fillNow || !Fill()))
        {
            // Nothing worth keeping: all of it is drawn straight.
            cache.StillAs(whole);
            runFrom = 0;
            runTo = 0;
        }

        return null;
    }

    /// <summary>Draws the canvases from <see cref="runFrom"/> to <see cref="runTo"/> (all of them, or a run) into the cache; false when it cannot.</summary>
    private bool Fill()
    {
        if (!cache.BeginFill(GetScreenWidth(), GetScreenHeight()))
        {
            return false;
        }

        cacheHoldsPart = runTo - runFrom < canvases.Count;
        WalkCanvases(runFrom, runTo);
        cache.EndFill();
        return true;
    }

    private InterfaceSignature Header()
    {
        var header = new InterfaceSignature();
        header.Add(display.ScreenWidth);
        header.Add(display.ScreenHeight);
        header.Add(windowScale);
        header.Add(runtime.Interface.FocusVisible);
        return header;
    }

    /// <summary>Draws the interface <see cref="Prepare"/> signed: from the cache what it holds (only its squares meeting <paramref name="only"/>, window pixels, when given), the rest straight.</summary>
    public void Draw(Rectangle? only = null)
    {
        if (!cache.Holds)
        {
            WalkCanvases(0, canvases.Count);
            return;
        }

        WalkCanvases(0, runFrom);
        cache.Draw(only);
        WalkCanvases(runTo, canvases.Count);
    }

    /// <summary>Whether the last frame's interface was laid over from the cache (all of it, or the canvases that stood still) rather than drawn.</summary>
    public bool LastFromCache => cache.Holds;

    public void Dispose()
    {
        cache.Dispose();
        shapes.Dispose();
    }

    /// <summary>Draws the canvases from <paramref name="from"/> up to <paramref name="to"/>; or, signing, signs each and weighs what it draws.</summary>
    private void WalkCanvases(int from, int to)
    {
        if (from >= to)
        {
            return;
        }

        if (!signing)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            signed.Clear();
        }

        for (int i = from; i < to; i++)
        {
            Canvas canvas = canvases[i];
            signature = new InterfaceSignature();
            signedItems = 0;
            DrawNode(canvas.Node, UILayout.CanvasRect(display, canvas, runtime.Interface.BottomInset), 1f, isCanvasRoot: true);
            if (signing)
            {
                signed.Add((signature.Value, signedItems));
            }
        }

        if (!signing)
        {
            Rlgl.DrawRenderBatchActive();
            shapes.Textures();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawNode(SceneNode node, Rect parentRect, float parentAlpha, bool isCanvasRoot, float contentScale = 1f)
    {
        if (!isCanvasRoot && node.GetComponent<Canvas>() is not null)
        {
            return;
        }

        float alpha = parentAlpha;
        CanvasGroup? group = node.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled)
        {
            alpha *= group.Alpha;
        }

        if (alpha <= 0.001f)
        {
            return;
        }

        RectTransform? rt = node.GetComponent<RectTransform>();
        Rect rect = rt is null ? parentRect : rt.ComputeRect(parentRect, contentScale, out contentScale);
        scale = windowScale * contentScale;
        Rect screen = UILayout.ToScreen(rect, display);
        bool turned = false;
        if (rt is not null)
        {
            float rotation = rt.Rotation;
            if (MathF.Abs(rotation) > 0.01f && signing)
            {
                signature.Add(rotation);
                signature.Add(rt.PivotPoint(screen));
                turning++;
                turned = true;
            }
            else if (MathF.Abs(rotation) > 0.01f)
            {
                // Turn about the pivot; everything under it turns along.
                Rlgl.DrawRenderBatchActive();
                Vector2 pivot = rt.PivotPoint(screen);
                Rlgl.PushMatrix();
                Rlgl.Translatef(pivot.X, pivot.Y, 0f);
                Rlgl.Rotatef(rotation, 0f, 0f, 1f);
                Rlgl.Translatef(-pivot.X, -pivot.Y, 0f);
                turned = true;
            }

            UIImage? image = node.GetComponent<UIImage>();
            if (image is not null && image.Enabled)
            {
                DrawImage(image, screen, alpha);
            }

            UIText? text = node.GetComponent<UIText>();
            if (text is not null && text.Enabled)
            {
                InputField? field = node.Parent?.GetComponent<InputField>();
                if (field is not null && ReferenceEquals(field.TextComponent, text))
                {
                    DrawField(field, text, rect, screen, alpha);
                }
                else if (text.Text.Length > 0)
                {
                    DrawText(text, rect, screen, alpha);
                }
            }
        }

        IReadOnlyList<SceneNode> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneNode child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                DrawNode(child, rect, alpha, isCanvasRoot: false, contentScale);
            }
        }

        scale = windowScale * contentScale;

        UIParticleBurst? burst = node.GetComponent<UIParticleBurst>();
        if (burst is not null && burst.Enabled && burst.Count > 0)
        {
            DrawParticles(burst, screen, alpha);
        }

        if (rt is not null && runtime.Interface.FocusVisible && node.GetComponent<Selectable>() is Selectable s && s.HasFocus)
        {
            DrawFocusRing(screen, node.GetComponent<UIImage>());
        }

        if (turned && signing)
        {
            turning--;
        }
        else if (turned)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
    }

    private void DrawImage(UIImage image, Rect r, float alpha)
    {
        float fill = image.FillAmount;
        if (fill <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        RayColor color = image.DrawColor.ToRay(alpha);
        if (color.A == 0)
        {
            return;
        }

        if (signing)
        {
            signedItems++;
            Sign(image, r, alpha);
            if (!CoversWindow && turning == 0 && r.X <= 0f && r.Y <= 0f && r.Right >= GetScreenWidth() && r.Bottom >= GetScreenHeight())
            {
                CoversWindow = PaintsOpaque(image, r, color, alpha);
            }

            return;
        }

        // Pictures come out of their render target upside down; a negative source height turns them back. A picture
        // not drawn yet (or gone with its level) leaves the image's own shape and colour in its place.
        if (image.Texture is not null && pictures.TryGet(image.Texture, out Texture2D texture))
        {
            shapes.Textures();
            DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, color);
            return;
        }

        if (image.Sprite is not null)
        {
            DrawSprite(image, r, fill, color);
            return;
        }

        shapes.Shapes();
        bool ellipse = image.Shape is ImageShape.Circle or ImageShape.Ring or ImageShape.Pie;
        float radius = image.Shape == ImageShape.RoundedRectangle ? image.CornerRadius * scale : 0f;
        ShapeDrawer.Paint paint = PaintOf(image, r, color, alpha);
        float border = image.BorderWidth * scale;
        if (image.ShadowColor.A > 0f && image.Shape != ImageShape.Ring)
        {
            Rect shadow = new(r.X + (image.ShadowOffset.X * scale), r.Y + (image.ShadowOffset.Y * scale), r.Width, r.Height);
            ShapeDrawer.Shadow(shadow, radius, ellipse, image.ShadowSoftness * scale, image.ShadowColor.ToRay(alpha), CoveredBy(image, r, radius, paint, border, alpha));
        }

        Rect body = r;
        if (border > 0.5f && image.Shape is ImageShape.Rectangle or ImageShape.RoundedRectangle or ImageShape.Circle)
        {
            ShapeDrawer.Paint edge = ShapeDrawer.Paint.Flat(image.BorderColor.ToRay(alpha));
            if (ellipse)
            {
                ShapeDrawer.Ellipse(r, edge);
            }
            else
            {
                ShapeDrawer.RoundedRect(r, radius, edge);
            }

            body = r.Inflate(-border);
            radius = MathF.Max(0f, radius - border);
        }

        if (fill >= 1f || image.Shape == ImageShape.Pie)
        {
            DrawShape(image, body, radius, paint);
            return;
        }

        if (image.FillMethod == FillMethod.Radial)
        {
            (float start, float sweep) = image.RadialSweep();
            if (image.Shape == ImageShape.Ring)
            {
                ShapeDrawer.Ring(body, image.RingThickness * scale, start, sweep, paint);
            }
            else
            {
                ShapeDrawer.RadialFill(body, radius, ellipse, start, sweep, paint);
            }

            return;
        }

        Rect part = image.LinearFillRect(body);
        Rlgl.DrawRenderBatchActive();
        BeginScissor(part);
        DrawShape(image, body, radius, paint);
        Rlgl.DrawRenderBatchActive();
        EndScissorMode();
    }

    /// <summary>
    /// Whether an image paints every pixel of its rectangle opaque: a plain square-cornered rectangle, filled whole,
    /// every colour of it (a gradient's two, a border's) opaque. Its fan of triangles leaves no pixel of it uncovered.
    /// </summary>
    private bool PaintsOpaque(UIImage image, Rect r, RayColor color, float alpha) =>
        image.Texture is null && image.Sprite is null && image.Shape == ImageShape.Rectangle &&
        CoveredBy(image, r, 0f, PaintOf(image, r, color, alpha), image.BorderWidth * scale, alpha) is not null;

    /// <summary>
    /// The rectangle an image will paint over with no see-through pixel (a plain or bordered rectangle, rounded or not,
    /// filled whole, every colour of it opaque), kept in from its rounded corners and a pixel from its edges; none
    /// for the rest.
    /// </summary>
    private static Rect? CoveredBy(UIImage image, Rect r, float radius, ShapeDrawer.Paint paint, float border, float alpha)
    {
        bool opaque = paint.From.A == 255 && paint.To.A == 255 && (border <= 0.5f || image.BorderColor.ToRay(alpha).A == 255);
        if (!opaque || image.FillAmount < 1f || image.Shape is not (ImageShape.Rectangle or ImageShape.RoundedRectangle))
        {
            return null;
        }

        // A rounded corner's circle passes 0.3 of its radius inside the corner of the rectangle.
        return r.Inflate(-((radius * 0.3f) + 1f));
    }

    private ShapeDrawer.Paint PaintOf(UIImage image, Rect r, RayColor color, float alpha)
    {
        if (image.Gradient == GradientDirection.None)
        {
            return ShapeDrawer.Paint.Flat(color);
        }

        Engine.Rendering.Color to = image.GradientColor;
        Engine.Rendering.Color tint = image.Tint;
        var far = new Engine.Rendering.Color(to.R * tint.R, to.G * tint.G, to.B * tint.B, to.A * tint.A);
        return new ShapeDrawer.Paint(color, far.ToRay(alpha), image.Gradient, r);
    }

    private void DrawShape(UIImage image, Rect r, float radius, ShapeDrawer.Paint paint)
    {
        switch (image.Shape)
        {
            case ImageShape.Circle:
                ShapeDrawer.Ellipse(r, paint);
                break;
            case ImageShape.Ring:
                ShapeDrawer.Ring(r, image.RingThickness * scale, 0f, 360f, paint);
                break;
            case ImageShape.Pie:
                ShapeDrawer.Pie(r, image.PieStart, image.PieSweep, paint);
                break;
            default:
                ShapeDrawer.RoundedRect(r, radius, paint);
                break;
        }
    }

    private void DrawSprite(UIImage image, Rect r, float fill, RayColor color)
    {
        Sprite sprite = image.Sprite!;
        if (sprite.Atlas is null || !sprites.TryGet(sprite, sprite.Atlas, out Texture2D texture, out Rectangle source))
        {
            return;
        }

        Rect dest = r;
        if (image.PreserveAspect && sprite.Width > 0f && sprite.Height > 0f)
        {
            float k = MathF.Min(r.Width / sprite.Width, r.Height / sprite.Height);
            float w = sprite.Width * k;
            float h = sprite.Height * k;
            dest = new Rect(r.X + ((r.Width - w) * 0.5f), r.Y + ((r.Height - h) * 0.5f), w, h);
        }

        if (fill < 1f && image.FillMethod != FillMethod.Radial)
        {
            Rect part = image.LinearFillRect(dest);
            float u = dest.Width <= 0f ? 0f : (part.X - dest.X) / dest.Width;
            float v = dest.Height <= 0f ? 0f : (part.Y - dest.Y) / dest.Height;
            source = new Rectangle(source.X + (u * source.Width), source.Y + (v * source.Height), source.Width * part.Width / dest.Width, source.Height * part.Height / dest.Height);
            dest = part;
        }

        // The atlas is premultiplied: so is the tint, and the blend matches.
        float a = color.A / 255f;
        var premultiplied = new RayColor((byte)(color.R * a), (byte)(color.G * a), (byte)(color.B * a), color.A);
        shapes.Textures();
        BeginBlendMode(BlendMode.AlphaPremultiply);
        DrawTexturePro(texture, source, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0f, premultiplied);
        cache.Blend();
    }

    /// <summary>Everything of an image that its drawing reads.</summary>
    private void Sign(UIImage image, Rect r, float alpha)
    {
        signature.Add(r);
        signature.Add(alpha);
        signature.Add(scale);
        signature.Add(image.DrawColor);
        signature.Add((int)image.Shape);
        signature.Add(image.Sprite);
        signature.Add(image.Sprite?.Atlas);
        signature.Add(image.PreserveAspect);
        signature.Add(image.Texture);
        signature.Add(image.Texture?.RenderCount ?? 0);
        signature.Add(image.Texture is not null && pictures.TryGet(image.Texture, out _));
        signature.Add(image.CornerRadius);
        signature.Add(image.RingThickness);
        signature.Add(image.PieStart);
        signature.Add(image.PieSweep);
        signature.Add((int)image.Gradient);
        signature.Add(image.GradientColor);
        signature.Add(image.BorderWidth);
        signature.Add(image.BorderColor);
        signature.Add(image.ShadowColor);
        signature.Add(image.ShadowOffset);
        signature.Add(image.ShadowSoftness);
        signature.Add((int)image.FillMethod);
        signature.Add((int)image.FillOrigin);
        signature.Add(image.FillClockwise);
        signature.Add(image.FillAmount);
    }

    /// <summary>A text's box in the units its font size is given in (larger than the box's canvas size inside a fitted column or card).</summary>
    private Vector2 Unscaled(Rect canvasRect)
    {
        float k = scale / windowScale;
        return k > 0f ? new Vector2(canvasRect.Width / k, canvasRect.Height / k) : new Vector2(canvasRect.Width, canvasRect.Height);
    }

    private void DrawText(UIText text, Rect canvasRect, Rect screen, float alpha)
    {
        TextLayout layout = text.GetLayout(Unscaled(canvasRect));
        if (layout.FontSize * scale < 1f)
        {
            return;
        }

        if (signing)
        {
            signedItems++;
            signature.Add(text.Text);
            signature.Add(text.LayoutVersion);
            signature.Add(layout);
            signature.Add(screen);
            signature.Add(scale);
            signature.Add(alpha);
            signature.Add(text.Color);
            signature.Add(text.Outline);
            return;
        }

        RayColor outline = text.Outline.ToRay(alpha);
        ReadOnlySpan<LaidGlyph> glyphs = layout.Glyphs;
        if (outline.A > 0)
        {
            for (int i = 0; i < glyphs.Length; i++)
            {
                ref readonly LaidGlyph g = ref glyphs[i];
                float size = g.Size * scale;
                float width = MathF.Max(1f, size * 0.06f);
                Vector2 at = new(screen.X + (g.X * scale), screen.Y + (g.Y * scale));
                foreach (Vector2 o in OutlineOffsets)
                {
                    DrawGlyph(g, at + (o * width), size, outline);
                }
            }
        }

        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly LaidGlyph g = ref glyphs[i];
            RayColor color = g.HasColor ? g.Color.WithAlpha(g.Color.A * text.Color.A).ToRay(alpha) : text.Color.ToRay(alpha);
            DrawGlyph(g, new Vector2(screen.X + (g.X * scale), screen.Y + (g.Y * scale)), g.Size * scale, color);
        }
    }

    private void DrawGlyph(in LaidGlyph g, Vector2 at, float size, RayColor color)
    {
        if (color.A == 0 || g.Codepoint == ' ')
        {
            return;
        }

        if (g.Missing)
        {
            // A box where a character no font has would be.
            float w = g.Advance * scale * 0.8f;
            shapes.Shapes();
            DrawRectangleLinesEx(new Rectangle(at.X + (w * 0.1f), at.Y + (size * 0.2f), w * 0.8f, size * 0.68f), MathF.Max(1f, size * 0.07f), color);
            return;
        }

        Font f = font.FontFor(g.Codepoint);
        shapes.Textures();
        DrawTextCodepoint(f, g.Codepoint, at, size, color);
        if (g.Bold)
        {
            DrawTextCodepoint(f, g.Codepoint, at + new Vector2(MathF.Max(1f, size * 0.035f), 0f), size, color);
        }
    }

    /// <summary>A text field's text, clipped to its box, with the selection behind it and the caret while editing.</summary>
    private void DrawField(InputField field, UIText text, Rect canvasRect, Rect screen, float alpha)
    {
        if (signing)
        {
            signature.Add(field.IsEditing);
            signature.Add(field.CaretPosition);
            signature.Add(field.SelectionAnchor);
            signature.Add((runtime.Time.UnscaledTime - field.LastCaretMove) % 1.06f < 0.6f);
            DrawText(text, canvasRect, screen, alpha);
            return;
        }

        TextLayout layout = text.GetLayout(Unscaled(canvasRect));
        Rlgl.DrawRenderBatchActive();
        BeginScissor(screen.Inflate(4f));
        if (field.IsEditing)
        {
            int from = Math.Min(field.CaretPosition, field.SelectionAnchor);
            int to = Math.Max(field.CaretPosition, field.SelectionAnchor);
            if (to > from)
            {
                (float x0, float top, float h) = layout.CaretAt(from);
                (float x1, _, _) = layout.CaretAt(to);
                shapes.Shapes();
                DrawRectangleRec(new Rectangle(screen.X + (x0 * scale), screen.Y + (top * scale), (x1 - x0) * scale, h * scale / TextLayout.LineSpacing), new RayColor((byte)61, (byte)139, (byte)255, (byte)(110 * alpha)));
            }
        }

        if (text.Text.Length > 0)
        {
            DrawText(text, canvasRect, screen, alpha);
        }

        if (field.IsEditing && (runtime.Time.UnscaledTime - field.LastCaretMove) % 1.06f < 0.6f)
        {
            (float x, float top, float h) = layout.CaretAt(field.CaretPosition);
            float lineHeight = h * scale / TextLayout.LineSpacing;
            shapes.Shapes();
            DrawRectangleRec(new Rectangle(screen.X + (x * scale) - 1f, screen.Y + (top * scale), MathF.Max(2f, 4f * scale), lineHeight), text.Color.ToRay(alpha));
        }

        Rlgl.DrawRenderBatchActive();
        EndScissorMode();
    }

    private void DrawParticles(UIParticleBurst burst, Rect screen, float alpha)
    {
        if (signing)
        {
            // Particles move every frame.
            signature.Add(runtime.Time.FrameCount);
            return;
        }

        Vector2 centre = screen.Center;
        ReadOnlySpan<UIParticleBurst.Particle> particles = burst.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly UIParticleBurst.Particle p = ref particles[i];
            Vector2 at = centre + (p.Offset * scale);
            float size = p.Size * scale;
            RayColor color = p.Color.ToRay(alpha * p.Alpha);
            if (burst.Sprite?.Atlas is SpriteAtlas atlas && sprites.TryGet(burst.Sprite, atlas, out Texture2D texture, out Rectangle source))
            {
                float a = color.A / 255f;
                shapes.Textures();
                BeginBlendMode(BlendMode.AlphaPremultiply);
                DrawTexturePro(texture, source, new Rectangle(at.X, at.Y, size, size), new Vector2(size * 0.5f, size * 0.5f), p.Angle,
                    new RayColor((byte)(color.R * a), (byte)(color.G * a), (byte)(color.B * a), color.A));
                cache.Blend();
            }
            else
            {
                shapes.Shapes();
                ShapeDrawer.Ellipse(new Rect(at.X - (size * 0.5f), at.Y - (size * 0.5f), size, size), ShapeDrawer.Paint.Flat(color));
            }
        }
    }

    /// <summary>A bright ring with a dark edge around the focused control, breathing slowly so it is found at a glance.</summary>
    private void DrawFocusRing(Rect screen, UIImage? image)
    {
        if (signing)
        {
            // The ring breathes.
            signature.Add(runtime.Time.FrameCount);
            return;
        }

        float pulse = 0.5f + (0.5f * MathF.Sin(runtime.Time.UnscaledTime * 5f));
        float gap = (6f + (3f * pulse)) * scale * 2f;
        bool round = image is not null && image.Shape is ImageShape.Circle or ImageShape.Ring;
        float radius = image is null ? 12f * scale : image.Shape == ImageShape.RoundedRectangle ? (image.CornerRadius * scale) + gap : 0f;
        Rect outer = screen.Inflate(gap);
        float thickness = MathF.Max(2.5f, 7f * scale);
        var dark = ShapeDrawer.Paint.Flat(new RayColor(20, 24, 60, 160));
        var light = ShapeDrawer.Paint.Flat(new RayColor(255, 255, 255, 240));
        shapes.Shapes();
        if (round)
        {
            ShapeDrawer.Ring(outer.Inflate(thickness * 0.5f), thickness * 2f, 0f, 360f, dark);
            ShapeDrawer.Ring(outer, thickness, 0f, 360f, light);
        }
        else
        {
            ShapeDrawer.RoundedFrame(outer.Inflate(thickness * 0.5f), radius + (thickness * 0.5f), thickness * 2f, dark);
            ShapeDrawer.RoundedFrame(outer, radius, thickness, light);
        }
    }

    private static void BeginScissor(Rect r)
    {
        int x = (int)MathF.Floor(r.X);
        int y = (int)MathF.Floor(r.Y);
        int right = (int)MathF.Ceiling(r.Right);
        int bottom = (int)MathF.Ceiling(r.Bottom);
        BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    /// <summary>A canvas's signature in a frame, and whether it differed from the frame before.</summary>
    private readonly record struct CanvasState(ulong Signature, bool Changed);
}
