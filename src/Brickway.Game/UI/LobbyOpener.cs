using Brickway.Engine.SceneGraph;
using Brickway.Game.Screens;
using Brickway.Game.World;

namespace Brickway.Game.UI;

/// <summary>Brings the lobby up over every freshly built map (the end screens rebuild it to go on).</summary>
public sealed class LobbyOpener : Component
{
    private MapController? map;
    private Action? onBuilt;

    protected override void OnEnable()
    {
        map = MapController.Instance;
        onBuilt ??= OnMapBuilt;
        if (map is not null)
        {
            map.MapBuilt += onBuilt;
        }
    }

    protected override void OnDisable()
    {
        if (Alive(map))
        {
            map!.MapBuilt -= onBuilt;
        }
    }

    private static void OnMapBuilt() => MainScreen.Show();
}
