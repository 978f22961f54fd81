using Brickway.Engine.Events;

namespace Brickway.Engine.UI;

/// <summary>A button: its click listeners run on a pointer click, or on Enter, Space or the pad's south button when it has focus.</summary>
public sealed class Button : Selectable
{
    public EventRelay OnClick { get; } = new();

    /// <summary>Clicks it as the player would: nothing happens while it is not interactable.</summary>
    public override void Submit()
    {
        if (IsActiveAndEnabled && Interactable && IsInteractableInHierarchy)
        {
            OnClick.Dispatch();
        }
    }
}
