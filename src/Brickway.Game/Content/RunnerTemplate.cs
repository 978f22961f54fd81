using System.Numerics;
using Brickway.Engine.Animation;
using Brickway.Engine.Physics;
using Brickway.Engine.Pooling;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Agents;
using Brickway.Game.Core;
using Brickway.Game.World;

namespace Brickway.Game.Content;

/// <summary>
/// A runner: a rounded little figure in its slot's colour (legs, body, head with a cap, arms), holding its brick stack
/// in the right hand, with the attack fan at its feet, a controller sized for the stairs, and its animator. The root
/// node stands at the feet and faces +z.
/// </summary>
public static class RunnerTemplate
{
    /// <summary>Scale of the hand: the stack's spacing of 0.7 hand units becomes a brick every 0.315 units.</summary>
    public const float HandScale = 0.45f;

    public const float ControllerRadius = 0.4f;
    public const float ControllerHeight = 2f;

    /// <summary>Where the arms hang when idle (degrees); the stack stands upright in front of the right shoulder then.</summary>
    public static readonly Vector3 ArmRIdle = new(-80f, 0f, 18f);
    public static readonly Vector3 ArmLIdle = new(-6f, 0f, -10f);

    /// <summary>One stack piece: a flat brick that, under the hand's scale and the piece's own (0.5, 1, 1), is 0.27 thick along the stack.</summary>
    public static readonly NodeTemplate StackPiece = new("StackPiece", BuildStackPiece);

    private static readonly Color Skin = Color.FromHex("#FFD9B8");
    private static readonly Color Eye = Color.FromHex("#2B2D42");
    private static readonly Color Shoe = Color.FromHex("#3A3F55");
    private static readonly Color Shadow = new(0.08f, 0.09f, 0.16f);
    private static readonly Lazy<Material[]> BodyMaterials = new(() => SlotMaterials("RunnerBody", 1f));
    private static readonly Lazy<Material[]> LegMaterials = new(() => SlotMaterials("RunnerLeg", 0.72f));
    private static readonly Lazy<Material> SkinMaterial = new(() => new Material("RunnerSkin", Skin));
    private static readonly Lazy<Material> EyeMaterial = new(() => new Material("RunnerEye", Eye));
    private static readonly Lazy<Material> ShoeMaterial = new(() => new Material("RunnerShoe", Shoe));
    private static readonly Lazy<Material> PieceMaterial = new(() => new Material("StackPiece", Palette.Slots[0]));
    private static readonly Lazy<Material> ShadowMaterial = new(() => new Material("RunnerShadow", Shadow, unlit: true));

    /// <summary>Builds a runner of colour <paramref name="slot"/> at a root of <paramref name="scene"/>, its component of type T on the root.</summary>
    public static T Create<T>(Scene scene, string name, TypePlayer slot)
        where T : Agent, new()
    {
        SceneNode root = scene.CreateNode(name);
        root.SetActive(false);
        int s = Math.Clamp((int)slot, 0, Palette.Slots.Length - 1);
        Material body = BodyMaterials.Value[s];
        Material leg = LegMaterials.Value[s];

        CharacterController controller = root.AddComponent<CharacterController>();
        controller.Radius = ControllerRadius;
        controller.Height = ControllerHeight;
        controller.Center = new Vector3(0f, ControllerHeight / 2f, 0f);
        controller.SkinWidth = 0.08f;
        controller.StepOffset = 0f;

        // A loose brick lying on a staircase is taken, never climbed: standing on it would carry the runner over the
        // next step without paying for it.
        controller.ClimbLayers = ~LayerMask.Of(Layers.Brick);

        SceneNode model = root.CreateChild("Model");
        SceneNode sole = Part(model, "Sole", MeshKind.Cube, new Vector3(0f, 0.005f, 0f), new Vector3(0.3f, 0.01f, 0.3f), ShadowMaterial.Value);
        sole.GetComponent<MeshRenderer>()!.CastsBlobShadow = true;

        SceneNode hips = model.CreateChild("Hips");
        hips.LocalPosition = new Vector3(0f, 0.85f, 0f);
        Leg(hips, "LegL", -0.16f, leg);
        Leg(hips, "LegR", 0.16f, leg);

        SceneNode torso = model.CreateChild("Torso");
        torso.LocalPosition = new Vector3(0f, 0.85f, 0f);
        SceneNode belly = Part(torso, "Belly", MeshKind.Capsule, new Vector3(0f, 0.38f, 0f), new Vector3(0.64f, 0.4f, 0.52f), body);
        Part(torso, "Belt", MeshKind.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.66f, 0.1f, 0.54f), leg);

