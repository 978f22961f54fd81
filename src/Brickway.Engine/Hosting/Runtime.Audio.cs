using Brickway.Engine.Audio;

namespace Brickway.Engine.Hosting;

/// <summary>The runtime's sound; silent until a host gives it an output.</summary>
public sealed partial class Runtime
{
    private AudioSystem? audio;

    public AudioSystem Audio => audio ??= new AudioSystem(this);
}
