using System.Numerics;
using Brickway.Engine.Mathematics;
using Brickway.Engine.Physics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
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

    private static readonly float[] PodiumHeights = { 0.9f, 0.6f, 0.35f };

    public static void Build(Scene scene, LevelFile level)
    {
        SceneNode root = scene.CreateNode("Environment");
        MapData map = root.AddComponent<MapData>();
        map.mapName = level.Name;
        EnvironmentLook look = root.AddComponent<EnvironmentLook>();
        look.sky = level.Theme.Sky;
        look.fog = level.Theme.Fog;
        look.ambient = level.Theme.Ambient;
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

        Mesh cliff = LevelMeshes.CliffSides();
        for (int f = 0; f < level.Floors.Count; f++)
        {
            Floor(root, level, level.Floors[f], "Floor" + f, level.Theme.Floor[f], FloorTag(f), cliff);
            Kerbs(root, level, f);
        }

        Floor(root, level, level.Finish, "Finish", level.Theme.Finish, GameConst.DESTINATION, cliff);
        Water(root, level);
        for (int i = 0; i < level.Bridges.Count; i++)
        {
            map.listHandRail.Add(Bridge(root, level, i));
        }

        Podium(root, level);
        map.tfObstacles = Obstacles(root, level);
        map.mapPicture = MapCamera(root, level);
        map.boxColor = level.Theme.Box;
        map.boxBandColor = level.Theme.BoxBand;
        map.fanColor = level.Theme.Fan;
        map.looseBrickColor = level.Theme.LooseBrick;
        Decor(root, level);
    }

    /// <summary>Height of the podium block at <paramref name="place"/> (0 the winner's); a runner on the podium stands on it.</summary>
    public static float PodiumHeight(int place) => place >= 0 && place < PodiumHeights.Length ? PodiumHeights[place] : 0f;

    public static string FloorTag(int floor) => floor switch
    {
        0 => GameConst.GROUND1,
        1 => GameConst.GROUND2,
        _ => GameConst.GROUND3,
    };

    /// <summary>Of each side of a floor, how far its cliff keeps in under the slab.</summary>
    public const float CliffInset = 0.15f;

    private static void Floor(SceneNode root, LevelFile level, FloorArea area, string name, Color top, string tag, Mesh cliff)
    {
        SceneNode node = NodeBuilder.Mesh(root, name, MeshKind.Cube, area.Center - new Vector3(0f, SlabThickness / 2f, 0f), new Vector3(area.Width, SlabThickness, area.Depth), top);
        node.Tag = tag;
        node.AddComponent<BoxCollider>();

        // A darker cliff under the top slab, a little inset, gives the floors their edge shading. Its top is under the
        // slab and its foot in the water: only its sides are drawn.
        float cliffTop = area.Y - SlabThickness;
        float cliffHeight = cliffTop - level.WaterY + 1f;
        var cliffCenter = new Vector3(area.Center.X, cliffTop - (cliffHeight / 2f), area.Center.Z);
        SceneNode sides = NodeBuilder.Mesh(root, name + "Cliff", MeshKind.Custom, cliffCenter, new Vector3(area.Width - (2f * CliffInset), cliffHeight, area.Depth - (2f * CliffInset)), level.Theme.Edge);
        sides.GetComponent<MeshRenderer>()!.CustomMesh = cliff;
    }

    /// <summary>Thickness of a kerb, inside the floor's edge.</summary>
    public const float KerbThickness = 0.3f;

    /// <summary>Height of the plain wall over a kerb: above the top of a knock-down's arc.</summary>
    public const float KerbWallHeight = 4f;

    /// <summary>Room left open beside a staircase that arrives at a back edge.</summary>
    public const float KerbGapBeside = 0.5f;

    /// <summary>Edge left open beside the foot of a staircase that leaves from a front edge.</summary>
    public const float KerbOpenBesideFoot = 1.25f;

    /// <summary>
    /// Low kerbs around a floor, where a runner knocked down near the brink is stopped instead of thrown into the
    /// water: along the sides, and along the back and the front except where staircases arrive or leave. Beside each
    /// staircase that leaves from the front the edge stays open a little wider, so a fall at the foot of the stairs
    /// is still a fall.
    /// </summary>
    private static void Kerbs(SceneNode root, LevelFile level, int floor)
    {
        float height = level.KerbHeight;
        if (height <= 0f)
        {
            return;
        }

        FloorArea area = level.Floors[floor];
        float y = area.Y + (height / 2f);
        float half = KerbThickness / 2f;
        Kerb(root, $"Floor{floor}KerbLeft", new Vector3(area.MinX + half, y, area.Center.Z), new Vector3(KerbThickness, height, area.Depth), level.Theme.Edge);
        Kerb(root, $"Floor{floor}KerbRight", new Vector3(area.MaxX - half, y, area.Center.Z), new Vector3(KerbThickness, height, area.Depth), level.Theme.Edge);
        EdgeKerbs(root, level, area, floor, $"Floor{floor}KerbBack", area.MinZ + half, floor - 1, KerbGapBeside, y, height);
        EdgeKerbs(root, level, area, floor, $"Floor{floor}KerbFront", area.MaxZ - half, floor, KerbOpenBesideFoot, y, height);
        FootKerbs(root, level, area, floor, area.MaxZ - half, y, height);
    }

    /// <summary>
    /// In the openings beside each staircase's foot, the kerb alone, without the wall over it: a runner walking for
    /// the stairs a little wide is stopped (seen in play: most falls were walks into these openings), while one
    /// knocked down there flies over it into the water, as before.
    /// </summary>
    private static void FootKerbs(SceneNode root, LevelFile level, FloorArea area, int floor, float z, float y, float height)
    {
        float inner = (level.StepWidth / 2f) + 0.3f;
        float outer = (level.StepWidth / 2f) + KerbOpenBesideFoot;
        int piece = 0;
        foreach (BridgePlan b in level.Bridges)
        {
            if (b.From != floor)
            {
                continue;
            }

            for (int side = -1; side <= 1; side += 2)
            {
                float from = Math.Clamp(b.X + (side * inner), area.MinX + KerbThickness, area.MaxX - KerbThickness);
                float to = Math.Clamp(b.X + (side * outer), area.MinX + KerbThickness, area.MaxX - KerbThickness);
                float width = MathF.Abs(to - from);
                if (width > 0.05f)
                {
                    var center = new Vector3((from + to) / 2f, y, z);
                    var size = new Vector3(width, height, KerbThickness);
                    SceneNode kerb = NodeBuilder.Mesh(root, $"Floor{floor}KerbFoot{piece++}", MeshKind.Cube, center, size, level.Theme.Edge);
                    kerb.AddComponent<BoxCollider>();
                }
            }
        }
    }

    /// <summary>Kerb pieces along a back or front edge at <paramref name="z"/>, open at the staircases from <paramref name="bridgesFrom"/>.</summary>
    private static void EdgeKerbs(SceneNode root, LevelFile level, FloorArea area, int floor, string name, float z, int bridgesFrom, float gapBeside, float y, float height)
    {
        var gaps = new List<(float From, float To)>();
        foreach (BridgePlan b in level.Bridges)
        {
            if (b.From == bridgesFrom)
            {
                float w = (level.StepWidth / 2f) + gapBeside;
                gaps.Add((b.X - w, b.X + w));
            }
        }

        gaps.Sort();
        float start = area.MinX + KerbThickness;
        int piece = 0;
        foreach ((float from, float to) in gaps.Append((area.MaxX - KerbThickness, area.MaxX)))
        {
            if (from - start > 0.05f)
            {
                Kerb(root, $"{name}{piece++}", new Vector3((start + from) / 2f, y, z), new Vector3(from - start, height, KerbThickness), level.Theme.Edge);
            }

            start = MathF.Max(start, to);
        }
    }

    /// <summary>
    /// A kerb, and above it a plain wall as high as a knock-down's arc, as the staircases' rails have: a runner thrown
    /// at it is stopped, not lifted over it.
    /// </summary>
    private static void Kerb(SceneNode root, string name, Vector3 center, Vector3 size, Color color)
    {
        NodeBuilder.Mesh(root, name, MeshKind.Cube, center, size, color);
        SceneNode wall = root.CreateChild(name + "Wall");
        float bottom = center.Y - (size.Y / 2f);
        wall.Position = new Vector3(center.X, bottom + (KerbWallHeight / 2f), center.Z);
        wall.AddComponent<BoxCollider>().Size = new Vector3(size.X, KerbWallHeight, size.Z);
    }

    /// <summary>Side of the water's square, in metres, and the squares of its grid along a side.</summary>
    private const float WaterSize = 400f;

    private const int WaterCells = 32;

    /// <summary>How far the swell may take the water before a still picture shows it: a pixel or so where it is nearest the camera.</summary>
    private const float WaterRedrawDistance = 0.02f;

    private static void Water(SceneNode root, LevelFile level)
    {
        FloorArea last = level.Finish;
        float midZ = (level.Floors[0].MinZ + last.MaxZ) / 2f;
        var centre = new Vector3(0f, level.WaterY, midZ);
        SceneNode water = NodeBuilder.Mesh(root, GameConst.WATER_PLANE, MeshKind.Custom, centre, new Vector3(WaterSize, 1f, WaterSize), level.Theme.Water);
        MeshRenderer surfaceLook = water.GetComponent<MeshRenderer>()!;
        surfaceLook.Material.Unlit = level.Theme.WaterGlows;

        // The water inside a cliff is never seen (the cliffs reach below its lowest swell): it is left out.
        var holes = new List<LevelMeshes.Hole>();
        foreach (FloorArea area in level.Floors.Append(level.Finish))
        {
            holes.Add(new LevelMeshes.Hole(
                (area.MinX + CliffInset - centre.X) / WaterSize,
                (area.MinZ + CliffInset - centre.Z) / WaterSize,
                (area.MaxX - CliffInset - centre.X) / WaterSize,
                (area.MaxZ - CliffInset - centre.Z) / WaterSize));
        }

        surfaceLook.CustomMesh = LevelMeshes.WaterWithHoles(WaterCells, holes);
        water.AddComponent<WaterMotion>();

        // Its swell is slow: a still picture may show it a little behind rather than be redrawn whole each frame.
        surfaceLook.RedrawDistance = WaterRedrawDistance;

        // The surface catches bricks; the volume below it catches runners that fell off.
        BoxCollider surface = water.AddComponent<BoxCollider>();
        surface.IsTrigger = true;
        surface.Center = new Vector3(0f, -0.25f, 0f);
        surface.Size = new Vector3(1f, 0.5f, 1f);
        SceneNode outside = root.CreateChild("OutsideVolume");
        outside.Tag = GameConst.OUTSIDE;
        outside.Position = new Vector3(0f, level.WaterY - 6f, midZ);
        BoxCollider volume = outside.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(WaterSize, 10f, WaterSize);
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
            step.AddComponent<BoxCollider>();
            BridgeStep piece = step.AddComponent<BridgeStep>();
            piece.meshRenderer = step.GetComponent<MeshRenderer>();
            piece.meshRenderer!.Shown = false;
            piece.mark = SlotMark.On(step, span: 0.3f);
            handrail.listStep.Add(piece);
        }

        StepOutline.Build(bridge, plan.Steps, width, rise, run, level.Theme.Fan);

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

        // The rails' colliders are plain walls beside the stairs, from the foot to a little above the top.
        for (int side = -1; side <= 1; side += 2)
        {
            SceneNode wall = bridge.CreateChild(side < 0 ? "WallLeft" : "WallRight");
            wall.Layer = Layers.Rail;
            wall.LocalPosition = new Vector3(side * ((width / 2f) + 0.15f), (height + 1.5f) / 2f, length / 2f);
            BoxCollider collider = wall.AddComponent<BoxCollider>();
            collider.Size = new Vector3(0.3f, height + 1.5f, length);

            // The wall's flat end would stop a runner coming at it head on, a little off the stairs' middle (seen in
            // play: holding Up at the foot did nothing). A round post at the foot turns it aside, into the stairs
            // or past them, as a rounded corner does.
            SceneNode foot = bridge.CreateChild(side < 0 ? "FootLeft" : "FootRight");
            foot.Layer = Layers.Rail;
            foot.LocalPosition = new Vector3(side * ((width / 2f) + 0.15f), 1.25f, 0f);
            CapsuleCollider post = foot.AddComponent<CapsuleCollider>();
            post.Radius = 0.15f;
            post.Height = 2.5f;
        }

        SceneNode goal = bridge.CreateChild("Goal");
        goal.LocalPosition = new Vector3(0f, height, length + 0.6f);
        handrail.Goal = goal;
        return handrail;
    }

    /// <summary>A camera high above the course looking straight down, drawing the whole map into a picture.</summary>
    private static MapPicture MapCamera(SceneNode root, LevelFile level)
    {
        const int width = 256;
        const int height = 768;
        float minZ = level.Floors[0].MinZ;
        float maxZ = level.Finish.MaxZ;
        SceneNode node = root.CreateChild("MapCamera");
        node.Position = new Vector3(0f, level.Finish.Y + 60f, (minZ + maxZ) / 2f);
        node.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        Camera camera = node.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.Fog = false;
        camera.Near = 1f;
        camera.Far = 200f;
        camera.Background = level.Theme.Water;
        camera.TargetTexture = new RenderTexture(width, height);
        float halfLength = ((maxZ - minZ) / 2f) + 3f;
        float halfWidth = (level.Floors[0].Width / 2f) + 3f;
        camera.OrthographicSize = MathF.Max(halfLength, halfWidth * height / width);
        MapPicture picture = root.AddComponent<MapPicture>();
        picture.mapCamera = camera;
        return picture;
    }

    private static SceneNode Obstacles(SceneNode root, LevelFile level)
    {
        SceneNode obstacles = root.CreateChild("Obstacles");
        for (int i = 0; i < level.Pillars.Count; i++)
        {
            PillarPlan plan = level.Pillars[i];
            SceneNode holder = obstacles.CreateChild("Pillar" + i);
            SceneNode pillar = NodeBuilder.Mesh(holder, "Pillar", MeshKind.Cylinder, plan.From + new Vector3(0f, 1.1f, 0f), new Vector3(1.2f, 2.2f, 1.2f), level.Theme.Pillar);
            pillar.Layer = Layers.Obstacle;
            pillar.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 1f, 0.9f);
            NodeBuilder.Mesh(pillar, "Cap", MeshKind.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(1.15f, 0.1f, 1.15f), level.Theme.Rail);
            SceneNode far = holder.CreateChild("Far");
            far.Position = plan.To + new Vector3(0f, 1.1f, 0f);
            MovingPillar mover = holder.AddComponent<MovingPillar>();
            mover.timeMove = plan.Time;
            mover.objMove = pillar;
            mover.tfMove = far;
        }

        return obstacles;
    }

    private static void Podium(SceneNode root, LevelFile level)
    {
        float[] heights = PodiumHeights;
        for (int i = 0; i < 3; i++)
        {
            Vector3 spot = level.Podium[i];
            NodeBuilder.Mesh(root, "Podium" + i, MeshKind.Cube, spot + new Vector3(0f, heights[i] / 2f, 0f), new Vector3(1.8f, heights[i], 1.8f), i == 0 ? Palette.Slots[4] : Palette.Slots[0])
                .AddComponent<BoxCollider>();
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
