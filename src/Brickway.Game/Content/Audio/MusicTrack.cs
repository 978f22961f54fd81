/*
 * Renders the whole loop offline into one array of samples. Melody, band and drums go into
 * separate buffers because each is treated differently: the melody gets an echo, melody and band
 * share the reverb, and the drums stay dry. Every Add helper takes a start time in seconds and
 * adds to what the buffer already holds, so layers can overlap freely. Render then mixes, folds
 * the tail back to the start, saturates and sets the peak, in that order.
 */
namespace Brickway.Game.Content.Audio;

/// <summary>
/// The race music: eight bars at 120 beats a minute in C major (C – G – Am – F – C – G – F – G), with a bouncy
/// bass, off-beat marimba chords, a soft pad, a bell melody with a dotted echo, and light drums. Reverb tails are
/// wrapped round to the start so the loop has no seam.
/// </summary>
internal static class MusicTrack
{
    /// <summary>
    /// Seconds per beat. A bar is therefore 2 s and the loop 16 s, or 705,600 samples at 44,100 a
    /// second.
    /// </summary>
    private const float Beat = 0.5f;
    private const int Bars = 8;
    private const float Bar = Beat * 4f;

    /// <summary>
    /// One chord per bar as MIDI notes, indexed by bar number like Roots, so both tables need at
    /// least Bars entries. The chords are inverted to stay within 59 to 69, which keeps the harmony
    /// from jumping between bars.
    /// </summary>
    private static readonly float[][] Chords =
    {
        new[] { 60f, 64f, 67f }, new[] { 59f, 62f, 67f }, new[] { 60f, 64f, 69f }, new[] { 60f, 65f, 69f },
        new[] { 60f, 64f, 67f }, new[] { 59f, 62f, 67f }, new[] { 60f, 65f, 69f }, new[] { 59f, 62f, 67f },
    };

    private static readonly float[] Roots = { 48f, 43f, 45f, 41f, 48f, 43f, 41f, 43f };

    // Melody as (MIDI note, beats); 0 is a rest. Each bar adds up to four beats.
    private static readonly (float Note, float Beats)[] Melody =
    {
        (76, 1), (79, 1), (84, 1), (79, 0.5f), (76, 0.5f),
        (74, 1), (79, 1), (83, 1.5f), (81, 0.5f),
        (84, 1), (83, 0.5f), (81, 0.5f), (76, 1), (81, 1),
        (77, 1), (81, 1), (84, 2),
        (76, 0.5f), (79, 0.5f), (84, 1), (86, 0.5f), (84, 0.5f), (79, 1),
        (83, 1), (86, 1), (79, 2),
        (81, 0.5f), (84, 0.5f), (89, 1), (88, 0.5f), (86, 0.5f), (84, 1),
        (86, 1), (83, 1), (79, 1), (0, 1),
    };

    private static readonly float[] BellPartials = { 1f, 0.35f, 0.12f, 0.05f };
    /// <summary>
    /// Synth.AddTone skips zero entries, so only the first and fourth partials sound.
    /// </summary>
    private static readonly float[] MarimbaPartials = { 1f, 0f, 0f, 0.22f };
    private static readonly float[] PadPartials = { 1f, 0.3f, 0.1f };
    private static readonly float[] BassPartials = { 1f, 0.45f, 0.2f, 0.08f };
    private static readonly float[] KickPartials = { 1f };
    private static readonly float[] SnarePartials = { 1f, 0.28f, 0.08f };

    public static float Length => Bars * Bar;

