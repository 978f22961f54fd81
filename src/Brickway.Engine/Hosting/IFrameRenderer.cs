namespace Brickway.Engine.Hosting;

/// <summary>What a host plugs into the frame loop to draw the open scenes.</summary>
public interface IFrameRenderer
{
    void Draw(Runtime runtime);

    /// <summary>Writes the next frame drawn, as the window shows it, to a PNG file at <paramref name="path"/>.</summary>
    void CaptureNextFrame(string path);
}
