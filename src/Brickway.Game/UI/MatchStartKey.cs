using Brickway.Engine.Input;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens;
using Brickway.Game.World;

namespace Brickway.Game.UI;

/// <summary>
/// Brings the lobby up over every freshly built map. Once a match has ended, and while no end screen offers the way
/// back (a lost race or a fall, for now), Enter builds the map again, so the next race can start from the lobby.
/// </summary>
public sealed class MatchStartKey : Component
{
    private MapController? map;
    private Action? onBuilt;
    private bool mapReady;
    private bool matchRan;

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
        if (Context.isPlaying)
        {
            matchRan = true;
            return;
        }

        // The victory screen has its own way on; Enter is its button there.
        bool endScreen = VictoryScreen.Instance is { } victory && victory.Node.ActiveSelf;
        if (matchRan && mapReady && !endScreen && Runtime.Input.IsKeyPressed(Key.Enter))
        {
            mapReady = false;
            map?.LoadMapByLevel();
        }
    }

    private void OnMapBuilt()
    {
        mapReady = true;
        matchRan = false;
        MainScreen.Show();
    }
}
