using System.Numerics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.World;

namespace Brickway.Game.UI;

/// <summary>
/// The player's name shown above the player's runner during a race. It follows the runner's head through the main
/// camera every frame, takes its text from the saved name whenever that changes, and shows only while the race runs.
/// Its parent covers the canvas: the label is anchored at the viewport point of the head.
/// </summary>
public sealed class UIFollowWorld : Component
{
    /// <summary>How far above the runner's feet the label sits.</summary>
    public const float HeadHeight = 3.5f;

    /// <summary>The widest the label gets, as a share of the view's width: a long name shrinks, then ends in "…".</summary>
    public const float MaxWidthShare = 0.4f;

    public UIText? nameLb;

    private SceneNode? myTrans;
    private RectTransform? rect;
    private SceneNode? target;
    private Camera? cam;
    private EventGlobalManager? hub;
    private Action? registerTarget;
    private Action? changeName;

    public SceneNode? Target => target;

    /// <summary>The match has started: follow the player's runner through the main camera.</summary>
    public void RegisterTarget()
    {
        GamePlayManager? match = GamePlayManager.Instance;
        target = match is not null && match.ListPlayer.Count > 0 ? match.ListPlayer[0].Node : null;
        cam = Camera.Main(Runtime);
    }

    public void OnChangeName()
    {
        if (nameLb is not null && GameManager.Instance is { } game)
        {
            nameLb.Text = game.Data.Name;
        }
    }

    protected override void OnEnable()
    {
        myTrans = Node;
        rect = myTrans.GetComponent<RectTransform>();
        registerTarget ??= RegisterTarget;
        changeName ??= OnChangeName;
        hub = EventGlobalManager.Instance;
        hub?.OnStartMatch.AddListener(registerTarget);
        hub?.OnChangeName.AddListener(changeName);

        // The saved name from the start, so the label never shows an empty or stale text.
        OnChangeName();
    }

    protected override void OnDisable()
    {
        // Only the hub it joined, and only while it still exists: asking for the instance now could make a new one.
        if (Alive(hub))
        {
            hub!.OnStartMatch.RemoveListener(registerTarget!);
            hub.OnChangeName.RemoveListener(changeName!);
        }

        hub = null;
    }

    // After the frame handlers, so the label uses the runner's and the camera's positions of this frame.
    protected override void LateUpdate()
    {
        if (SceneNode.Alive(target) && cam is not null && rect is not null)
        {
            Vector3 v = cam.WorldToViewportPoint(target!.Position + new Vector3(0f, HeadHeight, 0f));

            // Viewport y runs up from the bottom; the canvas's runs down from the top.
            var anchor = new Vector2(v.X, 1f - v.Y);
            rect.AnchorMin = anchor;
            rect.AnchorMax = anchor;
            rect.AnchoredPosition = Vector2.Zero;
            float width = MaxWidthShare * UILayout.CanvasRect(Runtime.Display).Width;
            if (MathF.Abs(rect.SizeDelta.X - width) > 0.5f)
            {
                rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
            }

            if (nameLb is not null)
            {
                nameLb.Enabled = Context.isPlaying && v.Z > 0f;
            }

            return;
        }

        if (nameLb is not null)
        {
            nameLb.Enabled = Context.isPlaying;
        }
    }
}
