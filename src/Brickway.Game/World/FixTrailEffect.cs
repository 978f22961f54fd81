using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;

namespace Brickway.Game.World;

/// <summary>Clears its trails when the object is switched off, so a reused object draws no streak from where it was.</summary>
public sealed class FixTrailEffect : Component
{
    public TrailRenderer[] trails = Array.Empty<TrailRenderer>();

    protected override void OnDisable()
    {
        foreach (TrailRenderer trail in trails)
        {
            trail.Clear();
        }
    }
}
