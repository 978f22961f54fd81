using Brickway.Engine.SceneGraph;

namespace Brickway.Game.UI;

/// <summary>Radio toggles: selecting one turns it on (again, if it already was) and every other off.</summary>
public sealed class UIToggleGroup : Component
{
    public List<UIToggle> listToggle = new();

    public void Select(UIToggle toggle)
    {
        foreach (UIToggle t in listToggle)
        {
            t.Toggle(ReferenceEquals(t, toggle));
        }
    }
}
