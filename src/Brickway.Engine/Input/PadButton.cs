namespace Brickway.Engine.Input;

/// <summary>Gamepad buttons the interface reads: the face buttons south (confirm) and east (back), and the d-pad.</summary>
public enum PadButton
{
    South,
    East,
    Up,
    Down,
    Left,
    Right,
    Count,
}
