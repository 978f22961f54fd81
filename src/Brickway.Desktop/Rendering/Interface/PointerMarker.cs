using System.Numerics;
using Brickway.Desktop.Rendering.World;
using Brickway.Engine.Hosting;
using Brickway.Engine.UI;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;

namespace Brickway.Desktop.Rendering.Interface;

/// <summary>
/// While the game hides the system pointer, a small touch marker shows where the pointer is: a soft white ring with
/// a dark edge, a little larger while the button is held. The system pointer comes back when the game shows it.
/// </summary>
internal sealed class PointerMarker
{
    /// <summary>Ring radius in canvas units (1080 wide reference).</summary>
    private const float Radius = 26f;

    private static readonly RayColor Edge = new(25, 28, 40, 150);
    private static readonly RayColor Ring = new(255, 255, 255, 235);
    private static readonly RayColor HeldFill = new(255, 255, 255, 70);

    private bool systemCursorHidden;
    private bool pointerSeen;
    private Vector2? firstPosition;

    public void Draw(Runtime runtime)
    {
        bool hide = !runtime.Input.CursorVisible;
        if (hide != systemCursorHidden)
        {
            if (hide)
            {
                HideCursor();
            }
            else
            {
                ShowCursor();
            }

            systemCursorHidden = hide;
        }

        if (!Shown(runtime, out Vector2 p, out float r, out bool held))
        {
            return;
        }

        float thickness = MathF.Max(2f, r * 0.22f);
        if (held)
        {
            DrawCircleSector(p, r, 0f, 360f, 32, HeldFill);
        }

        DrawRing(p, r - thickness - 1.5f, r + 1.5f, 0f, 360f, 40, Edge);
        DrawRing(p, r - thickness, r, 0f, 360f, 40, Ring);
    }

    /// <summary>The window pixels the marker covers this frame (OpenGL's way up, from the bottom), or none.</summary>
    public PixelRect Area(Runtime runtime, int windowHeight)
    {
        if (!Shown(runtime, out Vector2 p, out float r, out _))
        {
            return PixelRect.Empty;
        }

        int reach = (int)MathF.Ceiling(r + 3f);
        return new PixelRect((int)MathF.Floor(p.X) - reach, windowHeight - (int)MathF.Ceiling(p.Y) - reach, (2 * reach) + 1, (2 * reach) + 1);
    }

    /// <summary>Whether the marker is drawn this frame, where and how large.</summary>
    private bool Shown(Runtime runtime, out Vector2 p, out float r, out bool held)
    {
        p = runtime.Input.PointerPosition;
        held = runtime.Input.PointerHeld;
        r = MathF.Max(7f, Radius * UILayout.Scale(runtime.Display)) * (held ? 1.3f : 1f);
        if (!pointerSeen)
        {
            // Until the mouse first moves or presses, its position is only raylib's placeholder corner.
            firstPosition ??= p;
            pointerSeen = held || p != firstPosition.Value;
        }

        // Outside the window there is nothing to point at.
        return !runtime.Input.CursorVisible && pointerSeen && IsCursorOnScreen();
    }
}
