using System.Numerics;
using Brickway.Engine.Events;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.Tweening;
using Brickway.Engine.UI;

namespace Brickway.Game.UI;

/// <summary>
/// Base of every screen and popup: the entrance and exit transitions (slide, fade or scale), their completion
/// events, timed self-closing, the hooks for listeners, and the hand-back to the panel manager on close. A panel is
/// made once by <see cref="GUIManager"/> and then only hidden and shown again. Its node carries a focus scope, so
/// the keyboard and a gamepad reach its buttons; <see cref="PrimaryButton"/> and <see cref="CloseButton"/> say
/// which one Enter and Esc press.
/// </summary>
public class UIPanel : Component
{
    public const string CloseCall = "Close";

    protected GUIManager? Gui;

    public bool unscaleTime;
    public ANIM_IN animIn = ANIM_IN.NONE;
    public float animInTime = 0.5f;
    public float delayAnimIn;
    public readonly EventRelay animInCompletedEvent = new();
    public ANIM_OUT animOut = ANIM_OUT.NONE;
    public float animOutTime = 0.5f;
    public readonly EventRelay animOutCompletedEvent = new();

    /// <summary>The element that slides and scales; at rest its local position is zero and its scale 1.</summary>
    public RectTransform? Root;

    /// <summary>One alpha for the whole panel; every fade needs it.</summary>
    public CanvasGroup? RootGraphic;

    public bool isUseCloseSound = true;

    protected bool isInited;

    private Action? close;
    private Action? animInComplete;
    private Action? animOutComplete;
    private FocusScope? scope;

    /// <summary>Pressed by Enter (and the pad's south button) when no button has focus.</summary>
    public Selectable? PrimaryButton
    {
        get => Scope.Primary;
        set => Scope.Primary = value;
    }

    /// <summary>The back or close button, pressed by Esc (and the pad's east button).</summary>
    public Selectable? CloseButton
    {
        get => Scope.Cancel;
        set => Scope.Cancel = value;
    }

    /// <summary>Whether Esc presses <see cref="CloseButton"/>; when not, only the pad's east button does and Esc pauses.</summary>
    public bool EscapeCloses
    {
        get => Scope.EscapeCancels;
        set => Scope.EscapeCancels = value;
    }

    private FocusScope Scope => scope ??= GetComponent<FocusScope>() ?? AddComponent<FocusScope>();

    public virtual UI_PANEL GetID() => UI_PANEL.NONE;

    /// <summary>
    /// How every panel's own appear begins: false when the panel is up already (there is nothing more to do), else
    /// it comes in, with no timed close, and true.
    /// </summary>
    protected bool Appear()
    {
        if (isInited)
        {
            return false;
        }

        OnAppear(0f);
        return true;
    }

    /// <summary>Resets a running exit, plays the entrance, schedules a timed close when asked, registers listeners.</summary>
    public virtual void OnAppear(float dismissTimer)
    {
        if (RootGraphic is not null)
        {
            RootGraphic.Alpha = 1f;
            RootGraphic.Interactable = true;
            RootGraphic.KillTweens();
        }

        if (Root is null)
        {
            throw new InvalidOperationException($"The panel {GetType().Name} has no root element and cannot appear.");
        }

        Root.Node.LocalScale = Vector3.One;
        Root.Node.KillTweens();
        if (isInited)
        {
            return;
        }

        AnimIn();
        if (dismissTimer > 0f)
        {
            ScheduleClose(dismissTimer);
        }

        RegisterEvent();
    }

    public void AnimIn()
    {
        if (animIn == ANIM_IN.NONE)
        {
            return;
        }

        animInComplete ??= OnAnimInComplete;
        (float w, float h) = MotionSize();
        float t = animInTime;
        switch (animIn)
        {
            case ANIM_IN.FROM_TOP:
                Slide(new Vector3(0f, h, 0f), Root!.Node.TweenLocalPositionY(0f, t));
                break;
            case ANIM_IN.FROM_LEFT:
                Slide(new Vector3(-w, 0f, 0f), Root!.Node.TweenLocalPositionX(0f, t));
                break;
            case ANIM_IN.FROM_RIGHT:
                Slide(new Vector3(w, 0f, 0f), Root!.Node.TweenLocalPositionX(0f, t));
                break;
            case ANIM_IN.FROM_BOT:
                Slide(new Vector3(0f, -h, 0f), Root!.Node.TweenLocalPositionY(0f, t));
                break;
            case ANIM_IN.FADE_ALPHA:
                if (RootGraphic is not null)
                {
                    RootGraphic.Alpha = 0f;
                    InTime(RootGraphic.TweenAlpha(1f, t)).OnComplete(animInComplete);
                }

                break;
            case ANIM_IN.FROM_SCALE:
                Root!.Node.LocalScale = new Vector3(1f - (0.06f * Motion));
                InTime(Root.Node.TweenScale(1f, t)).OnComplete(animInComplete);
                FadeIn(t);
                break;
        }
    }

    /// <summary>1 as designed; 0 with reduced motion, where panels keep their timing but neither slide nor grow.</summary>
    private float Motion => Runtime.Display.ReducedMotion ? 0f : 1f;

    /// <summary>How far the panel slides in and out: the window's size, or nothing with reduced motion.</summary>
    private (float W, float H) MotionSize()
    {
        (float w, float h) = DisplaySize();
        return (w * Motion, h * Motion);
    }

    public virtual void OnAnimInComplete() => animInCompletedEvent.Dispatch();

