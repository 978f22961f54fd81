namespace Brickway.Engine.Rendering;

/// <summary>
/// A picture a camera draws into instead of the window (a map picture for the end screens). It is drawn only when
/// asked, so a still view costs nothing after its one render.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Set until the host has drawn the picture.</summary>
    public bool RenderRequested { get; private set; }

    /// <summary>How many times the picture has been drawn.</summary>
    public int RenderCount { get; private set; }

    public void RequestRender() => RenderRequested = true;

    /// <summary>The host calls this once it has drawn the picture.</summary>
    public void MarkRendered()
    {
        RenderRequested = false;
        RenderCount++;
    }
}
