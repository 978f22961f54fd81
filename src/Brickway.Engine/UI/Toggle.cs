using System.Numerics;
using Brickway.Engine.Events;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.UI;

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> only one is on. Its check mark shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn;
    private ToggleGroup? group;

    public EventRelay<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on.</summary>
    public SceneNode? Checkmark { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            group?.Register(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without telling the listeners (refreshing a panel from saved settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public override void Submit()
    {
        if (!IsActiveAndEnabled || !Interactable || !IsInteractableInHierarchy)
        {
            return;
        }

        if (group is not null && isOn && !group.AllowSwitchOff)
        {
            return;
        }

        IsOn = !isOn;
    }

    protected internal override void OnPointerClick(Vector2 screenPoint) => Submit();

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            ShowCheck();
            return;
        }

        isOn = value;
        ShowCheck();
        if (value)
        {
            group?.TurnOthersOff(this);
        }

        if (notify)
        {
            OnValueChanged.Dispatch(value);
        }
    }

    private void ShowCheck() => Checkmark?.SetActive(isOn);
}
