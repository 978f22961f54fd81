using Brickway.Engine.Input;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Core.Audio;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens.Popups;
using Brickway.Game.World;
using Brickway.Services;
using Mardok.Sdk.Services.Ads;

namespace Brickway.Game.UI;

/// <summary>
/// Enter does what the lobby's play button does: on a built map it starts the match with the saved start bricks,
/// switches the stick on and announces the start. Once a match has ended, and while no end screen offers the way
/// back, Enter builds the map again so the next race can start.
/// </summary>
public sealed class MatchStartKey : Component
{
    private MapController? map;
    private Action? onBuilt;
    private bool mapReady;
    private bool matchRan;

    /// <summary>The play button's start: sound, network check, the match, the stick, the start announcement.</summary>
    public bool StartGamePlay()
    {
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        if (!(Runtime.GetService<INetworkReachability>()?.IsReachable ?? true))
        {
            Runtime.Log.Warning("No network: the match does not start.");
            PopupNointernet.Show();
            return false;
        }

        GamePlayManager? match = GamePlayManager.Instance;
        GameManager? game = GameManager.Instance;
        if (match is null || game is null)
        {
            return false;
        }

        match.StartGamePlay(game.Data.StartBlock);
        if (match.Joystick is not null)
        {
            match.Joystick.Enabled = true;
        }

        EventGlobalManager.Instance?.OnStartMatch.Dispatch();
        matchRan = true;
        return true;
    }

    protected override void OnEnable()
    {
        map = MapController.Instance;
        onBuilt ??= OnMapBuilt;
        if (map is not null)
        {
            map.MapBuilt += onBuilt;
            mapReady = map.mapData is not null;
        }
    }

    protected override void OnDisable()
    {
        if (Alive(map))
        {
            map!.MapBuilt -= onBuilt;
        }
    }

    protected override void Update()
    {
        if (!Runtime.Input.IsKeyPressed(Key.Enter) || Context.isPlaying || !mapReady)
        {
            return;
        }

        if (matchRan)
        {
            mapReady = false;
            map?.LoadMapByLevel();
            return;
        }

        StartGamePlay();
    }

    private void OnMapBuilt()
    {
        mapReady = true;
        matchRan = false;

        // Where the lobby appears, its banner is asked for.
        AdManager.Instance?.ShowBanner(1);
    }
}
