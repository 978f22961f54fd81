using System.Numerics;
using Brickway.Engine.Hosting;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.UI;

/// <summary>
/// Lays out canvases on the window: canvas units are scaled so the 1080×1920 reference fits the window, and the
/// canvas covers the whole window. Also answers whether a point of the window is over an interface element.
/// </summary>
public static class UILayout
{
    /// <summary>Window pixels per canvas unit: the reference fitted into the window, times the player's interface scale.</summary>
    public static float Scale(Rendering.Display display) =>
        MathF.Min(display.ScreenWidth / Canvas.ReferenceWidth, display.ScreenHeight / Canvas.ReferenceHeight) * display.InterfaceScale;

    /// <summary>The whole window in canvas units.</summary>
    public static Rect CanvasRect(Rendering.Display display)
    {
        float s = Scale(display);
        return new Rect(0f, 0f, display.ScreenWidth / s, display.ScreenHeight / s);
    }

    /// <summary>The rectangle a canvas lays out in: the window less a reserved bottom strip (in canvas units), unless the canvas covers the whole window.</summary>
    public static Rect CanvasRect(Rendering.Display display, Canvas canvas, float bottomInset)
    {
        Rect whole = CanvasRect(display);
        if (canvas.FullWindow || bottomInset <= 0f)
        {
            return whole;
        }

        return new Rect(whole.X, whole.Y, whole.Width, MathF.Max(0f, whole.Height - bottomInset));
    }

    /// <summary>An element's rectangle in canvas units (its node and ancestors up to the canvas lay it out).</summary>
    public static Rect RectOf(RectTransform rect, Rendering.Display display)
    {
        SceneNode? parentNode = rect.Node.Parent;
        RectTransform? parent = parentNode?.GetComponent<RectTransform>();
        Rect parentRect = parent is null ? CanvasRect(display) : RectOf(parent, display);
        return rect.ComputeRect(parentRect);
    }

    /// <summary>Converts canvas units to window pixels.</summary>
    public static Rect ToScreen(Rect canvasRect, Rendering.Display display)
    {
        float s = Scale(display);
        return new Rect(canvasRect.X * s, canvasRect.Y * s, canvasRect.Width * s, canvasRect.Height * s);
    }

    /// <summary>Alpha of an element after every canvas group above it.</summary>
    public static float GroupAlpha(SceneNode node)
    {
        float alpha = 1f;
        for (SceneNode? n = node; n is not null; n = n.Parent)
        {
            CanvasGroup? g = n.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled)
            {
                alpha *= g.Alpha;
            }
        }

        return alpha;
    }

    /// <summary>True when the window point is over an element that takes the pointer (as of this frame's interface pass).</summary>
    public static bool IsPointerOverUI(Runtime runtime, Vector2 screenPoint) => runtime.Interface.Raycast(screenPoint) is not null;

    /// <summary>Fills <paramref name="into"/> with the active canvases in ascending sort order; equal orders keep their registration order.</summary>
    public static void SortCanvases(ComponentSet<Canvas> set, List<Canvas> into)
    {
        into.Clear();
        foreach (Canvas c in set)
        {
            if (!c.Node.ActiveInHierarchy)
            {
                continue;
            }

            int i = into.Count;
            into.Add(c);
            while (i > 0 && into[i - 1].SortOrder > c.SortOrder)
            {
                into[i] = into[i - 1];
                i--;
            }

            into[i] = c;
        }
    }
}
