using Brickway.Engine.Audio;

namespace Brickway.Game.Core.Audio;

/// <summary>
/// The clip table: which clip each sound id plays. Ids without a clip of their own play the <see cref="TYPE_SOUND.BUTTON"/>
/// clip. The lookup map is built from the list on the first lookup and kept.
/// </summary>
public sealed class AudioClipManager
{
#pragma warning disable IDE1006 // the design's own names
    private readonly List<UniAudioClip> m_list;
#pragma warning restore IDE1006
    private Dictionary<TYPE_SOUND, AudioClip?>? dictAudioClip;

    public AudioClipManager(IEnumerable<UniAudioClip> entries) => m_list = new List<UniAudioClip>(entries);

    public IReadOnlyList<UniAudioClip> List => m_list;

    /// <summary>The clip of <paramref name="typeSound"/>, else the button clip, else none.</summary>
    public AudioClip? GetAudio(TYPE_SOUND typeSound)
    {
        if (dictAudioClip is null)
        {
            // An id listed twice keeps its first clip; the table is meant to hold each id once.
            dictAudioClip = new Dictionary<TYPE_SOUND, AudioClip?>();
            foreach (UniAudioClip entry in m_list)
            {
                dictAudioClip.TryAdd(entry.m_typeSound, entry.Audioclip);
            }
        }

        if (dictAudioClip.TryGetValue(typeSound, out AudioClip? clip))
        {
            return clip;
        }

        return dictAudioClip.TryGetValue(TYPE_SOUND.BUTTON, out AudioClip? fallback) ? fallback : null;
    }
}
