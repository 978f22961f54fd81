using System.Numerics;
using Brickway.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Input;

/// <summary>
/// Mouse, keyboard and gamepad into the engine's input events. Keys come from raylib's press queue, so a key pressed
/// and released within one frame is still seen (pressed and released then both hold). The mouse button has no such
/// queue in raylib: it is read once per frame, so a click shorter than the gap between two input polls (which only
/// synthetic or tap-to-click clicks are) can go unseen.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    private const float StickDeadZone = 0.2f;

    private readonly bool[] engineKeyHeld = new bool[(int)Key.Count];
    private bool pointerHeld;
    private Vector2 lastPointer = new(float.NaN, float.NaN);

    /// <summary>Set when F11 or Alt+Enter was pressed; the host toggles full screen and clears it.</summary>
    public bool FullScreenAsked { get; set; }

    public void Sample(InputState state)
    {
        SampleKeys(state);
        SampleText(state);
        SamplePointer(state);
        SampleGamepad(state);
    }

    private void SampleKeys(InputState state)
    {
        for (int rayKey = GetKeyPressed(); rayKey != 0; rayKey = GetKeyPressed())
        {
            // F11 and Alt+Enter belong to the window (full screen and back); the game never sees them.
            bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
            if (rayKey == (int)KeyboardKey.F11 || (alt && rayKey is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter))
            {
                FullScreenAsked = true;
                continue;
            }

            Key key = KeyMap.ToEngine(rayKey);
            if (key != Key.None && !engineKeyHeld[(int)key])
            {
                engineKeyHeld[(int)key] = true;
                state.KeyDown(key);
            }
        }

        foreach ((KeyboardKey ray, Key engine) in KeyMap.Repeating)
        {
            if (IsKeyPressedRepeat(ray))
            {
                state.KeyRepeat(engine);
            }
        }

        // A key counts as released once none of the raylib keys that drive it is down; after a press and release
        // inside one frame that is already the case now.
        for (int k = 1; k < (int)Key.Count; k++)
        {
            if (engineKeyHeld[k] && !AnyDown((Key)k))
            {
                engineKeyHeld[k] = false;
                state.KeyUp((Key)k);
            }
        }
    }

    private static bool AnyDown(Key key)
    {
        foreach ((KeyboardKey ray, Key engine) in KeyMap.Pairs)
        {
            if (engine == key && IsKeyDown(ray))
            {
                return true;
            }
        }

        return false;
    }

    private static void SampleText(InputState state)
    {
        for (int codepoint = GetCharPressed(); codepoint != 0; codepoint = GetCharPressed())
        {
            if (codepoint < 0x10000)
            {
                if (!char.IsSurrogate((char)codepoint))
                {
                    state.TypeCharacter((char)codepoint);
                }
            }
            else if (codepoint <= 0x10FFFF)
            {
                int v = codepoint - 0x10000;
                state.TypeCharacter((char)(0xD800 + (v >> 10)));
                state.TypeCharacter((char)(0xDC00 + (v & 0x3FF)));
            }
        }
    }

    private void SamplePointer(InputState state)
    {
        Vector2 position = GetMousePosition();
        bool down = IsMouseButtonDown(MouseButton.Left);
        if (down && !pointerHeld)
        {
            pointerHeld = true;
            state.PointerDown(position);
        }
        else if (!down && pointerHeld)
        {
            pointerHeld = false;
            state.PointerUp(position);
        }
        else if (position != lastPointer)
        {
            state.PointerMove(position);
        }

        lastPointer = position;
    }

    private static void SampleGamepad(InputState state)
    {
        if (!IsGamepadAvailable(0))
        {
            if (state.GamepadStick != Vector2.Zero || state.GamepadSouthHeld)
            {
                state.SetGamepad(Vector2.Zero, false);
            }

            return;
        }

        // raylib's stick y grows downwards; the engine's grows upwards.
        var stick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        if (IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft))
        {
            stick.X -= 1f;
        }

        if (IsGamepadButtonDown(0, GamepadButton.LeftFaceRight))
        {
            stick.X += 1f;
        }

        if (IsGamepadButtonDown(0, GamepadButton.LeftFaceUp))
        {
            stick.Y += 1f;
        }

        if (IsGamepadButtonDown(0, GamepadButton.LeftFaceDown))
        {
            stick.Y -= 1f;
        }

        state.SetGamepad(ApplyDeadZone(stick), IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
        state.SetPadButton(PadButton.East, IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
        state.SetPadButton(PadButton.Up, IsGamepadButtonDown(0, GamepadButton.LeftFaceUp));
        state.SetPadButton(PadButton.Down, IsGamepadButtonDown(0, GamepadButton.LeftFaceDown));
        state.SetPadButton(PadButton.Left, IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft));
        state.SetPadButton(PadButton.Right, IsGamepadButtonDown(0, GamepadButton.LeftFaceRight));
    }

    /// <summary>A round dead zone, rescaled so the stick still reaches 1 at full tilt and moves smoothly out of rest.</summary>
    internal static Vector2 ApplyDeadZone(Vector2 stick)
    {
        float length = stick.Length();
        if (length <= StickDeadZone)
        {
            return Vector2.Zero;
        }

        float scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return stick / length * scaled;
    }
}
