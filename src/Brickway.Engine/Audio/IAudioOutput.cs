namespace Brickway.Engine.Audio;

/// <summary>
/// Where sound goes. The desktop host gives one that plays through the sound device; with none set the game is silent.
/// Volumes are final (source volume, mute and master volume applied).
/// </summary>
public interface IAudioOutput
{
    /// <summary>Plays a clip once, on top of whatever else plays.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Starts the source's clip from its beginning, replacing what that source played.</summary>
    void Play(AudioSource source, AudioClip clip, bool loop, float volume);

    void SetVolume(AudioSource source, float volume);

    void Stop(AudioSource source);
}
