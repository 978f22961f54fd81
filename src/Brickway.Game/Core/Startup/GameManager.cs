using Brickway.Engine.Rendering;
using Brickway.Game.Core.Progress;
using Brickway.Game.Core.Statics;
using Brickway.Game.Daily;
using Brickway.Game.Screens.Popups;
using Brickway.Services;

namespace Brickway.Game.Core.Startup;

/// <summary>Owns the live saved record, applies the graphics setting and maps a level to its environment scene.</summary>
public sealed class GameManager : Singleton<GameManager>
{
    /// <summary>The live saved record; change it, then call <see cref="Database.SaveData"/>.</summary>
    public GameData Data = new();

    public bool GameInited;

    /// <summary>Seconds since the player last did anything while a match runs (the idle hint comes after 3).</summary>
    public float lastTouch;

    public const float IdleHintAfter = 3f;

    /// <summary>Wall-clock time the player's runner last came up from the bottom floor onto the middle one.</summary>
    public DateTime LastPlatformPassTime;

    /// <summary>The day's race while it is being built, raced or shown: the map and the bots follow it, not the record.</summary>
    public DailyPlan? Daily;

    /// <summary>The level the map and the bots are made for: the daily race's, else the record's.</summary>
    public int RaceLevel => Daily?.Level ?? Data.Level;

    /// <summary>The difficulty step the map is built for: the daily race's, else the record's.</summary>
    public int RaceDiff => Daily?.Diff ?? Data.Diff;

    /// <summary>The environment scene of the race's level: three levels per environment, five environments in turn.</summary>
    public SCENE_INDEX CurrentLevelSceneIndex => LevelSceneIndex(RaceLevel);

    /// <summary>
    /// Level 1–3 → Level1, 4–6 → Level2 … 13–15 → Level5, 16 → Level1 again. A level below 1 (only a hand-edited
    /// record has one) plays the first environment rather than naming a scene that is not an environment.
    /// </summary>
    public static SCENE_INDEX LevelSceneIndex(int level)
    {
        if (level < 1)
        {
            level = 1;
        }

        int k = ((level - 1) / 3) + 1;
        return k % 5 == 0 ? SCENE_INDEX.Level5 : (SCENE_INDEX)((k % 5) + 1);
    }

    /// <summary>True when vibration is switched on and the device can vibrate.</summary>
    public bool CanVibrate() => Data.Vibrate == 1 && (Runtime.GetService<IHaptics>()?.IsSupported ?? false);

    /// <summary>High: 60 frames per second at full resolution. Otherwise 30 with the scene at half width and height.</summary>
    public void UpdateGraphicSetting()
    {
        Display display = Runtime.Display;
        if (Data.HighPerformance == 1)
        {
            display.TargetFrameRate = 60;
            display.SetResolution(display.ScreenWidth, display.ScreenHeight, true);
        }
        else
        {
            display.TargetFrameRate = 30;
            display.SetResolution(display.ScreenWidth / 2, display.ScreenHeight / 2, true);
        }
    }

    /// <summary>The player did something: the idle timer starts again and the hint goes.</summary>
    public void Touch()
    {
        lastTouch = 0f;
        PopupTut.Dismiss();
    }

    /// <summary>Progress a full disk kept from the file gets one more try as the game closes.</summary>
    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        Replays.RaceDeck.Of(Runtime).Close(World.GamePlayManager.IfAlive);
        if (GameInited)
        {
            Database.SaveIfBehind();
        }
    }

    protected override void OnEnable() => EventGlobalManager.Instance?.OnUpdateSetting.AddListener(UpdateGraphicSetting);

    protected override void Start()
    {
        GameData? loaded = Database.LoadData();
        if (loaded is null)
        {
            Data = new GameData();
            Database.SaveData();
        }
        else
        {
            Data = loaded;
        }

        GameInited = true;
        EventGlobalManager.Instance?.OnUpdateSetting.Dispatch();
        SplashManager.Instance?.Load();
    }

    /// <summary>
    /// The idle hint: any input (the pointer held, a key, the pad) counts as a touch, so a player steering with the
    /// keyboard never gets a touch hint; the timer runs only while a match does.
    /// </summary>
    protected override void Update()
    {
        if (Runtime.Input.AnyInputHeld)
        {
            Touch();
        }

        // A replay's runner is steered by its tape: no hint over it.
        if (PopupTut.Instance is not null || Replays.RaceDeck.Of(Runtime).Playing is not null)
        {
            return;
        }

        if (Context.isPlaying)
        {
            lastTouch += Runtime.Time.DeltaTime;
        }

        if (lastTouch > IdleHintAfter)
        {
            PopupTut.Show();
        }
    }

    protected override void OnDestroy()
    {
        // At quit the hub may be gone already; a listener of a hub that is gone needs no removing.
        EventGlobalManager? hub = EventGlobalManager.IfAlive;
        hub?.OnUpdateSetting.RemoveListener(UpdateGraphicSetting);
    }
}