        SceneNode head = torso.CreateChild("Head");
        head.LocalPosition = new Vector3(0f, 0.74f, 0f);
        Part(head, "Face", MeshKind.Sphere, new Vector3(0f, 0.28f, 0f), new Vector3(0.6f, 0.58f, 0.58f), SkinMaterial.Value);
        SceneNode cap = Part(head, "Cap", MeshKind.Sphere, new Vector3(0f, 0.44f, -0.03f), new Vector3(0.62f, 0.34f, 0.6f), body);
        SlotMark.On(cap, slot, span: 0.75f, lift: 0.12f, face: 0.42f);
        Part(head, "Brim", MeshKind.Cylinder, new Vector3(0f, 0.42f, 0.2f), new Vector3(0.44f, 0.04f, 0.34f), leg);
        Part(head, "EyeL", MeshKind.Sphere, new Vector3(-0.11f, 0.3f, 0.26f), new Vector3(0.085f, 0.11f, 0.06f), EyeMaterial.Value);
        Part(head, "EyeR", MeshKind.Sphere, new Vector3(0.11f, 0.3f, 0.26f), new Vector3(0.085f, 0.11f, 0.06f), EyeMaterial.Value);

        Arm(torso, "ArmL", -0.37f, ArmLIdle, body);
        SceneNode armR = Arm(torso, "ArmR", 0.37f, ArmRIdle, body);

        // The hand holds only stack pieces: its first two children are the fixed pieces, then one per brick. Its −x
        // axis runs along the stack, pointing ahead of the arm, so the stack stands up when the arm is held forward.
        SceneNode hand = armR.CreateChild("Hand");
        hand.LocalPosition = new Vector3(0f, -0.6f, -0.22f);
        hand.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        hand.LocalScale = new Vector3(HandScale);
        for (int i = 0; i < Agent.FixedPieces; i++)
        {
            SceneNode piece = StackPiece.Instantiate(scene, hand);
            piece.LocalPosition = new Vector3(-1.5f + (Agent.PieceSpacing * (1 - i)), 0f, 0f);
            piece.LocalScale = new Vector3(0.5f, 1f, 1f);
        }

        SceneNode fan = root.CreateChild("FOV");
        fan.LocalPosition = new Vector3(0f, 0.04f, 0f);
        FOVMeshCreator fov = fan.AddComponent<FOVMeshCreator>();
        fov.segments = 12f;
        fov.opacity = typeof(T) == typeof(Character) ? FOVMeshCreator.PlayerOpacity : FOVMeshCreator.BotOpacity;
        fan.SetActive(false);

        Animator animator = root.AddComponent<Animator>();
        animator.Controller = RunnerAnimation.Controller;

        T agent = root.AddComponent<T>();
        agent.typePlayer = slot;
        agent.controller = controller;
        agent.FOV = fov;
        agent.tfHand = hand;
        agent.handBrickTemplate = StackPiece;
        agent.Renderer = belly.GetComponent<MeshRenderer>();
        root.SetActive(true);
        return agent;
    }

    private static void Leg(SceneNode hips, string name, float x, Material material)
    {
        SceneNode leg = hips.CreateChild(name);
        leg.LocalPosition = new Vector3(x, 0f, 0f);
        Part(leg, name + "Mesh", MeshKind.Capsule, new Vector3(0f, -0.42f, 0f), new Vector3(0.25f, 0.42f, 0.25f), material);
        Part(leg, name + "Shoe", MeshKind.Sphere, new Vector3(0f, -0.8f, 0.07f), new Vector3(0.24f, 0.13f, 0.34f), ShoeMaterial.Value);
    }

    private static SceneNode Arm(SceneNode torso, string name, float x, Vector3 idle, Material material)
    {
        SceneNode arm = torso.CreateChild(name);
        arm.LocalPosition = new Vector3(x, 0.6f, 0f);
        arm.LocalEulerAngles = idle;
        Part(arm, name + "Mesh", MeshKind.Capsule, new Vector3(0f, -0.28f, 0f), new Vector3(0.19f, 0.3f, 0.19f), material);
        Part(arm, name + "Fist", MeshKind.Sphere, new Vector3(0f, -0.6f, 0f), new Vector3(0.23f), SkinMaterial.Value);
        return arm;
    }

    private static SceneNode Part(SceneNode parent, string name, MeshKind kind, Vector3 position, Vector3 scale, Material material)
    {
        SceneNode node = parent.CreateChild(name);
        node.LocalPosition = position;
        node.LocalScale = scale;
        MeshRenderer renderer = node.AddComponent<MeshRenderer>();
        renderer.Kind = kind;
        renderer.Material = material;
        return node;
    }

    private static void BuildStackPiece(SceneNode node)
    {
        BrickInHand piece = node.AddComponent<BrickInHand>();
        SceneNode mesh = node.CreateChild("Mesh");
        mesh.LocalScale = new Vector3(1.2f, 0.93f, 1.67f);
        MeshRenderer renderer = mesh.AddComponent<MeshRenderer>();
        renderer.Kind = MeshKind.Cube;
        renderer.Material = PieceMaterial.Value;
        piece.mesh = renderer;
        piece.mark = SlotMark.On(mesh);
    }

    private static Material[] SlotMaterials(string name, float shade)
    {
        var table = new Material[Palette.Slots.Length];
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = new Material(name + i, Palette.Slots[i] * shade);
        }

        return table;
    }
}
