using Brickway.Engine.Audio;

namespace Brickway.Game.Core.Audio;

/// <summary>One entry of the clip table: a sound id and its clip.</summary>
public sealed class UniAudioClip
{
    public AudioClip? m_audioClip;
    public TYPE_SOUND m_typeSound;

    public UniAudioClip(TYPE_SOUND typeSound, AudioClip? clip)
    {
        m_typeSound = typeSound;
        m_audioClip = clip;
    }

    public AudioClip? Audioclip
    {
        get => m_audioClip;
        set => m_audioClip = value;
    }
}
