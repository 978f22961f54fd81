/*
 * Sets up small navigation worlds for tests: boxes go into a physics scene, Build makes a surface
 * from them by tag and layer, and Agent places a walker there. Put the colliders in first, since a
 * surface takes in later ones only when it is built again.
 */
using System.Numerics;
using Brickway.Engine.Hosting;
using Brickway.Engine.Navigation;
using Brickway.Engine.Physics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.Tests.Physics;

namespace Brickway.Engine.Tests.Navigation;

/// <summary>Floors tagged "Ground1"/"Ground2", bridge steps on layer 10, and agents to walk them.</summary>
public sealed class NavScene
{
    public const int StepLayer = 10;

    public PhysicsScene Physics { get; } = new();

    public Runtime Runtime => Physics.Runtime;

    public NavigationSystem Navigation => Physics.Runtime.Navigation;

    public BoxCollider Floor(Vector3 min, Vector3 max, string tag = "Ground1", string name = "Floor") => Physics.Box(name, min, max, tag: tag);

    /// <summary>
    /// Passes no tag or layer, so nothing in Build's settings makes it walkable and it cuts a hole
    /// in the floor's surface.
    /// </summary>
    public BoxCollider Obstacle(Vector3 min, Vector3 max, string name = "Obstacle") => Physics.Box(name, min, max);

    /// <summary>Floors by tag, bridge steps by layer.</summary>
    public NavigationSurface Build(bool withSteps = true, float radius = 0.5f)
    {
        var settings = new NavBuildSettings
        {
            AgentRadius = radius,
            WalkableTags = { "Ground1", "Ground2" },
            WalkableLayers = withSteps ? LayerMask.Of(StepLayer) : LayerMask.None,
        };
        return Navigation.Build(settings);
    }

    public NavigationAgent Agent(Vector3 at, float speed = 5f, float stopping = 0f)
    {
        SceneNode node = Physics.World.Node("Agent");
        node.Position = at;
        NavigationAgent agent = node.AddComponent<NavigationAgent>();
        agent.Speed = speed;
        // At 20 units per second squared the default speed of 5 is reached in a quarter of a
        // second.
        agent.Acceleration = 20f;
        agent.AngularSpeed = 360f;
        agent.StoppingDistance = stopping;
        return agent;
    }

    public bool RunUntil(Func<bool> condition, float seconds) => Physics.World.Host.RunUntil(condition, seconds);
}
