/*
 * Checks the sound service and the clips it plays. The service tests boot the game, put a
 * RecordingAudioOutput in place of the real output, and read the music from its Voices and the
 * effects from its OneShots. Requests go through the static AudioAssistant.Shot, which holds back
 * repeats of an effect within a three-frame window, so tests let that window run out where an
 * earlier request could swallow theirs. The last tests need no game and look at the clip table and
 * the samples directly.
 */
using Brickway.Engine.Audio;
using Brickway.Game.Content.Audio;
using Brickway.Game.Core.Audio;
using Brickway.Game.Core.Progress;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;

namespace Brickway.Game.Tests.Content.Audio;

public class SoundServiceTests
{
    // The clips are made on a worker thread; these tests listen to them, so they wait until they are there.
    public SoundServiceTests() => GameSounds.StartRendering().Wait();

    [Fact]
    public void The_booted_game_has_one_sound_service_playing_the_music_at_the_saved_setting()
    {
        using GameHarness game = GameHarness.Boot();
        var output = new RecordingAudioOutput();
        // The music started during boot, before this output was set, yet it is found there below:
        // a voice already playing carries over to the new output.
        game.Runtime.Audio.Output = output;

        AudioAssistant? service = AudioAssistant.instance;
        Assert.NotNull(service);
        Assert.True(service!.Node.KeptAcrossLoads);
        (AudioClip clip, bool loop, float volume) = Assert.Single(output.Voices).Value;
        Assert.Same(GameSounds.Music, clip);
        Assert.True(loop);
        Assert.Equal(AudioAssistant.MusicVolume, volume);
        Assert.Equal(GameSounds.MusicTrackName, service.currentTrack);

        var copy = game.Runtime.CreateNode("AnotherService");
        copy.AddComponent<AudioAssistant>();
        // Within one step the second service's whole node is gone, and the static instance still
        // points to the first.
        game.Host.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Same(service, AudioAssistant.instance);
    }

    [Fact]
    public void With_sound_off_effects_are_still_requested_but_silent_and_switching_on_restores_both_volumes()
    {
        using GameHarness game = GameHarness.Boot();
        var output = new RecordingAudioOutput();
        game.Runtime.Audio.Output = output;
        GameData data = GameManager.Instance!.Data;

        // Written before the event is dispatched, so that whoever listens finds the new value.
        data.Sound = 0;
        EventGlobalManager.Instance!.OnUpdateSetting.Dispatch();
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        Assert.Equal(0f, Assert.Single(output.OneShots).Volume);
        Assert.Equal(0f, Assert.Single(output.Voices).Value.Volume);
        // The silent request takes its place in the mixing window like an audible one.
        Assert.Contains(TYPE_SOUND.BUTTON, AudioAssistant.MixBuffer);

        data.Sound = 1;
        EventGlobalManager.Instance.OnUpdateSetting.Dispatch();
        // Lets the window of the silent button pass; otherwise the next request would be held back
        // and the last one-shot would still be the one at volume 0.
        game.Host.RunFrames(3);
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        Assert.Equal(AudioAssistant.EffectsVolume, output.OneShots[^1].Volume);
        Assert.Equal(AudioAssistant.MusicVolume, Assert.Single(output.Voices).Value.Volume);
    }

    [Fact]
    public void The_same_effect_starts_once_per_mixing_window_of_three_frames()
    {
        using GameHarness game = GameHarness.Boot();
        var output = new RecordingAudioOutput();
        game.Runtime.Audio.Output = output;
        AudioClip pop = GameSounds.Clips[TYPE_SOUND.POP_2];
        // Runs out the window of anything sounded during boot, then forgets it, so the counts
        // below start from nothing.
        game.Host.RunFrames(3);
        output.Clear();

        // Two in one frame play once; a different effect in the same frame is not held back.
        AudioAssistant.Shot(TYPE_SOUND.POP_2);
        AudioAssistant.Shot(TYPE_SOUND.POP_2);
        AudioAssistant.Shot(TYPE_SOUND.POP_1);
        Assert.Equal(1, output.Count(pop));
        Assert.Equal(2, output.OneShots.Count);

        game.Host.RunFrames(3);
        AudioAssistant.Shot(TYPE_SOUND.POP_2);
        Assert.Equal(2, output.Count(pop));

        // Asked every frame, it sounds every third frame.
        var heard = new List<int>();
        // The last request came just before the loop, so frames 0 and 1 are held back and the
        // effect sounds at 2, 5, 8 and 11: four times, three apart.
        for (int frame = 0; frame < 12; frame++)
        {
            game.Host.Step();
            int before = output.Count(pop);
            AudioAssistant.Shot(TYPE_SOUND.POP_2);
            if (output.Count(pop) > before)
            {
                heard.Add(frame);
            }
        }

        Assert.Equal(4, heard.Count);
        Assert.All(heard.Zip(heard.Skip(1)), pair => Assert.Equal(3, pair.Second - pair.First));
    }

