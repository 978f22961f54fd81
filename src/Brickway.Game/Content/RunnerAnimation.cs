/*
 * Defines how a runner moves, as one AnimatorController that is built on first use and shared by
 * the runners' animators. Build declares the parameters, adds a state for each clip and then wires
 * the transitions, with the same GameConst name serving as parameter, state and clip. The clips
 * key nodes by path, so the paths must match the hierarchy RunnerTemplate creates, and the arm
 * poses come from there too. Attack and Fall also raise events by method name at set times, which
 * ties gameplay timing to the constants here.
 */
using System.Numerics;
using Brickway.Engine.Animation;
using Brickway.Game.Core;

namespace Brickway.Game.Content;

/// <summary>
/// The runners' animator: Idle, Run, Attack, Fall, Win and Lose clips keying the figure's parts, the bool "Run" and
/// the triggers that switch between them, and the events the runner listens for: the swing lands a little before it
/// is half done, the knock-back flight ends half a second into the fall, and the fall lasts exactly the stun.
/// </summary>
public static class RunnerAnimation
{
    /// <summary>
    /// Paths start below the node that holds the Animator, the runner's root. Arms and head hang
    /// under Torso and so follow its lean, while the legs hang under Hips and do not.
    /// </summary>
    public const string Model = "Model";
    public const string Torso = "Model/Torso";
    public const string Head = "Model/Torso/Head";
    public const string ArmL = "Model/Torso/ArmL";
    public const string ArmR = "Model/Torso/ArmR";
    public const string LegL = "Model/Hips/LegL";
    public const string LegR = "Model/Hips/LegR";

    public const float AttackLength = 0.6f;
    /// <summary>
    /// Seconds into the clip, 40% of AttackLength. It falls between the raised key at 0.14 and the
    /// lowered key at 0.27, so the hit comes during the downswing; move it together with those
    /// keys.
    /// </summary>
    public const float AttackFrame = 0.24f;
    /// <summary>
    /// Serves as both a key time and an event time in Fall. It has to stay between the neighbouring
    /// fixed keys at 0.25 and 1.05 to keep the tracks in time order.
    /// </summary>
    public const float EndFallingFrame = 0.5f;

    /// <summary>
    /// Lazy runs Build once, even when several threads ask first, and a change to the resulting
    /// controller reaches every runner using it.
    /// </summary>
    private static readonly Lazy<AnimatorController> Shared = new(Build);

    public static AnimatorController Controller => Shared.Value;

    /// <summary>
    /// Time is in seconds; the three values are degrees in a Rotation track and distances in a
    /// Position track.
    /// </summary>
    private static Keyframe K(float t, float x, float y, float z) => new(t, x, y, z);

    private static Keyframe K(float t, Vector3 v) => new(t, v);

    private static AnimatorController Build()
    {
        var controller = new AnimatorController()
            .Bool(GameConst.RUN)
            .Trigger(GameConst.IDLE)
            .Trigger(GameConst.ATTACK)
            .Trigger(GameConst.FALL)
            .Trigger(GameConst.WIN)
            .Trigger(GameConst.LOSE);
        controller.State(GameConst.IDLE, Idle());
        controller.State(GameConst.RUN, Run());
        controller.State(GameConst.ATTACK, Attack());
        controller.State(GameConst.FALL, Fall());
        controller.State(GameConst.WIN, Win());
        controller.State(GameConst.LOSE, Lose());
        controller.SetDefaultState(GameConst.IDLE);

        // These five start from any state, so a knock-down can cut into a run or a swing. Fall and
        // Attack fade in just 0.05 s, which keeps their early keys and events from being blurred
        // by the previous pose.
        controller.AnyStateTransition(GameConst.FALL).WhenTrigger(GameConst.FALL).WithFade(0.05f);
        controller.AnyStateTransition(GameConst.ATTACK).WhenTrigger(GameConst.ATTACK).WithFade(0.05f);
        controller.AnyStateTransition(GameConst.WIN).WhenTrigger(GameConst.WIN).WithFade(0.2f);
        controller.AnyStateTransition(GameConst.LOSE).WhenTrigger(GameConst.LOSE).WithFade(0.2f);
        controller.AnyStateTransition(GameConst.IDLE).WhenTrigger(GameConst.IDLE).WithFade(0.15f);
        controller.Transition(GameConst.IDLE, GameConst.RUN).WhenBool(GameConst.RUN, true).WithFade(0.12f);
        controller.Transition(GameConst.RUN, GameConst.IDLE).WhenBool(GameConst.RUN, false).WithFade(0.15f);
        // Attack and Fall do not loop and leave for Idle with no condition. If the Run bool is
        // still true, Idle then passes straight on to Run. Win and Lose have no such exit and loop
        // until a trigger moves them on.
        controller.Transition(GameConst.ATTACK, GameConst.IDLE).WithFade(0.12f);
        controller.Transition(GameConst.FALL, GameConst.IDLE).WithFade(0.15f);
        return controller;
    }

