namespace Brickway.Game.Content.Audio;

/// <summary>
/// The short effects of the race: pops, ticks, clicks, the swing, hits and the box crack. Each is a few layers — a
/// pitched body, a noise transient, a touch of room — so they read as soft cartoon objects rather than beeps.
/// </summary>
internal static partial class SoundEffects
{
    private static readonly float[] Pure = { 1f };
    private static readonly float[] Round = { 1f, 0.28f, 0.08f };
    private static readonly float[] Hollow = { 1f, 0f, 0.3f, 0f, 0.12f, 0f, 0.05f };
    private static readonly float[] Woody = { 1f, 0.5f, 0.25f, 0.12f };

    /// <summary>A brick taken: a bubbly pop that rises in pitch. Three sizes, from low to high.</summary>
    public static float[] Pop(int variant)
    {
        float[] b = Synth.Buffer(0.32f);
        float from = 320f * MathF.Pow(1.2f, variant);
        var body = new Tone(from, 0.13f, Round, new Envelope(0.002f, 0.045f, 0.02f), 0.9f) { To = from * 3.1f, Glide = 0.06f, Brightness = 18f };
        Synth.AddTone(b, 0f, body);
        var sparkle = new Tone(from * 4.2f, 0.05f, Pure, new Envelope(0.001f, 0.012f), 0.18f) { To = from * 5f, Glide = 0.04f };
        Synth.AddTone(b, 0.008f, sparkle);
        Synth.AddNoise(b, 0f, 0.012f, 0.12f, 3500f, 2000f, 2f, new Envelope(0.001f, 0.003f), 11u + (uint)variant);
        Synth.Reverb(b, 0.12f, 0.7f);
        return Synth.Finish(b, 0.8f, 0.05f);
    }

    /// <summary>An interface button: a crisp tick with a little wooden body under it.</summary>
    public static float[] Button()
    {
        float[] b = Synth.Buffer(0.16f);
        Synth.AddTone(b, 0f, new Tone(2300f, 0.03f, Pure, new Envelope(0.0005f, 0.008f), 0.6f));
        Synth.AddTone(b, 0f, new Tone(780f, 0.09f, Round, new Envelope(0.001f, 0.028f), 0.9f) { To = 620f, Glide = 0.05f, Brightness = 25f });
        Synth.AddNoise(b, 0f, 0.006f, 0.4f, 6000f, 3000f, 1.2f, new Envelope(0.0003f, 0.0015f), 21u);
        Synth.Reverb(b, 0.08f, 0.6f);
        return Synth.Finish(b, 0.75f, 0.04f);
    }

    /// <summary>A bridge step painted: a short, warm wood-block "tok" that stays pleasant when it repeats quickly.</summary>
    public static float[] StepTick()
    {
        float[] b = Synth.Buffer(0.18f);
        Synth.AddTone(b, 0f, new Tone(860f, 0.11f, Woody, new Envelope(0.001f, 0.035f), 0.85f) { To = 930f, Glide = 0.02f, Brightness = 30f, Stretch = 0.06f });
        Synth.AddTone(b, 0f, new Tone(860f * 2.76f, 0.03f, Pure, new Envelope(0.0005f, 0.01f), 0.25f));
        Synth.AddNoise(b, 0f, 0.008f, 0.3f, 3000f, 1800f, 2f, new Envelope(0.0003f, 0.002f), 31u);
        Synth.Reverb(b, 0.1f, 0.6f);
        return Synth.Finish(b, 0.7f, 0.04f);
    }

    /// <summary>A coin: two bright notes, the second ringing out with a small echo.</summary>
    public static float[] Coin()
    {
        float[] b = Synth.Buffer(0.8f);
        Synth.AddTone(b, 0f, new Tone(Synth.Midi(83), 0.08f, Hollow, new Envelope(0.002f, 0f, 0.01f), 0.55f));
        Synth.AddTone(b, 0.075f, new Tone(Synth.Midi(88), 0.45f, Hollow, new Envelope(0.002f, 0.16f, 0.05f), 0.6f) { Brightness = 3f });
        Synth.Echo(b, 0.09f, 0.3f, 0.3f);
        Synth.Reverb(b, 0.12f);
        return Synth.Finish(b, 0.75f, 0.1f);
    }

