using System.Globalization;
using System.Numerics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Agents;
using Brickway.Game.Core.Statics;
using Brickway.Game.World;

namespace Brickway.Game.UI;

/// <summary>
/// The number of bricks the player can spend, beside the stack in the player's hand during a race. When the runner
/// is held at a step it cannot pay for, the number pulses red, so the stop reads as "no bricks", not as a wall.
/// </summary>
public sealed class StackCount : Component
{
    /// <summary>How far beside the hand the number sits, in world units (to the runner's right, a little up).</summary>
    public static readonly Vector3 Offset = new(0.9f, 1.2f, 0f);

    /// <summary>The least distance, in canvas units, from the name tag's middle down to the number's: the two never meet.</summary>
    public const float BelowNameTag = 100f;

    /// <summary>Seconds a refused step keeps the number pulsing.</summary>
    public const float PulseSeconds = 0.6f;

    public UIText? label;

    private RectTransform? rect;
    private Camera? cam;
    private int shown = -1;
    private float pulse;
    private float refusedSeen = -1f;

    /// <summary>The number pulses now: a step was refused for want of a brick a moment ago.</summary>
    public bool Pulsing => pulse > 0f;

    protected override void OnEnable()
    {
        rect = Node.GetComponent<RectTransform>();
        shown = -1;
    }

    // After the frame handlers, so it uses the runner's and the camera's positions of this frame.
    protected override void LateUpdate()
    {
        if (label is null || rect is null)
        {
            return;
        }

        Character? player = GamePlayManager.Instance?.charracterPlayer;
        if (!Alive(cam))
        {
            cam = Camera.Main(Runtime);
        }

        if (!Context.isPlaying || player is null || !Alive(player) || player.isDead || cam is null)
        {
            label.Enabled = false;
            return;
        }

        SceneNode at = player.tfHand ?? player.Node;
        Vector3 v = cam.WorldToViewportPoint(at.Position + Vector3.Transform(Offset, player.Node.Rotation));
        label.Enabled = v.Z > 0f;

        // Beside the hand, but never up into the name tag over the head (a tall stack faced away brings it there).
        Vector3 head = cam.WorldToViewportPoint(player.Node.Position + new Vector3(0f, UIFollowWorld.HeadHeight, 0f));
        float belowTag = 1f - head.Y + (BelowNameTag / UILayout.CanvasRect(Runtime.Display).Height);
        var anchor = new Vector2(v.X, MathF.Max(1f - v.Y, belowTag));
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = Vector2.Zero;

        int count = player.BlockCount;
        if (count != shown)
        {
            shown = count;
            label.Text = count.ToString(CultureInfo.InvariantCulture);
        }

        if (player.UnpaidStepTime > refusedSeen)
        {
            refusedSeen = player.UnpaidStepTime;
            pulse = PulseSeconds;
        }

        pulse = MathF.Max(0f, pulse - Time.DeltaTime);
        float beat = pulse > 0f ? 0.5f + (0.5f * MathF.Cos(pulse * MathF.PI * 2f / 0.3f)) : 0f;
        label.Color = Color.Lerp(count > 0 ? Color.White : new Color(1f, 0.9f, 0.85f), new Color(1f, 0.3f, 0.25f), beat);
        Node.LocalScale = new Vector3(1f + (0.35f * beat));
    }
}