    /// <summary>Breathing: the body rises a little, the stack sways.</summary>
    private static AnimationClip Idle()
    {
        Vector3 armR = RunnerTemplate.ArmRIdle;
        Vector3 armL = RunnerTemplate.ArmLIdle;
        // Position keys are absolute, so 0.85 must equal the torso height set in RunnerTemplate or
        // the body would jump. First and last keys match on each track, which makes the loop
        // seamless.
        return new AnimationClip(GameConst.IDLE, 1.6f, loop: true)
            .Position(Torso, K(0f, 0f, 0.85f, 0f), K(0.8f, 0f, 0.875f, 0f), K(1.6f, 0f, 0.85f, 0f))
            .Rotation(Head, K(0f, 0f, 0f, 0f), K(0.8f, 4f, 0f, -2f), K(1.6f, 0f, 0f, 0f))
            .Rotation(ArmL, K(0f, armL), K(0.8f, armL + new Vector3(3f, 0f, -3f)), K(1.6f, armL))
            .Rotation(ArmR, K(0f, armR), K(0.8f, armR + new Vector3(-4f, 0f, 2f)), K(1.6f, armR));
    }

    /// <summary>A bouncing run, leaning in, the stack swinging back and forth with the arm.</summary>
    private static AnimationClip Run()
    {
        // Length of one full stride of two steps. Keys are fractions of it, so changing it alters
        // the pace without altering the poses.
        const float c = 0.5f;
        return new AnimationClip(GameConst.RUN, c, loop: true)
            .Position(Model, K(0f, 0f, 0f, 0f), K(c * 0.25f, 0f, 0.09f, 0f), K(c * 0.5f, 0f, 0f, 0f), K(c * 0.75f, 0f, 0.09f, 0f), K(c, 0f, 0f, 0f))
            .Rotation(Torso, K(0f, 10f, -7f, 0f), K(c * 0.5f, 10f, 7f, 0f), K(c, 10f, -7f, 0f))
            .Rotation(Head, K(0f, -8f, 5f, 0f), K(c * 0.5f, -8f, -5f, 0f), K(c, -8f, 5f, 0f))
            .Rotation(LegL, K(0f, -40f, 0f, 0f), K(c * 0.5f, 40f, 0f, 0f), K(c, -40f, 0f, 0f))
            .Rotation(LegR, K(0f, 40f, 0f, 0f), K(c * 0.5f, -40f, 0f, 0f), K(c, 40f, 0f, 0f))
            .Rotation(ArmL, K(0f, 40f, 0f, -12f), K(c * 0.5f, -45f, 0f, -12f), K(c, 40f, 0f, -12f))
            .Rotation(ArmR, K(0f, -62f, 0f, 18f), K(c * 0.5f, -94f, 0f, 18f), K(c, -62f, 0f, 18f));
    }

    /// <summary>Wind the stack back over the shoulder, then bring it down in front; it lands as it passes level.</summary>
    private static AnimationClip Attack()
    {
        Vector3 armR = RunnerTemplate.ArmRIdle;
        Vector3 armL = RunnerTemplate.ArmLIdle;
        // The arm tracks begin and end in the idle pose, so the return to Idle has little left to
        // blend.
        return new AnimationClip(GameConst.ATTACK, AttackLength)
            .Rotation(ArmR, K(0f, armR), K(0.14f, -165f, 0f, 10f), K(0.27f, -4f, 0f, 6f), K(0.4f, -10f, 0f, 8f), K(AttackLength, armR))
            .Rotation(Torso, K(0f, 0f, 0f, 0f), K(0.14f, -12f, 22f, 0f), K(0.27f, 20f, -12f, 0f), K(0.4f, 15f, -6f, 0f), K(AttackLength, 0f, 0f, 0f))
            .Rotation(ArmL, K(0f, armL), K(0.14f, -40f, 0f, -30f), K(0.27f, 35f, 0f, -15f), K(AttackLength, armL))
            .Rotation(LegL, K(0f, -16f, 0f, 0f), K(AttackLength, -16f, 0f, 0f))
            .Rotation(LegR, K(0f, 14f, 0f, 0f), K(AttackLength, 14f, 0f, 0f))
            .Event(AttackFrame, "OnAttackFrame");
    }

