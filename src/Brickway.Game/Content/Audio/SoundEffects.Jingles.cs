namespace Brickway.Game.Content.Audio;

/// <summary>The longer, musical effects: the fall, the victory jingle, the defeat sting and the level-up rise.</summary>
internal static partial class SoundEffects
{
    private static readonly float[] Bell = { 1f, 0.42f, 0.2f, 0.08f, 0.04f };
    private static readonly float[] Brass = { 1f, 0.7f, 0.5f, 0.36f, 0.25f, 0.17f, 0.11f, 0.07f };

    /// <summary>The player falling off: a slide whistle sweeping down with a wobble, and its echo.</summary>
    public static float[] Falling()
    {
        float[] b = Synth.Buffer(1.5f);
        Synth.AddTone(b, 0f, new Tone(1400f, 1.05f, new[] { 1f, 0.12f }, new Envelope(0.03f, 0f, 0.18f), 0.8f)
        {
            To = 190f,
            Glide = 1.0f,
            VibratoRate = 6.5f,
            VibratoDepth = 0.025f,
        });
        Synth.Echo(b, 0.13f, 0.28f, 0.35f);
        Synth.Reverb(b, 0.15f);
        return Synth.Finish(b, 0.75f, 0.15f);
    }

    /// <summary>A win: a bright bell arpeggio up to a ringing major chord, sprinkled with sparkles.</summary>
    public static float[] Victory()
    {
        float[] b = Synth.Buffer(2.3f);
        float[] run = { 79f, 84f, 88f, 91f };
        for (int i = 0; i < run.Length; i++)
        {
            Synth.AddTone(b, i * 0.11f, new Tone(Synth.Midi(run[i]), 0.5f, Bell, new Envelope(0.003f, 0.2f, 0.06f), 0.55f) { Brightness = 4f, Stretch = 0.002f });
        }

        float[] chord = { 84f, 88f, 91f, 96f };
        float chordAt = 0.46f;
        foreach (float note in chord)
        {
            Synth.AddTone(b, chordAt, new Tone(Synth.Midi(note), 1.6f, Bell, new Envelope(0.004f, 0.6f, 0.3f), 0.4f) { Brightness = 2f, Stretch = 0.002f });
            Synth.AddTone(b, chordAt, new Tone(Synth.Midi(note - 12f), 1.4f, Hollow, new Envelope(0.02f, 0.5f, 0.3f), 0.12f)
            {
                VibratoRate = 5.5f,
                VibratoDepth = 0.004f,
                VibratoDelay = 0.3f,
            });
        }

        var sparkle = new Noise(81u);
        for (int i = 0; i < 9; i++)
        {
            float at = chordAt + 0.05f + (i * 0.12f) + (0.04f * sparkle.Unit());
            float note = 96f + (12f * MathF.Round(sparkle.Unit() * 2f) / 2f) + (i % 3 == 0 ? 4f : 7f);
            Synth.AddTone(b, at, new Tone(Synth.Midi(note), 0.18f, Pure, new Envelope(0.001f, 0.05f, 0.03f), 0.12f - (0.008f * i)));
        }

        Synth.Echo(b, 0.15f, 0.3f, 0.22f);
        Synth.Reverb(b, 0.25f, 0.84f);
        return Synth.Finish(b, 0.85f, 0.25f);
    }

    /// <summary>A loss: four sad brass notes sliding down, the last one long and wobbling — a friendly "aww", not a buzzer.</summary>
    public static float[] Defeat()
    {
        float[] b = Synth.Buffer(2.4f);
        float[] notes = { 67f, 66f, 65f };
        for (int i = 0; i < notes.Length; i++)
        {
            Wah(b, i * 0.34f, Synth.Midi(notes[i]), 0.32f, 0f);
        }

        Wah(b, 1.02f, Synth.Midi(64f), 1.05f, 0.035f);
        Synth.Reverb(b, 0.2f);
        return Synth.Finish(b, 0.8f, 0.2f);
    }

    /// <summary>A start-brick upgrade bought: a quick rising arpeggio over a sweep, ending in a sparkle.</summary>
    public static float[] LevelUp()
    {
        float[] b = Synth.Buffer(1.1f);
        float[] run = { 72f, 76f, 79f, 84f, 88f, 91f };
        for (int i = 0; i < run.Length; i++)
        {
            Synth.AddTone(b, i * 0.06f, new Tone(Synth.Midi(run[i]), 0.22f, Hollow, new Envelope(0.002f, 0.07f, 0.04f), 0.45f) { Brightness = 6f });
        }

        Synth.AddTone(b, 0f, new Tone(480f, 0.42f, Pure, new Envelope(0.05f, 0f, 0.08f), 0.18f) { To = 1900f, Glide = 0.4f });
        Synth.AddTone(b, 0.36f, new Tone(Synth.Midi(96f), 0.5f, Bell, new Envelope(0.002f, 0.18f, 0.1f), 0.3f) { Brightness = 3f });
        Synth.Echo(b, 0.1f, 0.3f, 0.25f);
        Synth.Reverb(b, 0.18f);
        return Synth.Finish(b, 0.8f, 0.15f);
    }

    /// <summary>One muted-brass note: bright as it opens, darker as it closes, like a plunger over the bell.</summary>
    private static void Wah(float[] b, float start, float frequency, float length, float vibrato)
    {
        float[] note = Synth.Buffer(length + 0.05f);
        Synth.AddTone(note, 0f, new Tone(frequency * 1.015f, length, Brass, new Envelope(0.03f, 0f, 0.08f), 0.6f)
        {
            To = frequency,
            Glide = 0.08f,
            VibratoRate = 5f,
            VibratoDepth = vibrato,
            VibratoDelay = 0.25f,
        });
        Synth.AddTone(note, 0f, new Tone(frequency * 0.5f, length, Round, new Envelope(0.03f, 0f, 0.08f), 0.25f));
        var filter = new StateVariableFilter();
        int first = (int)(start * Synth.Rate);
        for (int i = 0; i < note.Length && first + i < b.Length; i++)
        {
            float t = (float)i / Synth.Rate / length;
            float cutoff = 500f + (2600f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.3f)));
            b[first + i] += filter.LowPass(note[i], cutoff, 1.4f);
        }
    }
}
