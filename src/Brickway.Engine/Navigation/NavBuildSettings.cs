using Brickway.Engine.Physics;

namespace Brickway.Engine.Navigation;

/// <summary>
/// How a navigation surface is built. Floors are the solid colliders chosen by <see cref="WalkableLayers"/> or
/// <see cref="WalkableTags"/> (choose neither and every solid, unmoving collider is floor); their tops are walkable
/// where an agent fits. Other solid colliders on <see cref="ObstacleLayers"/> cut the surface.
/// </summary>
public sealed class NavBuildSettings
{
    /// <summary>Grid cell edge; 0.25 keeps steps of 0.3 × 0.5 apart, so stairs connect step by step.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>The surface keeps this far from walls, obstacles and drops.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Headroom an agent needs above a floor.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>The highest rise between neighbouring cells an agent walks up (stair steps).</summary>
    public float AgentClimb { get; set; } = 0.45f;

    public int WalkableLayers { get; set; } = LayerMask.None;

    public List<string> WalkableTags { get; set; } = new();

    public int ObstacleLayers { get; set; } = LayerMask.All;

    public NavBuildSettings Clone() => new()
    {
        CellSize = CellSize,
        AgentRadius = AgentRadius,
        AgentHeight = AgentHeight,
        AgentClimb = AgentClimb,
        WalkableLayers = WalkableLayers,
        WalkableTags = new List<string>(WalkableTags),
        ObstacleLayers = ObstacleLayers,
    };

    internal bool IsWalkable(Collider c)
    {
        if (WalkableLayers == LayerMask.None && WalkableTags.Count == 0)
        {
            return true;
        }

        return LayerMask.Contains(WalkableLayers, c.Node.Layer) || WalkableTags.Contains(c.Node.Tag);
    }
}
