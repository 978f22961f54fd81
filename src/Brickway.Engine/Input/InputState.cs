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
    private readonly List<char> typed = new();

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
    }

    internal void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        GamepadSouthPressed = false;
        GamepadSouthReleased = false;
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);
        typed.Clear();
    }
}
