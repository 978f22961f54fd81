/*
 * Starts the active tweeners of its list in one call and sends one finish signal for the whole
 * set. Forward play snaps each tweener to its start state before playing it, reverse play to its
 * end state. The finish does not listen to the tweeners: it is a delayed call timed by the longest
 * duration in the list, while each tweener still dispatches its own relays and snaps itself.
 */
using Brickway.Engine.Events;
using Brickway.Engine.SceneGraph;

namespace Brickway.Game.UI;

/// <summary>Plays a set of tweeners together and reports when the longest of them is done.</summary>
public sealed class UITweenPlayer : Component
{
    public const string ForwardFinishCall = "ForwardFinish";
    public const string ReserveFinishCall = "ReserveFinish";

    public bool AutoPlay;
    public List<UITweener?>? ListTween = new();
    public readonly EventRelay OnForwardFinish = new();
    public readonly EventRelay OnReserveFinish = new();

    private Action? forwardFinish;
    private Action? reserveFinish;

    /// <summary>The longest of the listed tweeners, played or not; 0 when there are none.</summary>
    public float MaxDuration
    {
        get
        {
            float max = 0f;
            if (ListTween is null)
            {
                return max;
            }

            foreach (UITweener? t in ListTween)
            {
                if (t is not null)
                {
                    max = MathF.Max(max, t.MaxDuration);
                }
            }

            return max;
        }
    }

    public void PlayForward()
    {
        if (ListTween is null || ListTween.Count == 0)
        {
            // With nothing to play, listeners are told before this method returns, so they must
            // subscribe before the call.
            OnForwardFinish.Dispatch();
            return;
        }

        foreach (UITweener? t in ListTween)
        {
            if (t is not null && t.Node.ActiveSelf)
            {
                t.Reset();
                t.PlayAnim(true);
            }
        }

        forwardFinish ??= ForwardFinish;
        // Inactive tweeners are skipped above but still count here: with an active one of 0.4 s
        // and an inactive one of 1 s, the finish comes after 1 s.
        Invoke(ForwardFinishCall, forwardFinish, MaxDuration);
    }

    public void PlayReserve()
    {
        if (ListTween is null || ListTween.Count == 0)
        {
            OnReserveFinish.Dispatch();
            return;
        }

        foreach (UITweener? t in ListTween)
        {
            if (t is not null && t.Node.ActiveSelf)
            {
                t.Complete();
                t.PlayAnim(false);
            }
        }

        reserveFinish ??= ReserveFinish;
        Invoke(ReserveFinishCall, reserveFinish, MaxDuration);
    }

    public void ForwardFinish() => OnForwardFinish.Dispatch();

    public void ReserveFinish() => OnReserveFinish.Dispatch();

    /// <summary>
    /// Runs at each enabling, so an AutoPlay set plays again whenever it is shown again.
    /// </summary>
    protected override void OnEnable()
    {
        if (AutoPlay)
        {
            PlayForward();
        }
    }
}
