namespace Brickway.Game.Content.Audio;

/// <summary>
/// The small synthesiser the game's sounds are made with: additive tones with pitch glides, vibrato and decaying
/// envelopes, filtered noise, echo and a little room reverb. Everything is deterministic, so every run sounds the same.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;

    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSineTable();

    public static float[] Buffer(float seconds) => new float[(int)MathF.Ceiling(seconds * Rate)];

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Sine of a phase in turns (1 = a full cycle), from a table: fast enough to voice a whole song.</summary>
    public static float Sine(double phase)
    {
        double f = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)f;
        float frac = (float)(f - i);
        return SineTable[i] + ((SineTable[i + 1] - SineTable[i]) * frac);
    }

    /// <summary>Renders a tone into <paramref name="buffer"/> from <paramref name="start"/> seconds on, adding to what is there.</summary>
    public static void AddTone(float[] buffer, float start, in Tone tone)
    {
        int first = (int)(start * Rate);
        int length = (int)(tone.Length * Rate);
        double phase = 0;
        float nyquist = Rate * 0.45f;
        for (int n = 0; n < length; n++)
        {
            int at = first + n;
            if (at >= buffer.Length)
            {
                break;
            }

            float t = (float)n / Rate;
            float freq = tone.FrequencyAt(t);
            float env = tone.EnvelopeAt(t);
            if (at < 0 || env <= 0f)
            {
                phase += freq / Rate;
                continue;
            }

            float sample = 0f;
            ReadOnlySpan<float> partials = tone.Partials;
            for (int k = 0; k < partials.Length; k++)
            {
                float ratio = tone.PartialRatio(k);
                if (partials[k] == 0f || freq * ratio >= nyquist)
                {
                    continue;
                }

                // Upper partials die away faster, as in struck and plucked things.
                float partialEnv = tone.Brightness > 0f ? MathF.Exp(-t * tone.Brightness * k) : 1f;
                sample += partials[k] * partialEnv * Sine(phase * ratio);
            }

            buffer[at] += sample * env * tone.Amplitude;
            phase += freq / Rate;
        }
    }

    /// <summary>Adds filtered noise: a band whose centre glides from <paramref name="fromHz"/> to <paramref name="toHz"/>, shaped by the envelope.</summary>
    public static void AddNoise(float[] buffer, float start, float length, float amplitude, float fromHz, float toHz, float q, Envelope envelope, uint seed)
    {
        var noise = new Noise(seed);
        var filter = new StateVariableFilter();
        int first = (int)(start * Rate);
        int count = (int)(length * Rate);
        for (int n = 0; n < count && first + n < buffer.Length; n++)
        {
            float t = (float)n / Rate;
            float f = fromHz * MathF.Pow(toHz / fromHz, MathF.Min(1f, t / length));
            float band = filter.BandPass(noise.Next(), f, q);
            if (first + n >= 0)
            {
                buffer[first + n] += band * amplitude * envelope.At(t, length);
            }
        }
    }

    /// <summary>Repeats the sound after <paramref name="delay"/> seconds, each repeat <paramref name="feedback"/> as loud, mixed at <paramref name="mix"/>.</summary>
    public static void Echo(float[] buffer, float delay, float feedback, float mix)
    {
        int d = (int)(delay * Rate);
        float[] line = new float[buffer.Length];
        for (int i = 0; i < buffer.Length; i++)
        {
            float delayed = i >= d ? line[i - d] : 0f;
            line[i] = buffer[i] + (delayed * feedback);
            buffer[i] += delayed * mix;
        }
    }

    /// <summary>A small bright room: four damped combs into two all-passes, mixed in at <paramref name="wet"/>.</summary>
    public static void Reverb(float[] buffer, float wet, float size = 0.8f, float damping = 0.35f)
    {
        int[] combDelays = { 1297, 1601, 1811, 1933 };
        int[] allPassDelays = { 223, 77 };
        float[] output = new float[buffer.Length];
        foreach (int delay in combDelays)
        {
            float[] line = new float[delay];
            float low = 0f;
            int pos = 0;
            for (int i = 0; i < buffer.Length; i++)
            {
                float y = line[pos];
                low = (y * (1f - damping)) + (low * damping);
                line[pos] = buffer[i] + (low * size);
                output[i] += y * 0.25f;
                pos = (pos + 1) % delay;
            }
        }

        foreach (int delay in allPassDelays)
        {
            float[] line = new float[delay];
            int pos = 0;
            for (int i = 0; i < output.Length; i++)
            {
                float stored = line[pos];
                float x = output[i];
                line[pos] = x + (stored * 0.5f);
                output[i] = stored - (x * 0.5f);
                pos = (pos + 1) % delay;
            }
        }

        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] += output[i] * wet;
        }
    }

    /// <summary>A gentle saturation: round for small signals, never past ±1.</summary>
    public static void Saturate(float[] buffer, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
        }
    }

    /// <summary>Scales the sound so its loudest sample sits at <paramref name="peak"/>, and fades the last moments to silence.</summary>
    public static float[] Finish(float[] buffer, float peak, float fadeOut = 0.02f)
    {
        int fade = Math.Min(buffer.Length, (int)(fadeOut * Rate));
        for (int i = 0; i < fade; i++)
        {
            buffer[buffer.Length - 1 - i] *= (float)i / fade;
        }

        float max = 0f;
        foreach (float s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= k;
            }
        }

        return buffer;
    }

    private static float[] BuildSineTable()
    {
        float[] table = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++)
        {
            table[i] = MathF.Sin(2f * MathF.PI * i / TableSize);
        }

        return table;
    }
}
