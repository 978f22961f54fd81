using Brickway.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Audio;

/// <summary>
/// One clip loaded once, with a few aliases sharing its samples so the same effect can overlap itself. Made only
/// while a device is open: aliases need one.
/// </summary>
internal sealed class ClipVoices
{
    private readonly Sound[] voices;
    private int next;

    public unsafe ClipVoices(AudioClip clip, int count)
    {
        short[] pcm = clip.ToPcm16();
        Sound main;
        fixed (short* data = pcm)
        {
            // Raylib copies the samples, so the managed array may go afterwards; never unload this wave.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            main = LoadSoundFromWave(wave);
        }

        voices = new Sound[count];
        voices[0] = main;
        for (int i = 1; i < count; i++)
        {
            voices[i] = LoadSoundAlias(main);
        }
    }

    public void Play(float volume)
    {
        int chosen = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            int k = (next + i) % voices.Length;
            if (!IsSoundPlaying(voices[k]))
            {
                chosen = k;
                break;
            }
        }

        // All busy: restart the one whose turn it is, the oldest in round-robin order.
        if (chosen < 0)
        {
            chosen = next;
        }

        next = (chosen + 1) % voices.Length;
        SetSoundVolume(voices[chosen], volume);
        PlaySound(voices[chosen]);
    }

    public void Release()
    {
        for (int i = voices.Length - 1; i >= 1; i--)
        {
            UnloadSoundAlias(voices[i]);
        }

        UnloadSound(voices[0]);
    }
}
