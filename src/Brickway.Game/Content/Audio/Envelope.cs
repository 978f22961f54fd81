namespace Brickway.Game.Content.Audio;

/// <summary>
/// Loudness over a sound's life: a quick rise, an exponential fall with time constant <see cref="Decay"/> (or a
/// steady level when it is 0), and a short release at the very end so nothing clicks.
/// </summary>
internal readonly record struct Envelope(float Attack, float Decay, float Release = 0.01f, float Sustain = 0f)
{
    public float At(float t, float length)
    {
        if (t < 0f || t >= length)
        {
            return 0f;
        }

        float level = Attack > 0f && t < Attack ? t / Attack : 1f;
        if (Decay > 0f && t >= Attack)
        {
            float fall = MathF.Exp(-(t - Attack) / Decay);
            level = Sustain + ((1f - Sustain) * fall);
        }

        float untilEnd = length - t;
        if (Release > 0f && untilEnd < Release)
        {
            level *= untilEnd / Release;
        }

        return level;
    }
}
