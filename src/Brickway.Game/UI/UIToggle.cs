using Brickway.Engine.Events;
using Brickway.Engine.SceneGraph;

namespace Brickway.Game.UI;

/// <summary>A radio-style choice of a <see cref="UIToggleGroup"/>: its objects show while it is on.</summary>
public sealed class UIToggle : Component
{
    public UIToggleGroup? group;
    public List<SceneNode?> toggleObj = new();
    public readonly EventRelay OnToggleEvent = new();

    /// <summary>Makes this the group's chosen toggle (bound to its button).</summary>
    public void Select() => group?.Select(this);

    public void Toggle(bool on)
    {
        foreach (SceneNode? obj in toggleObj)
        {
            obj?.SetActive(on);
        }

        if (on)
        {
            OnToggleEvent.Dispatch();
        }
    }
}
