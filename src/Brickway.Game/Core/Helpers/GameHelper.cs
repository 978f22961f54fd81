using Brickway.Engine.SceneGraph;

namespace Brickway.Game.Core.Helpers;

/// <summary>Small helpers shared by the screens and the world. This part: showing and hiding groups of nodes.</summary>
public static class GameHelper
{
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
