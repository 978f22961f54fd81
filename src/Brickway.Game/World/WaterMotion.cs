using Brickway.Engine.SceneGraph;

namespace Brickway.Game.World;

/// <summary>Lets the water breathe: a slow rise and fall of its surface.</summary>
public sealed class WaterMotion : Component
{
    public float amplitude = 0.12f;
    public float period = 4f;

    private float baseY;

    protected override void OnEnable() => baseY = Node.LocalPosition.Y;

    protected override void Update()
    {
        System.Numerics.Vector3 p = Node.LocalPosition;
        p.Y = baseY + (amplitude * MathF.Sin(Time.Time * MathF.Tau / period));
        Node.LocalPosition = p;
    }
}
