using System.Numerics;
using Brickway.Engine.Hosting;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;

namespace Brickway.Engine.Input;

/// <summary>
/// An on-screen stick that floats: it appears where the pointer goes down on the play area (not over an interface
/// element) and follows the drag within <see cref="Radius"/>. WASD or the arrow keys and a gamepad's left stick
/// deflect it too; space and the gamepad's south button touch it without deflecting it (a tap). It reads input only
/// while its canvas is enabled. Its state is worked out once per frame, on first read, so a reader in any frame
/// handler sees this frame's input. Its node should cover the canvas: the ring and knob are placed in canvas units
/// from its top-left corner, and they should not take the pointer themselves.
/// </summary>
public sealed class VirtualStick : Component
{
    private Canvas? canvas;
    private int frame = -1;
    private Vector2 axes;
    private bool touched;
    private bool pointerActive;
    private Vector2 origin;
    private Vector2 knob;
    private bool drawn = true;

    /// <summary>How far the knob travels from where the touch began, in canvas units.</summary>
    public float Radius { get; set; } = 150f;

    /// <summary>Deflections shorter than this share of <see cref="Radius"/> count as none, so a tap does not run.</summary>
    public float DeadZone { get; set; } = 0.06f;

    /// <summary>The ring drawn where the touch began (optional); shown only while the pointer holds the stick.</summary>
    public UIImage? Background { get; set; }

    /// <summary>The knob drawn under the pointer (optional).</summary>
    public UIImage? Handle { get; set; }

    /// <summary>−1 (left) to 1 (right).</summary>
    public float Horizontal => Direction.X;

    /// <summary>−1 (down the screen) to 1 (up the screen).</summary>
    public float Vertical => Direction.Y;

    /// <summary>Both axes; never longer than 1.</summary>
    public Vector2 Direction
    {
        get
        {
            Refresh();
            return axes;
        }
    }

    /// <summary>Held by the pointer, a key, or the gamepad, deflected or not.</summary>
    public bool IsTouched
    {
        get
        {
            Refresh();
            return touched;
        }
    }

    /// <summary>The enabled stick on the active node named <paramref name="name"/>, or none.</summary>
    public static VirtualStick? Find(Runtime runtime, string name) => runtime.FindNode(name)?.GetComponent<VirtualStick>();

    protected override void OnEnable() => frame = -1;

    protected override void LateUpdate() => Refresh();

    protected override void OnDisable()
    {
        Release();
        ShowVisuals(false);
    }

    private void Refresh()
    {
        int now = Time.FrameCount;
        if (frame == now)
        {
            return;
        }

        frame = now;
        canvas ??= Node.GetComponentInParent<Canvas>();
        if (!IsActiveAndEnabled || (canvas is not null && !canvas.IsActiveAndEnabled))
        {
            // A touch begun while the stick was off does not count once it comes back on.
            Release();
            ShowVisuals(false);
            return;
        }

        InputState input = Runtime.Input;
        bool pointerTouch = ReadPointer(input, out Vector2 pointerAxes);
        Vector2 keys = KeyAxes(input, out bool keyTouch);
        bool tap = !input.KeysTakenByInterface && (input.Bindings.IsDown(input, InputAction.Swing) || input.GamepadSouthHeld || input.GamepadSouthPressed);
        Vector2 pad = input.GamepadStick;

        if (pointerTouch)
        {
            axes = pointerAxes;
        }
        else if (keys != Vector2.Zero)
        {
            axes = keys.LengthSquared() > 1f ? Vector2.Normalize(keys) : keys;
        }
        else
        {
            axes = pad.LengthSquared() > 1f ? Vector2.Normalize(pad) : pad;
        }

        touched = pointerTouch || keyTouch || tap || pad != Vector2.Zero;
        ShowVisuals(pointerTouch);
    }

    /// <summary>The pointer's part: true while it holds the stick. A press and release within one frame still touches for that frame.</summary>
    private bool ReadPointer(InputState input, out Vector2 result)
    {
        result = Vector2.Zero;
        bool begun = false;
        if (input.PointerPressed && !input.PointerPressTakenByInterface)
        {
            pointerActive = true;
            begun = true;
            origin = ToCanvas(input.PointerDownPosition);
        }

        if (!pointerActive)
        {
            return false;
        }

        if (!input.PointerHeld && !begun)
        {
            pointerActive = false;
            return false;
        }

        Vector2 delta = ToCanvas(input.PointerPosition) - origin;
        float length = delta.Length();
        float radius = MathF.Max(1f, Radius);
        if (length > radius)
        {
            delta *= radius / length;
            length = radius;
        }

        knob = origin + delta;

        // Screen y grows downwards; the stick's grows upwards.
        result = length < DeadZone * radius ? Vector2.Zero : new Vector2(delta.X / radius, -delta.Y / radius);
        if (!input.PointerHeld)
        {
            pointerActive = false;
        }

        return true;
    }

    private static Vector2 KeyAxes(InputState input, out bool touching)
    {
        KeyBindings keys = input.Bindings;
        bool right = keys.IsDown(input, InputAction.RunRight) || Down(input, Key.Right);
        bool left = keys.IsDown(input, InputAction.RunLeft) || Down(input, Key.Left);
        bool up = keys.IsDown(input, InputAction.RunUp) || Down(input, Key.Up);
        bool down = keys.IsDown(input, InputAction.RunDown) || Down(input, Key.Down);
        touching = right || left || up || down;
        return new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
    }

    private static bool Down(InputState input, Key key) => input.IsKeyHeld(key) || input.IsKeyPressed(key);

    private Vector2 ToCanvas(Vector2 screen)
    {
        float scale = UILayout.Scale(Runtime.Display);
        return scale > 0f ? screen / scale : screen;
    }

    private void Release()
    {
        pointerActive = false;
        touched = false;
        axes = Vector2.Zero;
    }

    private void ShowVisuals(bool show)
    {
        if (!show && !drawn)
        {
            return;
        }

        drawn = show;
        Place(Background, origin, show);
        Place(Handle, knob, show);
    }

    private static void Place(UIImage? image, Vector2 at, bool show)
    {
        if (image is null)
        {
            return;
        }

        image.Enabled = show;
        RectTransform? rect = image.GetComponent<RectTransform>();
        if (show && rect is not null)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.AnchoredPosition = at;
        }
    }
}
