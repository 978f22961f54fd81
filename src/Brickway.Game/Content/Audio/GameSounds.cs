using Brickway.Engine.Audio;
using Brickway.Game.Core.Audio;

namespace Brickway.Game.Content.Audio;

/// <summary>
/// The game's sounds, synthesised on first use and shared afterwards (clips never change): a clip for every effect id
/// and the looping race music.
/// </summary>
public static class GameSounds
{
    public const string MusicTrackName = "Race";

    private static readonly Lazy<Dictionary<TYPE_SOUND, AudioClip>> Effects = new(BuildEffects);
    private static readonly Lazy<AudioClip> MusicClip = new(() => new AudioClip(MusicTrackName, MusicTrack.Render(), Synth.Rate));

    /// <summary>Every effect id with its clip.</summary>
    public static IReadOnlyDictionary<TYPE_SOUND, AudioClip> Clips => Effects.Value;

    public static AudioClip Music => MusicClip.Value;

    /// <summary>A fresh clip table holding every effect.</summary>
    public static AudioClipManager CreateClipTable()
    {
        var entries = new List<UniAudioClip>();
        foreach (KeyValuePair<TYPE_SOUND, AudioClip> pair in Effects.Value)
        {
            entries.Add(new UniAudioClip(pair.Key, pair.Value));
        }

        return new AudioClipManager(entries);
    }

    private static Dictionary<TYPE_SOUND, AudioClip> BuildEffects()
    {
        var clips = new Dictionary<TYPE_SOUND, AudioClip>();
        void Add(TYPE_SOUND id, float[] samples) => clips[id] = new AudioClip(id.ToString(), samples, Synth.Rate);
        Add(TYPE_SOUND.ON_HIT, SoundEffects.Hit());
        Add(TYPE_SOUND.COIN, SoundEffects.Coin());
        Add(TYPE_SOUND.HIT_BOX, SoundEffects.BoxCrack());
        Add(TYPE_SOUND.FALLING, SoundEffects.Falling());
        Add(TYPE_SOUND.LEVEL_UP, SoundEffects.LevelUp());
        Add(TYPE_SOUND.DEFEAT, SoundEffects.Defeat());
        Add(TYPE_SOUND.BUTTON, SoundEffects.Button());
        Add(TYPE_SOUND.ATTACK, SoundEffects.Whoosh());
        Add(TYPE_SOUND.VICTORY, SoundEffects.Victory());
        Add(TYPE_SOUND.CREATE_BRIDGE, SoundEffects.StepTick());
        Add(TYPE_SOUND.POP_1, SoundEffects.Pop(0));
        Add(TYPE_SOUND.POP_2, SoundEffects.Pop(1));
        Add(TYPE_SOUND.POP_3, SoundEffects.Pop(2));
        return clips;
    }
}
