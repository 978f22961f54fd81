using Brickway.Engine.Audio;
using Brickway.Game.Core.Audio;

namespace Brickway.Game.Content.Audio;

/// <summary>
/// The game's sounds, shared by every runtime (clips never change once made): a clip for every effect id and the
/// looping race music. The clips exist at once but are silent until <see cref="StartRendering"/> has made their
/// samples on a worker thread — effects first, the music last — so a start never waits for the synthesiser, and a
/// run without a sound device never runs it at all.
/// </summary>
public static class GameSounds
{
    public const string MusicTrackName = "Race";

    private static readonly (TYPE_SOUND Id, Func<float[]> Render)[] EffectRecipes =
    [
        (TYPE_SOUND.ON_HIT, SoundEffects.Hit),
        (TYPE_SOUND.COIN, SoundEffects.Coin),
        (TYPE_SOUND.HIT_BOX, SoundEffects.BoxCrack),
        (TYPE_SOUND.FALLING, SoundEffects.Falling),
        (TYPE_SOUND.LEVEL_UP, SoundEffects.LevelUp),
        (TYPE_SOUND.DEFEAT, SoundEffects.Defeat),
        (TYPE_SOUND.BUTTON, SoundEffects.Button),
        (TYPE_SOUND.ATTACK, SoundEffects.Whoosh),
        (TYPE_SOUND.VICTORY, SoundEffects.Victory),
        (TYPE_SOUND.CREATE_BRIDGE, SoundEffects.StepTick),
        (TYPE_SOUND.POP_1, () => SoundEffects.Pop(0)),
        (TYPE_SOUND.POP_2, () => SoundEffects.Pop(1)),
        (TYPE_SOUND.POP_3, () => SoundEffects.Pop(2)),
    ];

    private static readonly Dictionary<TYPE_SOUND, AudioClip> Effects =
        EffectRecipes.ToDictionary(r => r.Id, r => AudioClip.Pending(r.Id.ToString(), Synth.Rate));

    private static readonly object RenderLock = new();
    private static Task? rendering;

    /// <summary>Every effect id with its clip.</summary>
    public static IReadOnlyDictionary<TYPE_SOUND, AudioClip> Clips => Effects;

    public static AudioClip Music { get; } = AudioClip.Pending(MusicTrackName, Synth.Rate);

    /// <summary>
    /// Starts making every clip's samples on a worker thread, once per process; later calls return the same task,
    /// which ends when all are ready.
    /// </summary>
    public static Task StartRendering()
    {
        lock (RenderLock)
        {
            return rendering ??= Task.Run(() =>
            {
                foreach ((TYPE_SOUND id, Func<float[]> render) in EffectRecipes)
                {
                    Effects[id].Fill(render());
                }

                Music.Fill(MusicTrack.Render());
            });
        }
    }

    /// <summary>A fresh clip table holding every effect.</summary>
    public static AudioClipManager CreateClipTable()
    {
        var entries = new List<UniAudioClip>();
        foreach (KeyValuePair<TYPE_SOUND, AudioClip> pair in Effects)
        {
            entries.Add(new UniAudioClip(pair.Key, pair.Value));
        }

        return new AudioClipManager(entries);
    }
}