    /// <summary>A swing: a breathy whoosh whose band rises and falls, with a faint low swoop for weight.</summary>
    public static float[] Whoosh()
    {
        float[] b = Synth.Buffer(0.38f);
        var swell = new Envelope(0.12f, 0.07f, 0.05f);
        Synth.AddNoise(b, 0f, 0.17f, 1f, 350f, 2400f, 2.4f, new Envelope(0.13f, 0f, 0.001f), 41u);
        Synth.AddNoise(b, 0.16f, 0.2f, 1f, 2400f, 600f, 2.4f, new Envelope(0.002f, 0.06f, 0.05f), 42u);
        Synth.AddTone(b, 0.02f, new Tone(240f, 0.3f, Pure, swell, 0.25f) { To = 110f, Glide = 0.3f });
        Synth.Reverb(b, 0.1f, 0.6f);
        return Synth.Finish(b, 0.7f, 0.05f);
    }

    /// <summary>A runner knocked down: a cartoon punch — low thump, a crack on top and a springy boing trailing off.</summary>
    public static float[] Hit()
    {
        float[] b = Synth.Buffer(0.55f);
        Synth.AddTone(b, 0f, new Tone(170f, 0.22f, Round, new Envelope(0.001f, 0.07f, 0.04f), 1f) { To = 55f, Glide = 0.12f });
        Synth.AddNoise(b, 0f, 0.05f, 0.9f, 2200f, 900f, 1.4f, new Envelope(0.0005f, 0.014f), 51u);
        Synth.AddTone(b, 0.03f, new Tone(560f, 0.42f, Round, new Envelope(0.005f, 0.12f, 0.06f), 0.35f)
        {
            To = 300f,
            Glide = 0.25f,
            VibratoRate = 14f,
            VibratoDepth = 0.06f,
        });
        Synth.Saturate(b, 1.6f);
        Synth.Reverb(b, 0.14f);
        return Synth.Finish(b, 0.85f, 0.08f);
    }

    /// <summary>A box broken: a dry wooden crack with hollow ringing planks, splinters and a thud underneath.</summary>
    public static float[] BoxCrack()
    {
        float[] b = Synth.Buffer(0.65f);
        Synth.AddNoise(b, 0f, 0.09f, 1f, 3200f, 1200f, 0.9f, new Envelope(0.0005f, 0.025f), 61u);
        float[] planks = { 310f, 523f, 861f, 1270f };
        float[] decays = { 0.12f, 0.085f, 0.06f, 0.045f };
        for (int i = 0; i < planks.Length; i++)
        {
            Synth.AddTone(b, 0.002f * i, new Tone(planks[i], 0.4f, Pure, new Envelope(0.0008f, decays[i], 0.05f), 0.45f - (0.07f * i)));
        }

        var splinters = new Noise(67u);
        for (int i = 0; i < 7; i++)
        {
            float at = 0.04f + (splinters.Unit() * 0.22f);
            Synth.AddNoise(b, at, 0.015f, 0.12f + (0.12f * splinters.Unit()), 2000f + (2500f * splinters.Unit()), 1400f, 3f, new Envelope(0.001f, 0.004f), 70u + (uint)i);
        }

        Synth.AddTone(b, 0f, new Tone(115f, 0.2f, Round, new Envelope(0.001f, 0.06f, 0.04f), 0.8f) { To = 70f, Glide = 0.1f });
        Synth.Saturate(b, 1.3f);
        Synth.Reverb(b, 0.16f);
        return Synth.Finish(b, 0.85f, 0.1f);
    }
}
