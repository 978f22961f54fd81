using Brickway.Engine.Animation;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Hosting;

/// <summary>Animators advance after routines and delayed calls and before tweens.</summary>
public sealed partial class Runtime
{
    private readonly List<Animator> animatorPass = new();
    private ComponentSet<Animator>? animators;

    /// <summary>The enabled animators.</summary>
    public ComponentSet<Animator> Animators => animators ??= Registry<Animator>();

    private void StepAnimation(float deltaTime)
    {
        if (animators is null || animators.Count == 0)
        {
            return;
        }

        // A copy, so event handlers may enable and disable animators while the pass runs.
        animatorPass.Clear();
        foreach (Animator a in animators)
        {
            animatorPass.Add(a);
        }

        for (int i = 0; i < animatorPass.Count; i++)
        {
            Animator a = animatorPass[i];
            if (a.IsActiveAndEnabled)
            {
                a.Advance(deltaTime);
            }
        }

        animatorPass.Clear();
    }
}
