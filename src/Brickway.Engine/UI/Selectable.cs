using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.UI;

/// <summary>
/// Something on the interface the player can point at, press and reach with Tab, the arrows or a gamepad. Its
/// target graphic takes a tint for each state (normal, hover, pressed, disabled) with a short fade, and it shrinks a
/// little while pressed. The interface pass (<see cref="InterfaceSystem"/>) decides hover, press, click and focus.
/// </summary>
public abstract class Selectable : Component
{
    private bool interactable = true;
    private Rendering.Color shownTint = Rendering.Color.White;
    private float shownScale = 1f;

    /// <summary>Whether it reacts; a disabled one ignores the pointer and the keys and takes the disabled tint.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>The image that takes the state tints (the element's own image when none is set).</summary>
    public UIImage? TargetGraphic { get; set; }

    public Rendering.Color NormalTint { get; set; } = Rendering.Color.White;

    public Rendering.Color HoverTint { get; set; } = new(1.08f, 1.08f, 1.08f);

    public Rendering.Color PressedTint { get; set; } = new(0.82f, 0.82f, 0.82f);

    public Rendering.Color DisabledTint { get; set; } = new(0.62f, 0.62f, 0.66f, 0.75f);

    /// <summary>Seconds a tint change takes.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>Size while pressed, as a share of its own.</summary>
    public float PressScale { get; set; } = 0.94f;

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>Interactable itself and under no canvas group that turns interaction off (as of the last interface pass).</summary>
    public bool IsInteractableInHierarchy { get; internal set; } = true;

    public bool HasFocus => ReferenceEquals(Runtime.Interface.Focused, this);

    /// <summary>Can Tab and the arrows stop here.</summary>
    public virtual bool Focusable => true;

    internal int SeenInPass { get; set; } = -1;

    /// <summary>Enter, Space or the gamepad's south button while it has focus (or as its panel's primary button).</summary>
    public virtual void Submit()
    {
    }

    /// <summary>A press and release over it with the pointer.</summary>
    protected internal virtual void OnPointerClick(Vector2 screenPoint) => Submit();

    protected internal virtual void OnPointerDown(Vector2 screenPoint)
    {
    }

    protected internal virtual void OnPointerDrag(Vector2 screenPoint)
    {
    }

    protected internal virtual void OnFocusGained()
    {
    }

    protected internal virtual void OnFocusLost()
    {
    }

    /// <summary>Keys while it has focus, before the panel's navigation sees them; true when it used them.</summary>
    protected internal virtual bool HandleKeys(InputState input) => false;

    /// <summary>Whether it holds the keyboard (a text field being edited): then navigation keys edit instead.</summary>
    public virtual bool CapturesKeyboard => false;

    /// <summary>Whether Tab still moves the focus on after <see cref="HandleKeys"/> took this frame's keys.</summary>
    public virtual bool PassesTab => true;

    protected override void OnEnable() => Runtime.Registry<Selectable>().Add(this);

    protected override void OnDisable()
    {
        Runtime.Registry<Selectable>().Remove(this);
        IsHovered = false;
        IsPressed = false;
        Runtime.Interface.Forget(this);
        Settle();
    }

    /// <summary>Moves tint and press scale toward the state's over <see cref="FadeDuration"/> of real time.</summary>
    internal void Animate(float unscaledDelta)
    {
        Rendering.Color target = !IsInteractableInHierarchy ? DisabledTint : IsPressed ? PressedTint : IsHovered || HasFocus ? HoverTint : NormalTint;
        float k = FadeDuration <= 0f ? 1f : MathF.Min(1f, unscaledDelta / FadeDuration);
        shownTint = Rendering.Color.Lerp(shownTint, target, k);
        float scaleTarget = IsPressed && IsInteractableInHierarchy ? PressScale : 1f;
        shownScale += (scaleTarget - shownScale) * k;
        Apply();
    }

    private void Settle()
    {
        shownTint = interactable ? NormalTint : DisabledTint;
        shownScale = 1f;
        Apply();
    }

    private void Apply()
    {
        UIImage? graphic = TargetGraphic ?? GetComponent<UIImage>();
        if (graphic is not null)
        {
            graphic.Tint = shownTint;
        }

        RectTransform? rect = GetComponent<RectTransform>();
        if (rect is not null)
        {
            rect.FeedbackScale = shownScale;
        }
    }
}
