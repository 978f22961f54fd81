using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Agents;

namespace Brickway.Game.World;

/// <summary>One step of a bridge: invisible but solid until a runner pays a brick to paint it in its colour.</summary>
public sealed class BridgeStep : Component
{
    public MeshRenderer? meshRenderer;
    public SlotMark? mark;
    public TypePlayer typeBridge;
    public int index;
    public int indexHandrail;
    public BridgeHandrail? handRail;

    /// <summary>Back to unpainted and hidden, as step <paramref name="id"/> of <paramref name="hr"/>.</summary>
    public void SetDefault(BridgeHandrail hr, int id, int indexHr)
    {
        if (meshRenderer is not null)
        {
            meshRenderer.Shown = false;
        }

        mark?.Show(TypePlayer.NONE);

        handRail = hr;
        typeBridge = TypePlayer.NONE;
        index = id;
        indexHandrail = indexHr;
    }

    /// <summary>Paints the step (over any earlier colour) and shows it.</summary>
    public void ChangeBridge(TypePlayer typeChange)
    {
        typeBridge = typeChange;
        if (meshRenderer is not null)
        {
            meshRenderer.Shown = true;
            meshRenderer.Material = MapController.Instance!.GetMaterialBrick(typeChange);
        }

        mark?.Show(typeChange);
    }

    /// <summary>True when the step above this one is already in <paramref name="typeCheck"/>'s colour.</summary>
    public bool CanMove(TypePlayer typeCheck) => handRail is not null && handRail.CanMove(index, typeCheck);
}
