using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Audio;

/// <summary>
/// A place sound comes from: a clip it plays (looping for music) and any number of overlapping one-shots on top, all
/// at its volume. Disabling the source stops its clip; one-shots already started play out.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private bool mute;
    private bool started;
    private float endsAt;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Starts <see cref="Clip"/> each time the source is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>0–1; applies to the clip at once and to one-shots started afterwards.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            NotifyVolume();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            NotifyVolume();
        }
    }

    /// <summary>True while the clip plays: a looping clip until stopped, a single pass until its length has passed.</summary>
    public bool IsPlaying => started && (Loop || Runtime.Audio.Now < endsAt);

    internal float EffectiveVolume => mute ? 0f : volume;

    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        started = true;
        endsAt = Runtime.Audio.Now + Clip.Length;
        Runtime.Audio.Start(this);
    }

    public void Stop()
    {
        if (!started)
        {
            return;
        }

        started = false;
        Runtime.Audio.Stop(this);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        Runtime.Audio.PlayOneShot(clip, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f));
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    // Set before the source is attached to a node (an initialiser), there is nothing to tell yet.
    private void NotifyVolume()
    {
        if (Node is not null)
        {
            Runtime.Audio.VolumeChanged(this);
        }
    }
}
