namespace Brickway.Game.Content.Audio;

/// <summary>
/// One synthesised note: harmonic (or stretched) partials, a pitch that glides from <see cref="From"/> to
/// <see cref="To"/> over <see cref="Glide"/> seconds, optional vibrato, and an envelope.
/// </summary>
internal readonly struct Tone
{
    private readonly float[] partials;

    public Tone(float from, float length, float[] partials, Envelope envelope, float amplitude = 1f)
    {
        From = from;
        To = from;
        Length = length;
        this.partials = partials;
        Envelope = envelope;
        Amplitude = amplitude;
    }

    public float From { get; init; }

    public float To { get; init; }

    /// <summary>Seconds the glide from <see cref="From"/> to <see cref="To"/> takes (exponential, like a slide).</summary>
    public float Glide { get; init; }

    public float Length { get; }

    public Envelope Envelope { get; }

    public float Amplitude { get; }

    public float VibratoRate { get; init; }

    /// <summary>Vibrato depth as a fraction of the frequency.</summary>
    public float VibratoDepth { get; init; }

    /// <summary>Seconds before the vibrato is fully in (it fades in, as a singer's does).</summary>
    public float VibratoDelay { get; init; }

    /// <summary>How fast upper partials fade relative to the fundamental (per second and partial); 0 keeps them.</summary>
    public float Brightness { get; init; }

    /// <summary>Spreads partial k to (k + 1) × (1 + Stretch × k²): bells and wood are not quite harmonic.</summary>
    public float Stretch { get; init; }

    public ReadOnlySpan<float> Partials => partials;

    public float PartialRatio(int k) => (k + 1) * (1f + (Stretch * k * k));

    public float FrequencyAt(float t)
    {
        float f = From;
        if (To != From)
        {
            float g = Glide > 0f ? MathF.Min(1f, t / Glide) : 1f;
            f = From * MathF.Pow(To / From, g);
        }

        if (VibratoDepth > 0f)
        {
            float fadeIn = VibratoDelay > 0f ? MathF.Min(1f, t / VibratoDelay) : 1f;
            f *= 1f + (VibratoDepth * fadeIn * MathF.Sin(2f * MathF.PI * VibratoRate * t));
        }

        return f;
    }

    public float EnvelopeAt(float t) => Envelope.At(t, Length);
}
