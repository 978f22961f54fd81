using System.Collections;
using Brickway.Engine.Audio;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.Timing;
using Brickway.Game.Core.Progress;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;

namespace Brickway.Game.Core.Audio;

/// <summary>
/// The sound service: a music source and an effects source on one object, the clip table, and the sound setting of
/// the saved progress. Effects are fire-and-forget through <see cref="Shot"/>; the same effect is not started twice
/// within one mixing window, so a burst of pickups does not stack into one loud pop.
/// </summary>
public sealed class AudioAssistant : Component
{
    public const float EffectsVolume = 1f;
    public const float MusicVolume = 0.85f;

#pragma warning disable IDE1006 // the design's own names
    private const float mixBufferClearDelay = 0.05f;
    private const float timeUnScaleDentaTime = 0.02f;
#pragma warning restore IDE1006

    private AudioSource? music;
    private AudioSource? sfx;
    private Routine? mixRoutine;

    /// <summary>The clip table.</summary>
    public AudioClipManager? audioLibrary;

    /// <summary>Music tracks by name; the first plays when the service starts.</summary>
    public List<(string name, AudioClip track)> tracks = new();

    /// <summary>Name of the track last asked for.</summary>
    public string currentTrack = string.Empty;

    /// <summary>Ids started in the current mixing window.</summary>
    public static IReadOnlyList<TYPE_SOUND> MixBuffer => MixList;

#pragma warning disable IDE1006 // the design's own names
    public static AudioAssistant? instance
    {
        get => PerRuntime<AudioAssistant>.Value;
        set => PerRuntime<AudioAssistant>.Value = value;
    }
#pragma warning restore IDE1006

    /// <summary>The running game's mixing window (an empty one while no runtime runs here).</summary>
    private static List<TYPE_SOUND> MixList => Brickway.Engine.Hosting.Runtime.Current?.State<MixWindowIds>().Ids ?? [];

    /// <summary>Plays an effect once. Nothing for <see cref="TYPE_SOUND.NONE"/>, nor for an effect already started in this mixing window.</summary>
    public static void Shot(TYPE_SOUND typeSound)
    {
        if (typeSound == TYPE_SOUND.NONE)
        {
            return;
        }

        List<TYPE_SOUND> buffer = MixList;
        if (buffer.Contains(typeSound))
        {
            return;
        }

        buffer.Add(typeSound);
        AudioAssistant? service = instance;
        if (!Alive(service) || service!.sfx is null || service.audioLibrary is null)
        {
            return;
        }

        AudioClip? clip = service.audioLibrary.GetAudio(typeSound);
        if (clip is not null)
        {
            service.sfx.PlayOneShot(clip);
        }
    }

    /// <summary>Follows the sound setting: on (or no saved record) gives effects 1.0 and music 0.85, off silences both.</summary>
    public void UpdateSoundSetting() => ApplySound(GameManager.Instance?.Data);

    /// <summary>Plays the named track on the music source, looping; an unknown name changes nothing.</summary>
    public void PlayMusic(string name)
    {
        currentTrack = name;
        if (music is null)
        {
            return;
        }

        foreach ((string trackName, AudioClip track) in tracks)
        {
            if (trackName == name)
            {
                if (music.Clip != track || !music.IsPlaying)
                {
                    music.Clip = track;
                    music.Loop = true;
                    music.Play();
                }

                return;
            }
        }
    }

    protected override void OnCreate() => Runtime.KeepAcrossLoads(Node);

    protected override void OnEnable()
    {
        if (Alive(instance) && instance != this)
        {
            Runtime.Destroy(Node);
            return;
        }

        instance = this;
        var sources = new List<AudioSource>(2);
        Node.GetComponents(sources);
        music = sources.Count > 0 ? sources[0] : null;
        sfx = sources.Count > 1 ? sources[1] : null;
        mixRoutine = StartRoutine(MixWindow());
        EventGlobalManager.Instance?.OnUpdateSetting.AddListener(UpdateSoundSetting);

        // When the saved record is already loaded, follow it now rather than at the next settings change.
        ApplySound(Runtime.FindObjectOfType<GameManager>()?.Data);
        if (tracks.Count > 0 && music is not null && !music.IsPlaying)
        {
            PlayMusic(string.IsNullOrEmpty(currentTrack) ? tracks[0].name : currentTrack);
        }
    }

    protected override void OnDisable() => StopRoutine(mixRoutine);

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }

        // At quit the hub may be gone already; a listener of a hub that is gone needs no removing.
        EventGlobalManager? hub = EventGlobalManager.IfAlive;
        hub?.OnUpdateSetting.RemoveListener(UpdateSoundSetting);
    }

    /// <summary>
    /// Counts a fixed 0.02 per frame, whatever the frame lasts; when the count has reached 0.05 the window closes: the
    /// buffer empties and the count restarts. So the buffer empties every third frame.
    /// </summary>
    private static IEnumerator MixWindow()
    {
        float counter = 0f;
        while (true)
        {
            if (counter >= mixBufferClearDelay)
            {
                MixList.Clear();
                counter = 0f;
            }

            counter += timeUnScaleDentaTime;
            yield return null;
        }
    }

    private sealed class MixWindowIds
    {
        public readonly List<TYPE_SOUND> Ids = new(32);
    }

    /// <summary>The music's share of its volume while the race is paused.</summary>
    public const float DuckedShare = 0.35f;

    private bool ducked;

    /// <summary>Lowers the music (a paused race) or brings it back, following the sound setting either way.</summary>
    public void Duck(bool lower)
    {
        ducked = lower;
        UpdateSoundSetting();
    }

    private void ApplySound(GameData? data)
    {
        bool on = data is null || data.Sound != 0;
        if (sfx is not null)
        {
            sfx.Volume = on ? EffectsVolume : 0f;
        }

        if (music is not null)
        {
            music.Volume = on ? MusicVolume * (ducked ? DuckedShare : 1f) : 0f;
        }
    }
}
