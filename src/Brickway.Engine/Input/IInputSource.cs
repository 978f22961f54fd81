namespace Brickway.Engine.Input;

/// <summary>Fills the input state at the start of each frame (the desktop's mouse and keyboard, or a test script).</summary>
public interface IInputSource
{
    void Sample(InputState state);
}
