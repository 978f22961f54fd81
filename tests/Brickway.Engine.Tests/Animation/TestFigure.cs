/*
 * Supplies the figure that the animator tests act on. The constructor builds the nodes, then the
 * clips, then a controller joining them, and finally attaches an animator whose event handlers
 * raise the two counters. The nodes, controller and animator are exposed so that a test can read
 * poses or add events of its own.
 */
using Brickway.Engine.Animation;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Tests.Animation;

/// <summary>A two-part figure (a body with an arm) with idle, run and attack clips and an event in each moving clip.</summary>
public sealed class TestFigure
{
    public TestFigure(TestWorld world, float fade = 0f)
    {
        Root = world.Node("figure");
        Body = Root.CreateChild("Body");
        Arm = Body.CreateChild("ArmL");
        // An offset that no clip keys, which lets a test tell the rest pose from zero.
        Arm.LocalPosition = new System.Numerics.Vector3(-0.5f, 0f, 0f);

        var idle = new AnimationClip("Idle", 1f, loop: true)
            .Position("Body", new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 0f, 0.1f, 0f), new Keyframe(1f, 0f, 0f, 0f));
        var run = new AnimationClip("Run", 0.5f, loop: true)
            .Rotation("Body/ArmL", new Keyframe(0f, 40f, 0f, 0f), new Keyframe(0.25f, -40f, 0f, 0f), new Keyframe(0.5f, 40f, 0f, 0f))
            .Event(0.25f, "OnStep");
        var attack = new AnimationClip("Attack", 0.5f)
            .Rotation("Body/ArmL", new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.2f, 0f, 90f, 0f), new Keyframe(0.5f, 0f, 0f, 0f))
            .Event(0.2f, "OnAttackFrame");

        Controller = new AnimatorController().Bool("Run").Trigger("Attack");
        // The order of these calls matters: tests reach the Run clip as States[1] and the Attack
        // clip as States[2].
        Controller.State("Idle", idle);
        Controller.State("Run", run);
        Controller.State("Attack", attack);
        Controller.Transition("Idle", "Run").WhenBool("Run", true).WithFade(fade);
        Controller.Transition("Run", "Idle").WhenBool("Run", false).WithFade(fade);
        // Starting from any state includes Attack itself, so a new trigger restarts the swing.
        Controller.AnyStateTransition("Attack").WhenTrigger("Attack").WithFade(fade);
        // With no condition, this is taken when the 0.5 s clip has played out.
        Controller.Transition("Attack", "Idle").WithFade(fade);

        Animator = Root.AddComponent<Animator>();
        Animator.Controller = Controller;
        Animator.RegisterEvent("OnStep", () => Steps++);
        Animator.RegisterEvent("OnAttackFrame", () => AttackFrames++);
    }

    public SceneNode Root { get; }

    public SceneNode Body { get; }

    public SceneNode Arm { get; }

    public AnimatorController Controller { get; }

    public Animator Animator { get; }

    public int Steps { get; private set; }

    public int AttackFrames { get; private set; }
}
