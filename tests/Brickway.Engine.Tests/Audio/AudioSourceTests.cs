using Brickway.Engine.Audio;

namespace Brickway.Engine.Tests.Audio;

public class AudioSourceTests
{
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
        Assert.Equal((Beep, true, 0.425f), output.Voices[music]);

        music.Volume = 0f;
        Assert.Equal(0f, output.Voices[music].Volume);
        world.Host.RunSeconds(1f);
        Assert.True(music.IsPlaying);

        music.Node.SetActive(false);
        Assert.Empty(output.Voices);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void A_wave_file_holds_every_sample_as_16_bit_pcm()
    {
        var clip = new AudioClip("ramp", new[] { 0f, 0.5f, -1f, 2f }, 22050);
        using var stream = new MemoryStream();
        WaveFile.Write(clip, stream);
        byte[] bytes = stream.ToArray();

        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        short[] samples = Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(bytes, 44 + (2 * i))).ToArray();
        Assert.Equal(new short[] { 0, 16384, -32767, 32767 }, samples);
    }
}
