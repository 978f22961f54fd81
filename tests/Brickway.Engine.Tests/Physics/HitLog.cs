using Brickway.Engine.Physics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Tests.Physics;

/// <summary>Records the hit messages of a controller's moves, with the flags the controller showed meanwhile.</summary>
public sealed class HitLog : Component, IControllerHitHandler
{
    public List<ControllerHit> Hits { get; } = new();

    public List<CollisionFlags> FlagsSeen { get; } = new();

    /// <summary>Runs on each hit, after it was recorded.</summary>
    public Action<ControllerHit>? OnHit { get; set; }

    public void OnControllerColliderHit(ControllerHit hit)
    {
        Hits.Add(hit);
        FlagsSeen.Add(hit.Controller.CollisionFlags);
        OnHit?.Invoke(hit);
    }

    /// <summary>Names of the colliders hit since the last call, in order; clears the record.</summary>
    public List<string> Take()
    {
        var names = Hits.Select(h => h.Collider.Node.Name).ToList();
        Hits.Clear();
        FlagsSeen.Clear();
        return names;
    }
}
