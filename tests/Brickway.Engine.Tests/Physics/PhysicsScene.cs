using System.Numerics;
using Brickway.Engine.Hosting;
using Brickway.Engine.Physics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Tests.Physics;

/// <summary>A test world with helpers to place boxes, bodies and controllers.</summary>
public sealed class PhysicsScene
{
    public PhysicsScene(float frameDuration = 1f / 60f) => World = new TestWorld(frameDuration);

    public TestWorld World { get; }

    public Runtime Runtime => World.Runtime;

    public PhysicsWorld Physics => World.Runtime.Physics;

    /// <summary>A box given by its lowest and highest corners.</summary>
    public BoxCollider Box(string name, Vector3 min, Vector3 max, int layer = 0, string tag = "Untagged")
    {
        SceneNode node = World.Node(name);
        node.Position = (min + max) * 0.5f;
        node.Layer = layer;
        node.Tag = tag;
        BoxCollider box = node.AddComponent<BoxCollider>();
        box.Size = max - min;
        return box;
    }

    /// <summary>A floor whose top is at y = <paramref name="top"/>.</summary>
    public BoxCollider Floor(string name = "Floor", float top = 0f, float half = 20f, int layer = 0, string tag = "Untagged") =>
        Box(name, new Vector3(-half, top - 1f, -half), new Vector3(half, top, half), layer, tag);

    /// <summary>Steps of <paramref name="rise"/> rising along +z from z = <paramref name="startZ"/>, each a solid column from y = 0.</summary>
    public List<BoxCollider> Staircase(int count, float rise = 0.3f, float depth = 0.5f, float startZ = 2f, float width = 3f, int layer = 10)
    {
        var steps = new List<BoxCollider>();
        for (int i = 0; i < count; i++)
        {
            float z = startZ + (i * depth);
            steps.Add(Box($"Step{i}", new Vector3(-width * 0.5f, 0f, z), new Vector3(width * 0.5f, (i + 1) * rise, z + depth), layer));
        }

        return steps;
    }

    /// <summary>A controller whose feet (capsule bottom) stand at <paramref name="feet"/>, with a hit recorder on its node.</summary>
    public (CharacterController Controller, HitLog Hits) Runner(Vector3 feet, float stepOffset = 0.3f, string name = "Runner")
    {
        SceneNode node = World.Node(name);
        node.Position = feet + new Vector3(0f, 0.08f, 0f);
        CharacterController controller = node.AddComponent<CharacterController>();
        controller.Radius = 0.4f;
        controller.Height = 2f;
        controller.Center = new Vector3(0f, 1f, 0f);
        controller.SkinWidth = 0.08f;
        controller.StepOffset = stepOffset;
        HitLog log = node.AddComponent<HitLog>();
        return (controller, log);
    }

    /// <summary>A loose box body of <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public (Rigidbody Body, BoxCollider Box, MessageLog Messages) Brick(Vector3 center, Vector3 size, int layer = 11, string name = "Brick")
    {
        SceneNode node = World.Node(name);
        node.Position = center;
        node.Layer = layer;
        BoxCollider box = node.AddComponent<BoxCollider>();
        box.Size = size;
        Rigidbody body = node.AddComponent<Rigidbody>();
        MessageLog log = node.AddComponent<MessageLog>();
        return (body, box, log);
    }

    /// <summary>Runs frames, calling <paramref name="perFrame"/> in every frame handler phase of a helper component.</summary>
    public void Drive(int frames, Action perFrame)
    {
        Driver driver = World.Add<Driver>("Driver");
        driver.Action = perFrame;
        World.Host.RunFrames(frames);
        World.Runtime.DestroyImmediate(driver.Node);
    }

    /// <summary>Calls its action once per frame.</summary>
    public sealed class Driver : Component
    {
        public Action? Action { get; set; }

        protected override void Update() => Action?.Invoke();
    }
}
