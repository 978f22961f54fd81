using Brickway.Engine.Rendering;
using Brickway.Game.Agents;
using Brickway.Game.Content;
using Brickway.Game.Core;

namespace Brickway.Game.World;

/// <summary>The race scene's map: the level's registries per floor, and the brick and box operations on them.</summary>
public sealed class MapController : Singleton<MapController>
{
    /// <summary>Brick and bridge-step material per colour slot; NONE is the neutral brick.</summary>
    public Dictionary<TypePlayer, Material> dicMatBrick = BrickLooks.Materials();

    /// <summary>Trail colours of a picked-up brick per runner slot.</summary>
    public Dictionary<TypePlayer, Gradient> dicColorBrickTrail = BrickLooks.Trails();

    public Material GetMaterialBrick(TypePlayer typePl) => dicMatBrick[typePl];

    public Gradient GetColorBrickTrail(TypePlayer typePl) => dicColorBrickTrail[typePl];
}
