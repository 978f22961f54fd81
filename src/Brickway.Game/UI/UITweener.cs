/*
 * Animates the node and alpha of Root from a list of entries, each with its own delay, duration
 * and two end values. PlayAnim starts one routine per entry, which waits out the delay, writes the
 * start value and hands over to a tween. The end of a play is a separate delayed call set to
 * MaxDuration; it dispatches the relay and then snaps Root to the final state. Callers snap to the
 * opposite state before playing, as AnimIn and AnimOut do.
 */
using System.Collections;
using System.Numerics;
using Brickway.Engine.Events;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.Tweening;
using Brickway.Engine.UI;
using Brickway.Game.Core.Helpers;

namespace Brickway.Game.UI;

/// <summary>
/// Plays a list of timed slides, scales and fades on one element, forward (from each entry's "from" value to its
/// "to" value) or in reverse, and reports the end of each play through its relays.
/// </summary>
public sealed class UITweener : Component
{
    public const string ForwardFinishCall = "ForwardFinish";
    public const string ReserveFinishCall = "ReserveFinish";

    public enum ANIM
    {
        NONE = 0,
        MOVE_LEFT = 1,
        MOVE_RIGHT = 2,
        MOVE_UP = 3,
        MOVE_DOWN = 4,
        SCALE = 5,
        FADE = 6,
    }

    public bool AutoPlay;
    public bool HideInFinish;
    public CanvasGroup? Root;
    public List<AnimUISetup?>? Anims = new();
    /// <summary>
    /// Local position that move entries are offset from. They never start from where the node
    /// currently is, so repeated plays do not drift.
    /// </summary>
    public Vector3 originPos;
    public readonly EventRelay OnForwardFinish = new();
    public readonly EventRelay OnReserveFinish = new();

    private Action? forwardFinish;
    private Action? reserveFinish;
    private Action? hide;

    /// <summary>The longest delay plus duration of the entries; 0 when there are none.</summary>
    public float MaxDuration
    {
        get
        {
            float max = 0f;
            if (Anims is null)
            {
                return max;
            }

            foreach (AnimUISetup? a in Anims)
            {
                if (a is not null)
                {
                    // Delays count from the start of the play, so entries overlap rather than add
                    // up: 0.2 + 0.3 and 0 + 0.4 give 0.5, not 0.9.
                    max = MathF.Max(max, a.Delay + a.Duration);
                }
            }

            return max;
        }
    }

    public void AnimIn()
    {
        // An entry's start value is written only after its delay, so without this snap the element
        // would stand in its old state until then.
        Reset();
        PlayAnim(true);
    }

    public void AnimOut()
    {
        Complete();
        PlayAnim(false);
    }

    public void PlayAnim(bool forward)
    {
        Root?.KillTweens();
        if (Anims is null || Anims.Count == 0)
        {
            // Without entries there is nothing to wait for, so the finish runs inside this call.
            if (forward)
            {
                ForwardFinish();
            }
            else
            {
                ReserveFinish();
            }

            return;
        }

        foreach (AnimUISetup? info in Anims)
        {
            if (info is null)
            {
                continue;
            }

            // An entry of kind NONE starts no routine, yet its delay and duration still count in
            // MaxDuration and can postpone the finish.
            switch (info.Anim)
            {
                case ANIM.MOVE_LEFT or ANIM.MOVE_RIGHT or ANIM.MOVE_UP or ANIM.MOVE_DOWN:
                    StartRoutine(Move(info, forward));
                    break;
                case ANIM.SCALE:
                    StartRoutine(Scale(info, forward));
                    break;
                case ANIM.FADE:
                    StartRoutine(Fade(info, forward));
                    break;
            }
        }

        // Drops a finish still pending from an earlier play, so a forward end is not reported in
        // the middle of a reverse play.
        CancelInvoke();
        forwardFinish ??= ForwardFinish;
        reserveFinish ??= ReserveFinish;
        if (forward)
        {
            Invoke(ForwardFinishCall, forwardFinish, MaxDuration);
        }
        else
        {
            Invoke(ReserveFinishCall, reserveFinish, MaxDuration);
        }
    }

