using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;

namespace Brickway.Game.World;

/// <summary>A picture of the whole course seen from above, for the end screens; drawn once each time the environment opens.</summary>
public sealed class MapPicture : Component
{
    public Camera? mapCamera;

    public RenderTexture? Picture => mapCamera?.TargetTexture;

    protected override void OnEnable() => Picture?.RequestRender();
}
