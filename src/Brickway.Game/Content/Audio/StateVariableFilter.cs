/*
 * Filters one sample per call, carrying its state in two fields, so each signal needs its own
 * instance fed in order. Every public method advances that state, so call just one per sample.
 */
namespace Brickway.Game.Content.Audio;

/// <summary>A two-pole filter whose centre can move every sample: swept noise for whooshes, snares and cracks.</summary>
internal struct StateVariableFilter
{
    private float low;
    private float band;

    public float BandPass(float input, float frequency, float q)
    {
        Step(input, frequency, q);
        return band;
    }

    public float LowPass(float input, float frequency, float q)
    {
        Step(input, frequency, q);
        return low;
    }

    public float HighPass(float input, float frequency, float q)
    {
        float high = Step(input, frequency, q);
        return high;
    }

    private float Step(float input, float frequency, float q)
    {
        // The cap of 7,056 Hz keeps f below about 0.97, and the floor on q keeps damp at 2 or
        // less.
        float f = 2f * MathF.Sin(MathF.PI * MathF.Min(frequency, Synth.Rate * 0.16f) / Synth.Rate);
        float damp = 1f / MathF.Max(q, 0.5f);
        low += f * band;
        float high = input - low - (damp * band);
        band += f * high;
        return high;
    }
}
