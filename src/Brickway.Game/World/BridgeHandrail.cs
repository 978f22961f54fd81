using Brickway.Engine.SceneGraph;
using Brickway.Game.Agents;

namespace Brickway.Game.World;

/// <summary>A staircase from a floor to the next one (or to the finish). Its node stands at the foot of the stairs.</summary>
public sealed class BridgeHandrail : Component
{
    /// <summary>The floor the bridge rises from.</summary>
    public int index;

    /// <summary>Steps from the bottom to the top.</summary>
    public readonly List<BridgeStep> listStep = new();

    /// <summary>The point at the top end; bots walk toward it while building.</summary>
    public SceneNode? Goal;

    /// <summary>Optional object hidden when the bridge is set up.</summary>
    public SceneNode? Road;

    /// <summary>Every step unpainted and hidden.</summary>
    public void Init()
    {
        for (int i = 0; i < listStep.Count; i++)
        {
            listStep[i].SetDefault(this, i, index);
        }

        Road?.SetActive(false);
    }

    /// <summary>True exactly when there is a step above <paramref name="index"/> and it has colour <paramref name="typeCheck"/>.</summary>
    public bool CanMove(int index, TypePlayer typeCheck) => index >= -1 && index + 1 < listStep.Count && listStep[index + 1].typeBridge == typeCheck;

    /// <summary>The whole bridge in one colour, bottom to top.</summary>
    public void CompleteAllStep(TypePlayer typePlayer)
    {
        foreach (BridgeStep step in listStep)
        {
            step.ChangeBridge(typePlayer);
        }
    }
}