    /// <summary>Back to the previous screen (bound to back buttons).</summary>
    public void GoBack() => Gui?.GoBackLastScreen();

    public virtual void Close() => Close(true);

    /// <summary>Unregisters, plays the exit (or hides), leaves the manager's popup lists when <paramref name="dismiss"/>, and lets the popup queue go on.</summary>
    public void Close(bool dismiss)
    {
        OnDisappear();
        CloseImmediately();
        if (dismiss)
        {
            Gui?.Dismiss(this);
        }

        Gui?.CheckPopupQueue();
    }

    public virtual void OnDisappear()
    {
        UnregisterEvent();
        isInited = false;
    }

    /// <summary>The exit when there is one (the panel hides when it ends); otherwise hidden now, with its pending calls cancelled.</summary>
    public void CloseImmediately()
    {
        // A panel on its way out takes no press: a button pressed during its exit would act for a panel already gone.
        if (RootGraphic is not null)
        {
            RootGraphic.Interactable = false;
        }

        if (animOut != ANIM_OUT.NONE)
        {
            AnimOut();
            return;
        }

        CancelInvoke();
        Hide();
    }

    /// <summary>Closes the panel through its own <see cref="Close()"/> after <paramref name="timer"/> seconds of game time; a later call replaces an earlier one.</summary>
    public virtual void ScheduleClose(float timer)
    {
        CancelInvoke(CloseCall);
        close ??= Close;
        Invoke(CloseCall, close, timer);
    }

    public void AnimOut()
    {
        if (animOut == ANIM_OUT.NONE)
        {
            return;
        }

        animOutComplete ??= OnAnimOutComplete;
        (float w, float h) = MotionSize();
        float t = animOutTime;
        switch (animOut)
        {
            case ANIM_OUT.TO_TOP:
                OutTime(Root!.Node.TweenLocalPositionY(0.25f * h, t)).OnComplete(animOutComplete);
                FadeOut(t);
                break;
            case ANIM_OUT.TO_LEFT:
                OutTime(Root!.Node.TweenLocalPositionX(-0.25f * w, t)).OnComplete(animOutComplete);
                FadeOut(t);
                break;
            case ANIM_OUT.TO_RIGHT:
                OutTime(Root!.Node.TweenLocalPositionX(0.25f * w, t)).OnComplete(animOutComplete);
                FadeOut(t);
                break;
            case ANIM_OUT.TO_BOT:
                OutTime(Root!.Node.TweenLocalPositionY(-0.25f * h, t)).OnComplete(animOutComplete);
                FadeOut(t);
                break;
            case ANIM_OUT.FADE_ALPHA:
                if (RootGraphic is not null)
                {
                    RootGraphic.Alpha = 1f;
                    OutTime(RootGraphic.TweenAlpha(0f, t)).OnComplete(animOutComplete);
                }

                break;
            case ANIM_OUT.TO_SCALE:
                Root!.Node.LocalScale = Vector3.One;

                // The shrink always runs on game time, whatever the panel's own time mode.
                Root.Node.TweenScale(1f - (0.06f * Motion), t).OnComplete(animOutComplete);
                FadeOut(t);
                break;
        }
    }

    public virtual void OnAnimOutComplete()
    {
        animOutCompletedEvent.Dispatch();
        CancelInvoke();
        Hide();
    }

    public virtual void Hide() => Node.SetActive(false);

    public virtual void RegisterEvent()
    {
    }

    public virtual void UnregisterEvent()
    {
    }

    /// <summary>
    /// Whether the keyboard and the pad act on this panel while it is the top one. A notice that offers nothing to
    /// press says no, so the keys go on reaching the screen below it.
    /// </summary>
    protected virtual bool TakesKeys => true;

    protected override void OnCreate()
    {
        Gui = GUIManager.Instance;

        // A panel on one of the manager's layers is a place the keys act on; a panel inside another is part of it.
        if (TakesKeys && Node.Parent?.GetComponent<Canvas>() is not null)
        {
            _ = Scope;
        }
    }

    /// <summary>
    /// How far the slides travel: the size of the canvas the panel lives on, so a panel comes in from just beyond the
    /// window's edge at any window size.
    /// </summary>
    private (float W, float H) DisplaySize()
    {
        Rect canvas = UILayout.CanvasRect(Runtime.Display);
        return (canvas.Width, canvas.Height);
    }

    private void Slide(Vector3 from, Tween move)
    {
        Root!.Node.LocalPosition = from;

        // The tween reads its start when it begins (after the delay): from the placement just set.
        InTime(move).OnComplete(animInComplete);
        FadeIn(animInTime);
    }

    private void FadeIn(float t)
    {
        if (RootGraphic is not null)
        {
            RootGraphic.Alpha = 0f;
            InTime(RootGraphic.TweenAlpha(1f, 0.75f * t));
        }
    }

    private void FadeOut(float t)
    {
        if (RootGraphic is not null)
        {
            RootGraphic.Alpha = 1f;
            OutTime(RootGraphic.TweenAlpha(0f, 0.75f * t));
        }
    }

    private Tween InTime(Tween tween) => tween.SetDelay(delayAnimIn).SetUnscaled(RealTime);

    private Tween OutTime(Tween tween) => tween.SetUnscaled(RealTime);

    /// <summary>
    /// Transitions run on real time when the panel asks for it, and whenever game time stands still as they start
    /// (a pause, a full-screen ad): on game time they would never move, leaving an invisible panel taking presses.
    /// </summary>
    private bool RealTime => unscaleTime || Time.TimeScale <= 0f;
}
