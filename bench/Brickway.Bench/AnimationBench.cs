/*
 * Times one runtime step over a crowd of animated node trees that is built once and reused by
 * every measured call. Setup creates the trees in an empty scene, hands them one shared controller
 * from BuildController and runs Frame as a warm-up. Frame advances a counter, sets a trigger on
 * one figure every tenth call and steps the runtime. The counter carries on from warm-up into
 * measurement, and Frame needs the animators Setup created.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brickway.Engine.Animation;
using Brickway.Engine.Hosting;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.SceneLoading;

namespace Brickway.Bench;

/// <summary>
/// One frame with 100 animated figures of ten primitive parts each: running, idling and swinging, with events firing
/// and cross-fades under way, as in a busy race.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    /// <summary>
    /// Parents come before their children, because Setup finds each parent by its path and it must
    /// already exist when the child is created.
    /// </summary>
    private static readonly string[] Parts = { "Body", "Body/Head", "Body/ArmL", "Body/ArmR", "Body/ArmR/Hand", "LegL", "LegR" };

    private Runtime runtime = null!;
    private Animator[] animators = Array.Empty<Animator>();
    private int frame;
    private int events;

    [Params(100)]
    public int Figures { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(seed: 1);
        runtime.Scenes.Register(new SceneDefinition("Bench", _ => { }));
        Scene scene = runtime.Scenes.LoadScene(0);
        AnimatorController controller = BuildController();
        animators = new Animator[Figures];
        for (int i = 0; i < Figures; i++)
        {
            SceneNode root = scene.CreateNode("runner" + i);
            // Ten figures to a row, 2 units apart: figure 37 stands at x = 14, z = 6.
            root.Position = new Vector3(i % 10 * 2f, 0f, i / 10 * 2f);
            foreach (string path in Parts)
            {
                // "Body/ArmR/Hand" splits into parent path "Body/ArmR" and name "Hand"; "LegL" has
                // no slash, so it goes straight under the root.
                int slash = path.LastIndexOf('/');
                SceneNode parent = slash < 0 ? root : root.Find(path[..slash])!;
                parent.CreateChild(slash < 0 ? path : path[(slash + 1)..]);
            }

            SceneNode hand = root.Find("Body/ArmR/Hand")!;
            for (int b = 0; b < 3; b++)
            {
                hand.CreateChild("Brick" + b).LocalPosition = new Vector3(-0.7f * (b + 1), 0f, 0f);
            }

            Animator animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            // The two event names must match those placed on the clips in BuildController.
            animator.RegisterEvent("OnStep", CountEvent);
            animator.RegisterEvent("OnAttackFrame", CountEvent);
            // Of 100 figures, the 34 whose index divides by three idle and the other 66 run.
            animator.SetBool("Run", i % 3 != 0);
            animators[i] = animator;
        }

        // Warm-up triggers figures 1 to 12, so the first measured swing, at frame 130, falls to
        // figure 13.
        for (int i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        // Every tenth frame one figure swings, so triggers, one-shot clips and fades are always in play.
        frame++;
        if (frame % 10 == 0)
        {
            // Frame 10 picks figure 1 and frame 1000 wraps to figure 0, so each of 100 figures
            // swings once per 1000 frames.
            animators[frame / 10 % animators.Length].SetTrigger("Attack");
        }

        runtime.Step(HeadlessHost.DefaultFrameDuration);
    }

    private void CountEvent() => events++;

    private static AnimatorController BuildController()
    {
        var idle = new AnimationClip("Idle", 1.2f, loop: true)
            .Position("Body", new(0f, 0f, 1f, 0f), new(0.6f, 0f, 1.05f, 0f), new(1.2f, 0f, 1f, 0f))
            .Rotation("Body/Head", new(0f, 0f, -5f, 0f), new(0.6f, 0f, 5f, 0f), new(1.2f, 0f, -5f, 0f));
        // Each key is a time and three values. The last key repeats the first, so the loop closes
        // without a jump, and both step events fall on the body's high points.
        var run = new AnimationClip("Run", 0.6f, loop: true)
            .Position("Body", new(0f, 0f, 1f, 0f), new(0.15f, 0f, 1.1f, 0f), new(0.3f, 0f, 1f, 0f), new(0.45f, 0f, 1.1f, 0f), new(0.6f, 0f, 1f, 0f))
            .Rotation("Body/ArmL", new(0f, 40f, 0f, 0f), new(0.3f, -40f, 0f, 0f), new(0.6f, 40f, 0f, 0f))
            .Rotation("Body/ArmR", new(0f, -40f, 0f, 0f), new(0.3f, 40f, 0f, 0f), new(0.6f, -40f, 0f, 0f))
            .Rotation("LegL", new(0f, -35f, 0f, 0f), new(0.3f, 35f, 0f, 0f), new(0.6f, -35f, 0f, 0f))
            .Rotation("LegR", new(0f, 35f, 0f, 0f), new(0.3f, -35f, 0f, 0f), new(0.6f, 35f, 0f, 0f))
            .Event(0.15f, "OnStep")
            .Event(0.45f, "OnStep");
        var attack = new AnimationClip("Attack", 0.5f)
            .Rotation("Body/ArmR", new(0f, 0f, -60f, 0f), new(0.2f, 0f, 80f, 0f), new(0.5f, 0f, 0f, 0f))
            .Rotation("Body", new(0f, 0f, -15f, 0f), new(0.2f, 0f, 20f, 0f), new(0.5f, 0f, 0f, 0f))
            .Scale("Body/ArmR/Hand", new(0f, 1f, 1f, 1f), new(0.2f, 1.2f, 1.2f, 1.2f), new(0.5f, 1f, 1f, 1f))
            .Event(0.2f, "OnAttackFrame");

        var controller = new AnimatorController().Bool("Run").Trigger("Attack");
        controller.State("Idle", idle);
        controller.State("Run", run);
        controller.State("Attack", attack);
        controller.Transition("Idle", "Run").WhenBool("Run", true);
        controller.Transition("Run", "Idle").WhenBool("Run", false);
        controller.AnyStateTransition("Attack").WhenTrigger("Attack");
        // With Run true, both exits from Attack qualify at the clip's end; the one to Run is
        // declared first.
        controller.Transition("Attack", "Run").WhenBool("Run", true).AtEnd();
        controller.Transition("Attack", "Idle").AtEnd();
        return controller;
    }
}
