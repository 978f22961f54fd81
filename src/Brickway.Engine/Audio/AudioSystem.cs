using Brickway.Engine.Hosting;

namespace Brickway.Engine.Audio;

/// <summary>
/// The runtime's sound: hands what sources play to the output the host provides (none: silent), remembering what
/// plays so an output attached later, or a change of master volume, picks it up.
/// </summary>
public sealed class AudioSystem
{
    private readonly Runtime runtime;
    private readonly List<AudioSource> playing = new();

    /// <summary>Sources started on a clip whose samples are still being made; they reach the output once it is ready.</summary>
    private readonly List<AudioSource> waiting = new();
    private IAudioOutput? output;
    private float masterVolume = 1f;

    internal AudioSystem(Runtime runtime) => this.runtime = runtime;

    public IAudioOutput? Output
    {
        get => output;
        set
        {
            if (ReferenceEquals(output, value))
            {
                return;
            }

            if (output is not null)
            {
                foreach (AudioSource s in playing)
                {
                    output.Stop(s);
                }
            }

            output = value;
            if (output is not null)
            {
                foreach (AudioSource s in playing)
                {
                    if (s.Clip is { IsReady: true })
                    {
                        output.Play(s, s.Clip, s.Loop, Final(s.EffectiveVolume));
                    }
                }
            }
        }
    }

    /// <summary>Scales every sound, 0–1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            foreach (AudioSource s in playing)
            {
                output?.SetVolume(s, Final(s.EffectiveVolume));
            }
        }
    }

    /// <summary>One-shots requested so far, heard or not (diagnostics).</summary>
    public int OneShotCount { get; private set; }

    internal float Now => runtime.Time.UnscaledTime;

    /// <summary>A one-shot of a clip still being made is not heard (it would come late).</summary>
    internal void PlayOneShot(AudioClip clip, float volume)
    {
        OneShotCount++;
        if (clip.IsReady)
        {
            output?.PlayOneShot(clip, Final(volume));
        }
    }

    internal void Start(AudioSource source)
    {
        if (!playing.Contains(source))
        {
            playing.Add(source);
        }

        waiting.Remove(source);
        if (!source.Clip!.IsReady)
        {
            waiting.Add(source);
            return;
        }

        output?.Play(source, source.Clip!, source.Loop, Final(source.EffectiveVolume));
    }

    internal void Stop(AudioSource source)
    {
        waiting.Remove(source);
        if (playing.Remove(source))
        {
            output?.Stop(source);
        }
    }

    /// <summary>Once a frame: a looping source whose clip has just become ready starts now.</summary>
    internal void Update()
    {
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            AudioSource s = waiting[i];
            if (s.Clip is not { IsReady: true } clip)
            {
                continue;
            }

            waiting.RemoveAt(i);
            if (s.Loop)
            {
                output?.Play(s, clip, loop: true, Final(s.EffectiveVolume));
            }
            else
            {
                // A single pass that missed its start is over: it is not played late.
                playing.Remove(s);
            }
        }
    }

    internal void VolumeChanged(AudioSource source)
    {
        if (playing.Contains(source))
        {
            output?.SetVolume(source, Final(source.EffectiveVolume));
        }
    }

    private float Final(float volume) => volume * masterVolume;
}
