/*
 * Checks what audio sources ask of their output, and the bytes written for a wave file. A
 * recording output stands in for a device: it lists one-shots as they are played and keeps the
 * current voices by source. Sources are changed directly, and the host is stepped where a change
 * must wait for a frame, as when a clip becomes ready after playback was requested.
 */
using Brickway.Engine.Audio;

namespace Brickway.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The samples are all zero, which is enough because these tests look at requests and volumes,
    /// not at sound.
    /// </summary>
    private static readonly AudioClip Beep = new("beep", new float[4410]);

    [Fact]
    public void One_shots_overlap_at_the_source_volume_and_muted_ones_are_still_played_at_zero()
    {
        var world = new TestWorld();
        var output = new RecordingAudioOutput();
        world.Runtime.Audio.Output = output;
        AudioSource sfx = world.Add<AudioSource>("sfx");
        sfx.Volume = 0.5f;

        sfx.PlayOneShot(Beep);
        sfx.PlayOneShot(Beep, 0.5f);
        sfx.Mute = true;
        sfx.PlayOneShot(Beep);
        sfx.Enabled = false;
        sfx.PlayOneShot(Beep);

        // The volumes multiply: 0.5 * 1, then 0.5 * 0.5, then 0 for the muted one. The disabled
        // source adds nothing, while the muted one still counts towards the three.
        Assert.Equal(new[] { 0.5f, 0.25f, 0f }, output.OneShots.Select(s => s.Volume));
        Assert.Equal(3, world.Runtime.Audio.OneShotCount);
    }

    [Fact]
    public void A_looping_source_follows_its_volume_and_an_output_attached_later_picks_it_up()
    {
        var world = new TestWorld();
        AudioSource music = world.Node("music").AddComponent<AudioSource>();
        music.Clip = Beep;
        music.Loop = true;
        music.Play();
        music.Volume = 0.85f;
        world.Runtime.Audio.MasterVolume = 0.5f;

        var output = new RecordingAudioOutput();
        world.Runtime.Audio.Output = output;
        // The output was attached after Play, yet gets the voice at the current volumes: 0.85 *
        // 0.5 = 0.425.
        Assert.Equal((Beep, true, 0.425f), output.Voices[music]);

        music.Volume = 0f;
        Assert.Equal(0f, output.Voices[music].Volume);
        // Volume 0 is not a stop: the loop must still be playing after a second of silence,
        // whereas deactivating the node ends it.
        world.Host.RunSeconds(1f);
        Assert.True(music.IsPlaying);

        music.Node.SetActive(false);
        Assert.Empty(output.Voices);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void A_clip_still_being_made_is_silent_and_the_music_on_it_starts_the_frame_after_it_is_ready()
    {
        var world = new TestWorld();
        var output = new RecordingAudioOutput();
        world.Runtime.Audio.Output = output;
        AudioClip pending = AudioClip.Pending("later");
        AudioSource music = world.Node("music").AddComponent<AudioSource>();
        music.Clip = pending;
        music.Loop = true;
        music.Play();
        AudioSource sfx = world.Add<AudioSource>("sfx");
        sfx.PlayOneShot(pending);
        world.Host.RunFrames(3);

        Assert.Empty(output.Voices);
        Assert.Empty(output.OneShots);
        // The request to play is remembered although no voice exists yet.
        Assert.True(music.IsPlaying);
        Assert.Equal(0f, pending.Length);

        pending.Fill(new float[2205]);
        // Filling the clip does not start the voice by itself; the next step does.
        Assert.Empty(output.Voices);
        world.Host.Step();
        Assert.Equal((pending, true, 1f), output.Voices[music]);
        sfx.PlayOneShot(pending);
        // A single entry shows that the one-shot requested before the clip was ready was dropped,
        // not held back.
        Assert.Same(pending, Assert.Single(output.OneShots).Clip);
        // 2205 samples at 44100 a second last 0.05 s.
        Assert.Equal(0.05f, pending.Length, 4);
        Assert.Throws<InvalidOperationException>(() => pending.Fill(new float[10]));

        // Stopped before its clip was ready, a source stays silent when it comes.
        AudioClip late = AudioClip.Pending("late");
        AudioSource other = world.Add<AudioSource>("other");
        other.Clip = late;
        other.Loop = true;
        other.Play();
        other.Stop();
        late.Fill(new float[100]);
        world.Host.Step();
        Assert.False(output.Voices.ContainsKey(other));
    }

    [Fact]
    public void A_wave_file_holds_every_sample_as_16_bit_pcm()
    {
        var clip = new AudioClip("ramp", new[] { 0f, 0.5f, -1f, 2f }, 22050);
        using var stream = new MemoryStream();
        WaveFile.Write(clip, stream);
        byte[] bytes = stream.ToArray();

        // A 44-byte header, then four samples of two bytes each; the sample rate sits at byte 24.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        short[] samples = Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(bytes, 44 + (2 * i))).ToArray();
        // Samples scale by 32767 with rounding, so 0.5 gives 16384, and values beyond 1 are
        // clamped: 2 becomes 32767.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767 }, samples);
    }
}
