using System.Numerics;

namespace Brickway.Engine.Input;

/// <summary>
/// This frame's input. Sources report events (down, up, move) rather than levels, so a press and a release that both
/// happen within one frame are both seen: pressed and released are then true and held is false.
/// </summary>
public sealed class InputState
{
    private readonly bool[] keyHeld = new bool[(int)Key.Count];
    private readonly bool[] keyPressed = new bool[(int)Key.Count];
    private readonly bool[] keyReleased = new bool[(int)Key.Count];
    private readonly bool[] keyRepeated = new bool[(int)Key.Count];
    private readonly bool[] padHeld = new bool[(int)PadButton.Count];
    private readonly bool[] padPressed = new bool[(int)PadButton.Count];
    private readonly List<char> typed = new();

    /// <summary>The player's keys for running and swinging (the settings change them).</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>Primary pointer position in window pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down at least once this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer went up at least once this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Where the pointer last went down.</summary>
    public Vector2 PointerDownPosition { get; private set; }

    /// <summary>Whether the system pointer is shown; when hidden, the host draws the game's own pointer marker.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>Gamepad left stick, each axis −1…1, y up.</summary>
    public Vector2 GamepadStick { get; private set; }

    public bool GamepadSouthHeld { get; private set; }

    public bool GamepadSouthPressed { get; private set; }

    public bool GamepadSouthReleased { get; private set; }

    /// <summary>Text typed this frame, in order.</summary>
    public IReadOnlyList<char> TypedCharacters => typed;

    public bool IsKeyHeld(Key key) => keyHeld[(int)key];

    public bool IsKeyPressed(Key key) => keyPressed[(int)key];

    public bool IsKeyReleased(Key key) => keyReleased[(int)key];

    /// <summary>Pressed this frame, or held long enough for the system's key repeat to fire (editing keys use this).</summary>
    public bool IsKeyPressedOrRepeated(Key key) => keyPressed[(int)key] || keyRepeated[(int)key];

    public bool IsPadHeld(PadButton button) => padHeld[(int)button];

    /// <summary>
    /// The player is doing something: the pointer held, any key held, a pad button held or its stick off centre
    /// (beyond a small dead zone). Idle timers count from the last frame this was true.
    /// </summary>
    public bool AnyInputHeld
    {
        get
        {
            if (PointerHeld || GamepadSouthHeld || GamepadStick.LengthSquared() > 0.04f)
            {
                return true;
            }

            return Array.IndexOf(keyHeld, true) >= 0 || Array.IndexOf(padHeld, true) >= 0;
        }
    }

    public bool IsPadPressed(PadButton button) => padPressed[(int)button];

    /// <summary>
    /// The interface took this frame's pointer press (it went down over an element), so the play area must not
    /// see it. Set by the interface pass at the start of the frame.
    /// </summary>
    public bool PointerPressTakenByInterface { get; internal set; }

    /// <summary>The pointer went down over the interface and is still held: the drag belongs to the interface.</summary>
    public bool PointerHeldByInterface { get; internal set; }

    /// <summary>The interface used this frame's Enter, Space, Esc or pad buttons (a focused panel or a text field).</summary>
    public bool KeysTakenByInterface { get; internal set; }

    public void KeyRepeat(Key key)
    {
        if (key is not (Key.None or Key.Count))
        {
            keyRepeated[(int)key] = true;
        }
    }

    public void SetPadButton(PadButton button, bool held)
    {
        if (button == PadButton.Count)
        {
            return;
        }

        if (held && !padHeld[(int)button])
        {
            padPressed[(int)button] = true;
        }

        padHeld[(int)button] = held;
    }

    public void PointerMove(Vector2 position) => PointerPosition = position;

    public void PointerDown(Vector2 position)
    {
        PointerPosition = position;
        PointerDownPosition = position;
        PointerHeld = true;
        PointerPressed = true;
    }

    public void PointerUp(Vector2 position)
    {
        PointerPosition = position;
        PointerHeld = false;
        PointerReleased = true;
    }

    public void KeyDown(Key key)
    {
        if (key is Key.None or Key.Count)
        {
            return;
        }

        keyHeld[(int)key] = true;
        keyPressed[(int)key] = true;
    }

    public void KeyUp(Key key)
    {
        if (key is Key.None or Key.Count)
        {
            return;
        }

        keyHeld[(int)key] = false;
        keyReleased[(int)key] = true;
    }

    public void TypeCharacter(char c) => typed.Add(c);

    public void SetGamepad(Vector2 stick, bool southHeld)
    {
        GamepadStick = stick;
        if (southHeld && !GamepadSouthHeld)
        {
            GamepadSouthPressed = true;
        }
        else if (!southHeld && GamepadSouthHeld)
        {
            GamepadSouthReleased = true;
        }

        GamepadSouthHeld = southHeld;
        SetPadButton(PadButton.South, southHeld);
    }

    internal void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        GamepadSouthPressed = false;
        GamepadSouthReleased = false;
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);
        Array.Clear(keyRepeated);
        Array.Clear(padPressed);
        PointerPressTakenByInterface = false;
        KeysTakenByInterface = false;
        typed.Clear();
    }
}
