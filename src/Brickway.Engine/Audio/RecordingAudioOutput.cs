/*
 * One-shots are kept as a history that grows until cleared, while voices hold only the present
 * state: Play replaces a source's entry, SetVolume edits it and Stop removes it.
 */
namespace Brickway.Engine.Audio;

/// <summary>An output that plays nothing and remembers what it was asked to play: for tests and headless runs.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<(AudioClip Clip, float Volume)> oneShots = new();
    private readonly Dictionary<AudioSource, (AudioClip Clip, bool Loop, float Volume)> voices = new();

    public IReadOnlyList<(AudioClip Clip, float Volume)> OneShots => oneShots;

    /// <summary>What each playing source plays, at what volume.</summary>
    public IReadOnlyDictionary<AudioSource, (AudioClip Clip, bool Loop, float Volume)> Voices => voices;

    /// <summary>
    /// Matches by reference, so an equal-looking second clip is not counted; volume is ignored, so
    /// muted one-shots count too.
    /// </summary>
    public int Count(AudioClip clip)
    {
        int n = 0;
        foreach ((AudioClip c, float _) in oneShots)
        {
            n += ReferenceEquals(c, clip) ? 1 : 0;
        }

        return n;
    }

    public void Clear() => oneShots.Clear();

    public void PlayOneShot(AudioClip clip, float volume) => oneShots.Add((clip, volume));

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume) => voices[source] = (clip, loop, volume);

    public void SetVolume(AudioSource source, float volume)
    {
        // AudioSystem also sends volumes for sources still waiting on a pending clip; these have
        // no voice yet, and none must be made here.
        if (voices.TryGetValue(source, out (AudioClip Clip, bool Loop, float Volume) voice))
        {
            voices[source] = voice with { Volume = volume };
        }
    }

    public void Stop(AudioSource source) => voices.Remove(source);
}