    /// <summary>Snaps to every entry's "from" state.</summary>
    public void Reset() => Snap(from: true);

    /// <summary>Snaps to every entry's "to" state.</summary>
    public void Complete() => Snap(from: false);

    public void ForwardFinish()
    {
        // Listeners run before the snap, so a position, scale or alpha they set on Root is
        // overwritten where an entry drives it.
        OnForwardFinish.Dispatch();
        Complete();
    }

    public void ReserveFinish()
    {
        OnReserveFinish.Dispatch();
        Reset();
    }

    /// <summary>
    /// The end values are distances along the entry's direction. MOVE_LEFT from 300 to 0 starts 300
    /// units left of originPos and slides right onto it; in reverse it leaves to the left again.
    /// </summary>
    public IEnumerator Move(AnimUISetup info, bool forward)
    {
        (float v1, float v2) = Ends(info, forward);
        yield return Yielders.Get(info.Delay);
        // Root is looked up after the wait, because it may have been cleared during the delay.
        SceneNode? node = Root?.Node;
        if (node is null)
        {
            yield break;
        }

        Vector3 direction = Direction(info.Anim);
        node.LocalPosition = originPos + (direction * v1);
        node.TweenLocalPosition(originPos + (direction * v2), info.Duration).OnComplete(HideAction());
    }

    public IEnumerator Scale(AnimUISetup info, bool forward)
    {
        (float v1, float v2) = Ends(info, forward);
        yield return Yielders.Get(info.Delay);
        SceneNode? node = Root?.Node;
        if (node is null)
        {
            yield break;
        }

        node.LocalScale = new Vector3(v1);
        node.TweenScale(v2, info.Duration).OnComplete(HideAction());
    }

    public IEnumerator Fade(AnimUISetup info, bool forward)
    {
        (float v1, float v2) = Ends(info, forward);
        yield return Yielders.Get(info.Delay);
        if (Root is null)
        {
            yield break;
        }

        Root.Alpha = v1;
        Root.TweenAlpha(v2, info.Duration).OnComplete(HideAction());
    }

    protected override void OnEnable()
    {
        if (AutoPlay)
        {
            Reset();
            PlayAnim(true);
        }
    }

    private static (float V1, float V2) Ends(AnimUISetup info, bool forward) =>
        forward ? (info.ValueFrom, info.ValueTo) : (info.ValueTo, info.ValueFrom);

    private static Vector3 Direction(ANIM anim) => anim switch
    {
        ANIM.MOVE_LEFT => new Vector3(-1f, 0f, 0f),
        ANIM.MOVE_RIGHT => new Vector3(1f, 0f, 0f),
        ANIM.MOVE_UP => new Vector3(0f, 1f, 0f),
        ANIM.MOVE_DOWN => new Vector3(0f, -1f, 0f),
        _ => Vector3.Zero,
    };

    /// <summary>
    /// One delegate serves the tweens of all entries in both directions. With HideInFinish set, the
    /// first tween to complete switches off this component's own node, which need not be Root's.
    /// </summary>
    private Action HideAction() => hide ??= () =>
    {
        if (HideInFinish)
        {
            Node.SetActive(false);
        }
    };

    /// <summary>
    /// Running tweens are killed first, or they would write over the snapped values on their next
    /// step. Entries are applied in list order and each sets an absolute value, so of two entries
    /// of the same kind the later one decides.
    /// </summary>
    private void Snap(bool from)
    {
        Root?.KillTweens();
        if (Anims is null || Root is null)
        {
            return;
        }

        foreach (AnimUISetup? info in Anims)
        {
            if (info is null)
            {
                continue;
            }

            float v = from ? info.ValueFrom : info.ValueTo;
            switch (info.Anim)
            {
                case ANIM.MOVE_LEFT or ANIM.MOVE_RIGHT or ANIM.MOVE_UP or ANIM.MOVE_DOWN:
                    Root.Node.LocalPosition = originPos + (Direction(info.Anim) * v);
                    break;
                case ANIM.SCALE:
                    Root.Node.LocalScale = new Vector3(v);
                    break;
                case ANIM.FADE:
                    Root.Alpha = v;
                    break;
            }
        }
    }
}
