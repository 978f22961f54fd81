using System.Numerics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;

namespace Brickway.Game.World;

/// <summary>The map record of an environment scene: start spots, podium, box spots per difficulty step and floor, bridges, obstacles.</summary>
public sealed class MapData : Component
{
    /// <summary>Start spot of each runner, by its place in the runner list.</summary>
    public readonly List<Vector3> listPlayerPosStart = new();

    /// <summary>Podium: the winner's spot first, then the two beside it.</summary>
    public readonly List<Vector3> listPlayerPosWin = new();

    /// <summary>Box spots: difficulty step → floor → positions.</summary>
    public readonly Dictionary<int, Dictionary<int, List<Vector3>>> dicBoxAll = new();

    public readonly List<BridgeHandrail> listHandRail = new();

    /// <summary>Parent of the obstacles; shown only at difficulty step 2.</summary>
    public SceneNode? tfObstacles;

    /// <summary>Colours of this environment's boxes.</summary>
    public Color boxColor = Color.White;
    public Color boxBandColor = Color.Black;

    /// <summary>Colour of the runners' attack fans here: white, or dark where the floors are light.</summary>
    public Color fanColor = Color.White;

    /// <summary>The loose bricks' colour on this map's floors.</summary>
    public Color looseBrickColor = Content.Palette.Slots[0];

    /// <summary>The course seen from above, for the end screens.</summary>
    public MapPicture? mapPicture;

    /// <summary>Name of the environment (for the end screens).</summary>
    public string mapName = string.Empty;
}
