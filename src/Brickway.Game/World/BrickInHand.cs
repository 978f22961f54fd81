using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Agents;

namespace Brickway.Game.World;

/// <summary>One piece of the stack a runner carries; only its colour changes.</summary>
public sealed class BrickInHand : Component
{
    public MeshRenderer? mesh;
    public SlotMark? mark;

    public void Init(TypePlayer type)
    {
        mesh ??= Node.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (mesh is not null)
        {
            mesh.Material = MapController.Instance!.GetMaterialBrick(type);
        }

        mark?.Show(type);
    }
}