    /// <summary>Knocked flat on the back, arms flung up; up again as the stun ends.</summary>
    private static AnimationClip Fall()
    {
        // The clip's length follows the stun time, which must exceed 1.35 s because the last fixed
        // keys sit there, before the closing ones.
        float end = Agents.Agent.StunTime;
        Vector3 armR = RunnerTemplate.ArmRIdle;
        Vector3 armL = RunnerTemplate.ArmLIdle;
        return new AnimationClip(GameConst.FALL, end)
            .Rotation(Model, K(0f, 0f, 0f, 0f), K(0.12f, -35f, 0f, 0f), K(EndFallingFrame, -86f, 0f, 0f), K(1.05f, -88f, 0f, 0f), K(1.35f, -20f, 0f, 0f), K(end, 0f, 0f, 0f))
            .Position(Model, K(0f, 0f, 0f, 0f), K(0.25f, 0f, 0.35f, 0f), K(EndFallingFrame, 0f, 0.24f, 0f), K(1.05f, 0f, 0.24f, 0f), K(1.35f, 0f, 0.05f, 0f), K(end, 0f, 0f, 0f))
            .Rotation(ArmR, K(0f, armR), K(0.2f, -170f, 0f, 40f), K(EndFallingFrame, -150f, 0f, 60f), K(1.1f, -150f, 0f, 60f), K(end, armR))
            .Rotation(ArmL, K(0f, armL), K(0.2f, -170f, 0f, -40f), K(EndFallingFrame, -150f, 0f, -60f), K(1.1f, -150f, 0f, -60f), K(end, armL))
            .Rotation(LegL, K(0f, 0f, 0f, 0f), K(0.2f, -50f, 0f, 0f), K(EndFallingFrame, -20f, 0f, 0f), K(1.2f, -20f, 0f, 0f), K(end, 0f, 0f, 0f))
            .Rotation(LegR, K(0f, 0f, 0f, 0f), K(0.2f, -30f, 0f, 0f), K(EndFallingFrame, -10f, 0f, 0f), K(1.2f, -10f, 0f, 0f), K(end, 0f, 0f, 0f))
            .Event(0.05f, "OnHitFrame")
            .Event(EndFallingFrame, "OnEndFallingFrame");
    }

    /// <summary>Jumping for joy with both arms up.</summary>
    private static AnimationClip Win()
    {
        // The jump takes the first 0.4 s, and the repeated pose up to 0.8 s is a rest on the
        // ground before the next one. Arms and legs peak with the body at 0.2 s.
        return new AnimationClip(GameConst.WIN, 0.8f, loop: true)
            .Position(Model, K(0f, 0f, 0f, 0f), K(0.2f, 0f, 0.45f, 0f), K(0.4f, 0f, 0f, 0f), K(0.8f, 0f, 0f, 0f))
            .Rotation(ArmL, K(0f, -168f, 0f, -25f), K(0.2f, -176f, 0f, -42f), K(0.4f, -168f, 0f, -25f), K(0.8f, -168f, 0f, -25f))
            .Rotation(ArmR, K(0f, -168f, 0f, 25f), K(0.2f, -176f, 0f, 42f), K(0.4f, -168f, 0f, 25f), K(0.8f, -168f, 0f, 25f))
            .Rotation(Head, K(0f, -12f, 0f, 0f), K(0.8f, -12f, 0f, 0f))
            .Rotation(LegL, K(0f, 0f, 0f, 0f), K(0.2f, -28f, 0f, 0f), K(0.4f, 0f, 0f, 0f), K(0.8f, 0f, 0f, 0f))
            .Rotation(LegR, K(0f, 0f, 0f, 0f), K(0.2f, -28f, 0f, 0f), K(0.4f, 0f, 0f, 0f), K(0.8f, 0f, 0f, 0f));
    }

    /// <summary>Slumped, head hanging and shaking slowly.</summary>
    private static AnimationClip Lose()
    {
        // The head turns from -10 to 10 degrees and back over 2 s, while equal keys keep the arms
        // hanging still.
        return new AnimationClip(GameConst.LOSE, 2f, loop: true)
            .Rotation(Torso, K(0f, 22f, 0f, 0f), K(1f, 25f, 0f, 3f), K(2f, 22f, 0f, 0f))
            .Rotation(Head, K(0f, 30f, -10f, 0f), K(1f, 28f, 10f, 0f), K(2f, 30f, -10f, 0f))
            .Rotation(ArmL, K(0f, 6f, 0f, -4f), K(2f, 6f, 0f, -4f))
            .Rotation(ArmR, K(0f, 6f, 0f, 4f), K(2f, 6f, 0f, 4f));
    }
}
