namespace Brickway.Engine.Physics;

/// <summary>One cell of the broad phase: its colliders in the order they came, and how many of them are notable.</summary>
internal sealed class GridCell
{
    public List<Collider> Colliders { get; } = new(8);

    /// <summary>Triggers and colliders that hear contacts: all a collider that is neither can meet to any effect.</summary>
    public int Notable { get; set; }

    /// <summary>The broad phase's change count when a collider last came, went, moved or changed here.</summary>
    public long ChangedAt { get; set; }
}