    [Fact]
    public void None_does_nothing_at_all()
    {
        using GameHarness game = GameHarness.Boot();
        var output = new RecordingAudioOutput();
        game.Runtime.Audio.Output = output;
        game.Host.RunFrames(3);
        // No frame runs between this count and the next, so no entry can expire and hide one added
        // for NONE.
        int buffered = AudioAssistant.MixBuffer.Count;

        AudioAssistant.Shot(TYPE_SOUND.NONE);

        Assert.Empty(output.OneShots);
        Assert.Equal(buffered, AudioAssistant.MixBuffer.Count);
    }

    [Fact]
    public void An_id_without_a_clip_plays_the_button_clip_and_a_table_without_one_plays_nothing()
    {
        AudioClip button = GameSounds.Clips[TYPE_SOUND.BUTTON];
        AudioClip hit = GameSounds.Clips[TYPE_SOUND.ON_HIT];
        var table = new AudioClipManager(new[] { new UniAudioClip(TYPE_SOUND.ON_HIT, hit), new UniAudioClip(TYPE_SOUND.BUTTON, button) });
        var noButton = new AudioClipManager(new[] { new UniAudioClip(TYPE_SOUND.ON_HIT, hit) });

        Assert.Same(hit, table.GetAudio(TYPE_SOUND.ON_HIT));
        // The button's entry stands second in the table, so the fallback is found by its id and is
        // not simply the first entry.
        Assert.Same(button, table.GetAudio(TYPE_SOUND.COIN));
        Assert.Null(noButton.GetAudio(TYPE_SOUND.COIN));
        // The game's full table answers with the coin's own clip, not the fallback.
        Assert.Same(GameSounds.Clips[TYPE_SOUND.COIN], GameSounds.CreateClipTable().GetAudio(TYPE_SOUND.COIN));
    }

    [Fact]
    public void Every_effect_has_its_own_audible_unclipped_clip_and_the_music_loops_without_a_seam()
    {
        var seen = new HashSet<AudioClip>();
        foreach (TYPE_SOUND id in Enum.GetValues<TYPE_SOUND>())
        {
            if (id == TYPE_SOUND.NONE)
            {
                continue;
            }

            AudioClip clip = GameSounds.Clips[id];
            Assert.True(seen.Add(clip), $"{id} shares a clip");
            Assert.InRange(clip.Length, 0.1f, 3f);
            (float peak, float rms) = Level(clip.Samples);
            // The lower bound keeps the clip audible, the upper one keeps its peaks just under
            // full scale, 1.
            Assert.InRange(peak, 0.3f, 0.99f);
            Assert.True(rms > 0.02f, $"{id} is nearly silent (rms {rms})");
            // A clip cut off away from zero jumps to silence, which is heard as a click.
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"{id} ends with a click");
        }

        ReadOnlySpan<float> music = GameSounds.Music.Samples;
        Assert.InRange(GameSounds.Music.Length, 8f, 60f);
        Assert.InRange(Level(music).Peak, 0.3f, 0.99f);
        // On looping, the last sample is followed by the first, so a large gap between them would
        // be heard at each turn.
        Assert.True(MathF.Abs(music[0] - music[^1]) < 0.05f);
    }

    /// <summary>
    /// Peak is the largest absolute sample, and rms the root of the mean square: 0.5 and -0.5 give
    /// 0.5 for both. No samples would give 0 / 0, NaN, for the rms; callers check the clip's length
    /// first.
    /// </summary>
    private static (float Peak, float Rms) Level(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        // Summed in double, as a float total over many samples would lose the small squares of
        // quiet passages.
        double sum = 0;
        foreach (float s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += s * s;
        }

        return (peak, (float)Math.Sqrt(sum / samples.Length));
    }
}
