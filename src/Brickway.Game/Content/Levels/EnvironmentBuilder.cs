using System.Numerics;
using Brickway.Engine;
using Brickway.Engine.Rendering;
using Brickway.Game.Core;
using Brickway.Game.World;

namespace Brickway.Game.Content.Levels;

/// <summary>
/// Builds an environment scene from its data file: floors, water, bridges with rails, the finish with its podium,
/// obstacles and scenery. Everything is read and checked before the first node is made.
/// </summary>
public static class EnvironmentBuilder
{
    /// <summary>Thickness of a floor's top slab; the cliff below it reaches into the water.</summary>
    public const float SlabThickness = 0.6f;

    public static void Build(Scene scene, LevelFile level)
    {
        SceneNode root = scene.CreateNode("Environment");
        MapData map = root.AddComponent<MapData>();
        map.mapName = level.Name;
        map.listPlayerPosStart.AddRange(level.Starts);
        map.listPlayerPosWin.AddRange(level.Podium);
        foreach (KeyValuePair<int, IReadOnlyDictionary<int, IReadOnlyList<Vector3>>> diff in level.Boxes)
        {
            var byFloor = new Dictionary<int, List<Vector3>>();
            for (int f = 0; f < level.Floors.Count; f++)
            {
                byFloor[f] = new List<Vector3>(diff.Value[f]);
            }

            map.dicBoxAll[diff.Key] = byFloor;
        }

        for (int f = 0; f < level.Floors.Count; f++)
        {
            Floor(root, level, level.Floors[f], "Floor" + f, level.Theme.Floor[f], FloorTag(f));
        }

        Floor(root, level, level.Finish, "Finish", level.Theme.Finish, GameConst.DESTINATION);
        Water(root, level);
        for (int i = 0; i < level.Bridges.Count; i++)
        {
            map.listHandRail.Add(Bridge(root, level, i));
        }

        Podium(root, level);
        Decor(root, level);
    }

    public static string FloorTag(int floor) => floor switch
    {
        0 => GameConst.GROUND1,
        1 => GameConst.GROUND2,
        _ => GameConst.GROUND3,
    };

    private static void Floor(SceneNode root, LevelFile level, FloorArea area, string name, Color top, string tag)
    {
        SceneNode node = NodeBuilder.Mesh(root, name, MeshKind.Cube, area.Center - new Vector3(0f, SlabThickness / 2f, 0f), new Vector3(area.Width, SlabThickness, area.Depth), top);
        node.Tag = tag;

        // A darker cliff under the top slab, a little inset, gives the floors their edge shading.
        float cliffTop = area.Y - SlabThickness;
        float cliffHeight = cliffTop - level.WaterY + 1f;
        var cliffCenter = new Vector3(area.Center.X, cliffTop - (cliffHeight / 2f), area.Center.Z);
        NodeBuilder.Mesh(root, name + "Cliff", MeshKind.Cube, cliffCenter, new Vector3(area.Width - 0.3f, cliffHeight, area.Depth - 0.3f), level.Theme.Edge);
    }

    private static void Water(SceneNode root, LevelFile level)
    {
        FloorArea last = level.Finish;
        float midZ = (level.Floors[0].MinZ + last.MaxZ) / 2f;
        SceneNode water = NodeBuilder.Mesh(root, GameConst.WATER_PLANE, MeshKind.Plane, new Vector3(0f, level.WaterY, midZ), new Vector3(400f, 1f, 400f), level.Theme.Water);
        water.GetComponent<MeshRenderer>()!.Material.Unlit = level.Theme.WaterGlows;
    }

    private static BridgeHandrail Bridge(SceneNode root, LevelFile level, int index)
    {
        BridgePlan plan = level.Bridges[index];
        FloorArea below = level.Floors[plan.From];
        SceneNode bridge = root.CreateChild("Bridge" + index);
        bridge.Position = new Vector3(plan.X, below.Y, below.MaxZ);
        BridgeHandrail handrail = bridge.AddComponent<BridgeHandrail>();
        handrail.index = plan.From;
        float rise = level.StepRise;
        float run = level.StepRun;
        float width = level.StepWidth;
        for (int s = 0; s < plan.Steps; s++)
        {
            var center = new Vector3(0f, (rise * s) + (rise / 2f), (run * s) + (run / 2f));
            SceneNode step = NodeBuilder.Mesh(bridge, "Step" + s, MeshKind.Cube, center, new Vector3(width, rise, run), Palette.Slots[0]);
            step.Layer = Layers.BridgeStep;
            BridgeStep piece = step.AddComponent<BridgeStep>();
            piece.meshRenderer = step.GetComponent<MeshRenderer>();
            piece.meshRenderer!.Shown = false;
            handrail.listStep.Add(piece);
        }

        // Rails: a sloped bar on posts at either side.
        float length = plan.Steps * run;
        float height = plan.Steps * rise;
        float slope = MathF.Atan2(height, length) * MathUtil.Rad2Deg;
        float barLength = MathF.Sqrt((length * length) + (height * height));
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * ((width / 2f) + 0.08f);
            SceneNode bar = NodeBuilder.Mesh(bridge, side < 0 ? "RailLeft" : "RailRight", MeshKind.Cube, new Vector3(x, (height / 2f) + 0.9f, length / 2f), new Vector3(0.14f, 0.14f, barLength), level.Theme.Rail);
            bar.LocalEulerAngles = new Vector3(-slope, 0f, 0f);
            int posts = Math.Max(2, plan.Steps / 4 + 1);
            for (int p = 0; p < posts; p++)
            {
                float t = p / (float)(posts - 1);
                NodeBuilder.Mesh(bridge, "Post", MeshKind.Cube, new Vector3(x, (t * height) + 0.45f, t * length), new Vector3(0.1f, 0.9f, 0.1f), level.Theme.Rail);
            }
        }

        SceneNode goal = bridge.CreateChild("Goal");
        goal.LocalPosition = new Vector3(0f, height, length + 0.6f);
        handrail.Goal = goal;
        return handrail;
    }

    private static void Podium(SceneNode root, LevelFile level)
    {
        float[] heights = { 0.9f, 0.6f, 0.35f };
        for (int i = 0; i < 3; i++)
        {
            Vector3 spot = level.Podium[i];
            NodeBuilder.Mesh(root, "Podium" + i, MeshKind.Cube, spot + new Vector3(0f, heights[i] / 2f, 0f), new Vector3(1.8f, heights[i], 1.8f), i == 0 ? Palette.Slots[4] : Palette.Slots[0]);
        }
    }

    private static void Decor(SceneNode root, LevelFile level)
    {
        for (int i = 0; i < level.Decor.Count; i++)
        {
            DecorPlan d = level.Decor[i];
            SceneNode node = root.CreateChild("Decor" + i);
            node.Position = d.Position;
            node.LocalScale = new Vector3(d.Scale);
            if (d.Kind == "tree")
            {
                NodeBuilder.Mesh(node, "Trunk", MeshKind.Cylinder, new Vector3(0f, 1f, 0f), new Vector3(0.5f, 2f, 0.5f), level.Theme.Trunk);
                NodeBuilder.Mesh(node, "Crown", MeshKind.Sphere, new Vector3(0f, 2.8f, 0f), new Vector3(2.2f, 2.4f, 2.2f), level.Theme.Decor);
            }
            else
            {
                NodeBuilder.Mesh(node, "Rock", MeshKind.Sphere, new Vector3(0f, 0.6f, 0f), new Vector3(2.4f, 1.6f, 2f), level.Theme.Decor);
            }
        }
    }
}