    public static float[] Render()
    {
        // Extra seconds for echo and reverb to ring out after the last bar; AddTone and AddNoise
        // drop whatever runs past the buffer's end.
        float tail = 2.5f;
        float[] lead = Synth.Buffer(Length + tail);
        float[] band = Synth.Buffer(Length + tail);
        float[] drums = Synth.Buffer(Length + tail);

        AddMelody(lead);
        // Needs the finished melody, since it works through the buffer in place. Repeats come
        // every 0.375 s, the first at 0.28 of the note and the second at 0.28 × 0.32, about 0.09.
        Synth.Echo(lead, Beat * 0.75f, 0.32f, 0.28f);
        for (int bar = 0; bar < Bars; bar++)
        {
            float at = bar * Bar;
            AddPad(band, at, Chords[bar]);
            AddMarimba(band, at, Chords[bar]);
            AddBass(band, at, Roots[bar]);
            AddDrums(drums, at, bar);
        }

        float[] mix = Synth.Buffer(Length + tail);
        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] = (lead[i] * 0.9f) + (band[i] * 0.75f);
        }

        Synth.Reverb(mix, 0.22f, 0.82f);
        for (int i = 0; i < mix.Length; i++)
        {
            // Added after the reverb so the hits stay dry and sharp.
            mix[i] += drums[i] * 0.8f;
        }

        // Wrap what rings past the last bar onto the first, so the loop joins sample-exactly.
        int loop = (int)(Length * Synth.Rate);
        float[] looped = new float[loop];
        for (int i = 0; i < mix.Length; i++)
        {
            // Sample 705,600 lands on 0 and the last one, 815,849, on 110,249, so the tail sounds
            // under the opening bars.
            looped[i % loop] += mix[i];
        }

        Synth.Saturate(looped, 1.1f);
        // The fade must be 0: the default would silence the last 0.02 s and leave a gap at the
        // seam.
        return Synth.Finish(looped, 0.7f, 0f);
    }

    /// <summary>
    /// The position advances by each entry's length, rests included, so changing one length shifts
    /// all later notes against the chords. The lengths must total 32 beats to fill the eight bars.
    /// </summary>
    private static void AddMelody(float[] b)
    {
        float at = 0f;
        foreach ((float note, float beats) in Melody)
        {
            float length = beats * Beat;
            if (note > 0f)
            {
                var tone = new Tone(Synth.Midi(note), length * 0.95f, BellPartials, new Envelope(0.004f, 0.32f, 0.04f, 0.25f), 0.34f)
                {
                    Brightness = 3f,
                    VibratoRate = 5.5f,
                    VibratoDepth = beats >= 2f ? 0.005f : 0f,
                    VibratoDelay = 0.3f,
                };
                Synth.AddTone(b, at, tone);
            }

            at += length;
        }
    }

    private static void AddPad(float[] b, float at, float[] chord)
    {
        foreach (float note in chord)
        {
            // Each note sounds twice, 0.06 of a semitone either side of pitch, and the slow
            // beating between the two thickens the pad.
            foreach (float detune in new[] { -0.06f, 0.06f })
            {
                Synth.AddTone(b, at, new Tone(Synth.Midi(note + detune), Bar, PadPartials, new Envelope(0.35f, 0f, 0.35f), 0.045f));
            }
        }
    }

    private static void AddMarimba(float[] b, float at, float[] chord)
    {
        for (int beat = 0; beat < 4; beat++)
        {
            // Half a beat late, so the stabs fall at 0.25, 0.75, 1.25 and 1.75 s into the bar,
            // together with the louder hats.
            float stab = at + (beat * Beat) + (Beat * 0.5f);
            foreach (float note in chord)
            {
                Synth.AddTone(b, stab, new Tone(Synth.Midi(note + 12f), 0.3f, MarimbaPartials, new Envelope(0.002f, 0.09f, 0.03f), 0.1f) { Brightness = 10f, Stretch = 0.01f });
            }
        }
    }

    private static void AddBass(float[] b, float at, float root)
    {
        // Root, root, octave, root on the eighths of each half bar: a gentle bounce.
        float[] pattern = { 0f, 0f, 12f, 0f, 0f, 7f, 12f, 0f };
        // Offsets are semitones above the root, one every 0.25 s. With root 48 the bar plays 48,
        // 48, 60, 48, 48, 55, 60, 48.
        for (int step = 0; step < pattern.Length; step++)
        {
            Synth.AddTone(b, at + (step * Beat * 0.5f), new Tone(Synth.Midi(root + pattern[step]), 0.24f, BassPartials, new Envelope(0.004f, 0.12f, 0.04f, 0.2f), 0.32f) { Brightness = 5f });
        }
    }

    private static void AddDrums(float[] b, float at, int bar)
    {
        for (int step = 0; step < 8; step++)
        {
            float t = at + (step * Beat * 0.5f);
            // Beats one and three, plus a pickup on the last eighth of every second bar.
            bool kick = step == 0 || step == 4 || (step == 7 && bar % 2 == 1);
            if (kick)
            {
                Synth.AddTone(b, t, new Tone(130f, 0.22f, KickPartials, new Envelope(0.001f, 0.08f, 0.04f), 0.75f) { To = 48f, Glide = 0.07f });
            }

            if (step == 2 || step == 6)
            {
                // Bar and step go into the seed, so each snare has its own noise yet renders
                // identically every time; hats use a separate range from 300.
                Synth.AddNoise(b, t, 0.16f, 0.5f, 1700f, 1300f, 1.4f, new Envelope(0.001f, 0.045f, 0.03f), 100u + (uint)(bar * 8) + (uint)step);
                Synth.AddTone(b, t, new Tone(200f, 0.08f, SnarePartials, new Envelope(0.001f, 0.03f), 0.25f) { To = 170f, Glide = 0.05f });
            }

            float hat = step % 2 == 1 ? 0.2f : 0.11f;
            Synth.AddNoise(b, t, 0.04f, hat, 7000f, 7000f, 2.5f, new Envelope(0.0005f, 0.012f, 0.01f), 300u + (uint)(bar * 8) + (uint)step);
        }
    }
}
