using Brickway.Engine.SceneGraph;

namespace Brickway.Game.Core.Helpers;

/// <summary>Small helpers shared by the screens and the world. This part: showing and hiding groups of nodes.</summary>
public static class GameHelper
{
    /// <summary>
    /// The layer a panel's name calls for, by the words in it and in this order: "Screen", then "Popup", then
    /// "Noti"; anything else has none. Case matters, so "PopupNointernet" is a popup.
    /// </summary>
    public static UI.PANEL_TYPE GetPanelType(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Contains("Screen", StringComparison.Ordinal))
        {
            return UI.PANEL_TYPE.SCREEN;
        }

        if (key.Contains("Popup", StringComparison.Ordinal))
        {
            return UI.PANEL_TYPE.POPUP;
        }

        return key.Contains("Noti", StringComparison.Ordinal) ? UI.PANEL_TYPE.NOTIFICATION : UI.PANEL_TYPE.NONE;
    }

    /// <summary>Shows (<paramref name="on"/>) or hides every node, in order; missing entries are skipped.</summary>
    public static void SetActive(SceneNode?[]? list, bool on)
    {
        if (list is null)
        {
            return;
        }

        foreach (SceneNode? node in list)
        {
            node?.SetActive(on);
        }
    }

    public static void SetActive(IReadOnlyList<SceneNode?>? list, bool on)
    {
        if (list is null)
        {
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            list[i]?.SetActive(on);
        }
    }

    /// <summary>Gives every child of <paramref name="parent"/> the state <paramref name="on"/>, except the child at <paramref name="exception"/>, which gets the opposite.</summary>
    public static void SetChildActive(SceneNode? parent, bool on, int exception)
    {
        if (parent is null)
        {
            return;
        }

        for (int i = 0; i < parent.ChildCount; i++)
        {
            parent.GetChild(i).SetActive(i == exception ? !on : on);
        }
    }
}
