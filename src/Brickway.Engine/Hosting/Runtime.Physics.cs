using Brickway.Engine.Physics;

namespace Brickway.Engine.Hosting;

public sealed partial class Runtime
{
    private PhysicsWorld? physics;

    /// <summary>Colliders, bodies, controllers and physics queries of this runtime.</summary>
    public PhysicsWorld Physics => physics ??= new PhysicsWorld(this);

    private void StepPhysics(float fixedStep) => physics?.Step(fixedStep);
}
