namespace Brickway.Engine.Audio;

/// <summary>
/// A sound as mono PCM samples in −1…1. Immutable once its samples are there, so one clip can be shared by every
/// source. A clip can also be made before its samples (<see cref="Pending"/>), so that sounds are made off the main
/// thread: until <see cref="Fill"/> it is silent and zero seconds long, and a source looping it starts once it is ready.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private float[] samples;
    private volatile bool ready;

    /// <summary>Takes ownership of <paramref name="samples"/>; do not change the array afterwards.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
        : this(name, sampleRate)
    {
        this.samples = samples;
        ready = true;
    }

    private AudioClip(string name, int sampleRate)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate must be positive.");
        }

        Name = name;
        samples = Array.Empty<float>();
        SampleRate = sampleRate;
    }

    /// <summary>A clip whose samples come later, from any thread, through <see cref="Fill"/>.</summary>
    public static AudioClip Pending(string name, int sampleRate = DefaultSampleRate) => new(name, sampleRate);

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>False for a pending clip until its samples are filled in.</summary>
    public bool IsReady => ready;

    public ReadOnlySpan<float> Samples => ready ? samples : ReadOnlySpan<float>.Empty;

    public int FrameCount => Samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Gives a pending clip its samples (once; the clip takes ownership of the array).</summary>
    public void Fill(float[] rendered)
    {
        ArgumentNullException.ThrowIfNull(rendered);
        if (ready)
        {
            throw new InvalidOperationException($"The clip '{Name}' already has its samples.");
        }

        samples = rendered;
        ready = true;
    }

    /// <summary>The samples as signed 16-bit PCM, clamped, for outputs and files.</summary>
    public short[] ToPcm16()
    {
        ReadOnlySpan<float> source = Samples;
        short[] pcm = new short[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            float s = Math.Clamp(source[i], -1f, 1f);
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }

        return pcm;
    }

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
