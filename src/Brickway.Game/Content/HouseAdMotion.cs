/*
 * Runs a looping brick stack and an optional pulse from one unscaled clock: Setup supplies the
 * nodes, and Animate derives the whole state from the clock each frame.
 */
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;

namespace Brickway.Game.Content;

/// <summary>The house ad's motion, by real time: the stack grows a brick at a time and starts again; the call to play breathes.</summary>
public sealed class HouseAdMotion : Component
{
    private const float BrickEvery = 0.35f;

    private readonly List<UIImage> bricks = new();
    private SceneNode? pulse;
    private float clock;

    public void Setup(List<UIImage> stack, SceneNode? breathe)
    {
        bricks.Clear();
        bricks.AddRange(stack);
        pulse = breathe;
        // Applies the first state at once, so the full stack isn't left showing until the next
        // Update.
        Animate();
    }

    protected override void Update()
    {
        clock += Runtime.Time.UnscaledDeltaTime;
        Animate();
    }

    private void Animate()
    {
        if (bricks.Count > 0)
        {
            float cycle = (bricks.Count + 2) * BrickEvery;
            // Eight bricks give a 3.5 s cycle: all are up from 2.45 s and hold until it restarts.
            int shown = Math.Min(bricks.Count, (int)((clock % cycle) / BrickEvery) + 1);
            for (int i = 0; i < bricks.Count; i++)
            {
                bricks[i].Node.SetActive(i < shown);
            }
        }

        if (pulse is not null)
        {
            float s = 1f + (0.05f * MathF.Sin(clock * 5f));
            pulse.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        }
    }
}
