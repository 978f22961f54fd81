namespace Brickway.Engine.Rendering;

/// <summary>
/// What a tool may ask of the window the way a player can (full screen with F11, dragging its edge to resize):
/// the host carries the requests out between two frames. Only a host with a window offers it.
/// </summary>
public interface IWindowControl
{
    void RequestFullScreenToggle();

    void RequestResize(int width, int height);
}
