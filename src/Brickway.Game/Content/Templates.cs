/*
 * Defines how a loose brick and a breakable box are assembled, as templates whose build callbacks
 * fill in an empty node. BuildBrick adds mesh, collider, body and trail, then hands them to the
 * Brick component. BuildBox makes a crate and a separate lid under the names that the clips of
 * BuildBoxAnimation address, so node names, rest positions and keyframes must change together.
 */
using System.Numerics;
using Brickway.Engine.Animation;
using Brickway.Engine.Physics;
using Brickway.Engine.Pooling;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Core;
using Brickway.Game.World;

namespace Brickway.Game.Content;

/// <summary>The pooled objects of the level: loose bricks and boxes (stack pieces belong to the runner figure).</summary>
public static class Templates
{
    /// <summary>Size of a brick: long, flat and narrow, so a stack of them reads as bricks.</summary>
    public static readonly Vector3 BrickSize = new(0.9f, 0.3f, 0.45f);

    public static readonly NodeTemplate Brick = new("Brick", BuildBrick);

    public static readonly NodeTemplate Box = new("Box", BuildBox);

    /// <summary>
    /// Created with the first box and then shared by all of them. Static fields initialise from top
    /// to bottom, so this is still null while Box above is constructed; BuildBox must not run
    /// before that is over.
    /// </summary>
    private static readonly Lazy<AnimatorController> BoxAnimation = new(BuildBoxAnimation);

    private static void BuildBrick(SceneNode node)
    {
        node.Layer = Layers.Brick;
        // The collider below takes the same BrickSize, so the visible brick and its physical shape
        // stay equal. Slot 0 is only the starting colour.
        MeshRenderer mesh = NodeBuilder.Mesh(node, "Mesh", MeshKind.Cube, Vector3.Zero, BrickSize, Palette.Slots[0]).GetComponent<MeshRenderer>()!;
        SlotMark mark = SlotMark.On(mesh.Node);
        BoxCollider box = node.AddComponent<BoxCollider>();
        box.Size = BrickSize;
        Rigidbody body = node.AddComponent<Rigidbody>();
        TrailRenderer trail = node.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.3f;
        trail.StartWidth = 0.3f;
        // The trail starts hidden and not emitting, so a new brick draws none until other code
        // turns it on through effectTrail.
        trail.Shown = false;
        trail.Emitting = false;
        FixTrailEffect fix = node.AddComponent<FixTrailEffect>();
        fix.trails = new[] { trail };
        Brick brick = node.AddComponent<Brick>();
        brick.box = box;
        brick.rigid = body;
        brick.mesh = mesh;
        brick.mark = mark;
        brick.effectTrail = trail;
    }

    private static void BuildBox(SceneNode node)
    {
        node.Layer = Layers.Box;
        var size = new Vector3(1.3f, 1.1f, 1.3f);
        SceneNode body = node.CreateChild("Body");
        // Raised by half its height (0.55), so the crate stands on the node's origin and the Body
        // scale in the clips squashes it towards the ground.
        NodeBuilder.Mesh(body, "Crate", MeshKind.Cube, new Vector3(0f, size.Y / 2f, 0f), size, Palette.Box);
        // The bands are 0.04 wider than the crate, so they stand out 0.02 on each side instead of
        // sharing its faces.
        NodeBuilder.Mesh(body, "BandLow", MeshKind.Cube, new Vector3(0f, 0.25f, 0f), new Vector3(size.X + 0.04f, 0.14f, size.Z + 0.04f), Palette.BoxBand);
        NodeBuilder.Mesh(body, "BandHigh", MeshKind.Cube, new Vector3(0f, size.Y - 0.25f, 0f), new Vector3(size.X + 0.04f, 0.14f, size.Z + 0.04f), Palette.BoxBand);
        SceneNode lid = node.CreateChild("Lid");
        // The lid's origin sits on the crate's top at 1.1, the same height the clips use as the
        // lid's rest position.
        lid.LocalPosition = new Vector3(0f, size.Y, 0f);
        NodeBuilder.Mesh(lid, "Top", MeshKind.Cube, new Vector3(0f, 0.06f, 0f), new Vector3(size.X + 0.08f, 0.12f, size.Z + 0.08f), Palette.BoxBand);
        BoxCollider box = node.AddComponent<BoxCollider>();
        // The collider is on the root and covers the crate without the lid, so animating Body and
        // Lid leaves it unchanged.
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        box.Size = size;
        Animator anim = node.AddComponent<Animator>();
        anim.Controller = BoxAnimation.Value;
        node.AddComponent<Box>();
    }

    /// <summary>"Idle" stands still; "Active" pops the lid off with a squash, then settles cracked.</summary>
    private static AnimatorController BuildBoxAnimation()
    {
        var idle = new AnimationClip(GameConst.IDLE, 1f, loop: true)
            .Position("Lid", new Keyframe(0f, 0f, 1.1f, 0f))
            .Rotation("Lid", new Keyframe(0f, 0f, 0f, 0f))
            .Scale("Body", new Keyframe(0f, 1f, 1f, 1f));
        // The lid flies up to 1.9 at 0.15 s and ends at 0.9, just above the squashed crate, whose
        // height is then 1.1 × 0.8 = 0.88.
        var active = new AnimationClip(GameConst.ACTIVE, 0.6f)
            .Position("Lid", new Keyframe(0f, 0f, 1.1f, 0f), new Keyframe(0.15f, 0.2f, 1.9f, 0.1f), new Keyframe(0.6f, 0.55f, 0.9f, 0.3f))
            .Rotation("Lid", new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.15f, 0f, 0f, 25f), new Keyframe(0.6f, 15f, 20f, 70f))
            .Scale("Body", new Keyframe(0f, 1f, 1f, 1f), new Keyframe(0.1f, 1.15f, 0.75f, 1.15f), new Keyframe(0.3f, 0.95f, 0.85f, 0.95f), new Keyframe(0.6f, 1f, 0.8f, 1f));
        var controller = new AnimatorController();
        controller.State(GameConst.IDLE, idle);
        controller.State(GameConst.ACTIVE, active);
        controller.SetDefaultState(GameConst.IDLE);
        return controller;
    }
}
