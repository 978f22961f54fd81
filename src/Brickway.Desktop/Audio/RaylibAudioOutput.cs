using Brickway.Engine.Audio;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Audio;

/// <summary>
/// Plays the engine's sound through the system's sound device. <see cref="Open"/> once after the window, assign it to
/// <c>runtime.Audio.Output</c>, call <see cref="Update"/> every frame and <see cref="Close"/> at the end. Without a
/// device every call is a no-op and the game runs silent; no Raylib sound call is made that needs a device.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// Frames per streaming buffer: 186 ms at 44.1 kHz, two queued, so the music rides out a stalled frame (a scene
    /// load) without a gap. Only the start of a stream waits on it; effects are not streamed.
    /// </summary>
    private const int StreamFrames = 8192;

    /// <summary>The same effect may sound this many times at once; a further start takes over the oldest.</summary>
    private const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, ClipVoices> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, StreamVoice> streams = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> finished = new();

    /// <summary>True while a sound device is open.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Opens the sound device; false (and silence from then on) when there is none.</summary>
    public bool Open()
    {
        if (IsReady)
        {
            return true;
        }

        if (!MightHaveDevice())
        {
            return false;
        }

        SetAudioStreamBufferSizeDefault(StreamFrames);
        InitAudioDevice();
        IsReady = IsAudioDeviceReady();
        return IsReady;
    }

    /// <summary>
    /// On Linux, asking for a device where there is neither a sound card nor a sound server fills the terminal with the
    /// sound library's complaints; such a machine (a build server, a container) is silent without asking.
    /// </summary>
    private static bool MightHaveDevice()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        string? runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) &&
            (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
        {
            return true;
        }

        try
        {
            string cards = File.ReadAllText("/proc/asound/cards");
            return !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase) && cards.Trim().Length > 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Keeps music and other streamed clips fed; call once a frame.</summary>
    public void Update()
    {
        if (!IsReady)
        {
            return;
        }

        foreach (KeyValuePair<AudioSource, StreamVoice> pair in streams)
        {
            if (!pair.Value.Pump())
            {
                finished.Add(pair.Key);
            }
        }

        foreach (AudioSource source in finished)
        {
            streams[source].Release();
            streams.Remove(source);
        }

        finished.Clear();
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        // Silent plays are skipped so they do not take a voice from one that can be heard.
        if (!IsReady || volume <= 0f || clip.FrameCount == 0)
        {
            return;
        }

        if (!clips.TryGetValue(clip, out ClipVoices? voices))
        {
            voices = new ClipVoices(clip, VoicesPerClip);
            clips[clip] = voices;
        }

        voices.Play(volume);
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        if (!IsReady || clip.FrameCount == 0)
        {
            return;
        }

        Stop(source);
        streams[source] = new StreamVoice(clip, loop, volume, StreamFrames);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (IsReady && streams.TryGetValue(source, out StreamVoice? voice))
        {
            voice.SetVolume(volume);
        }
    }

    public void Stop(AudioSource source)
    {
        if (streams.Remove(source, out StreamVoice? voice))
        {
            voice.Release();
        }
    }

    /// <summary>Releases every sound and closes the device.</summary>
    public void Close()
    {
        if (!IsReady)
        {
            return;
        }

        foreach (StreamVoice voice in streams.Values)
        {
            voice.Release();
        }

        streams.Clear();
        foreach (ClipVoices voices in clips.Values)
        {
            voices.Release();
        }

        clips.Clear();
        CloseAudioDevice();
        IsReady = false;
    }

    public void Dispose() => Close();
}
