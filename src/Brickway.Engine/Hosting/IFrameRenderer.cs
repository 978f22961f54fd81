namespace Brickway.Engine.Hosting;

/// <summary>What a host plugs into the frame loop to draw the open scenes.</summary>
public interface IFrameRenderer
{
    void Draw(Runtime runtime);
}
