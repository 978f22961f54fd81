using System.Numerics;
using Brickway.Engine.Pooling;
using Brickway.Engine.Randomness;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Agents;
using Brickway.Game.Content;
using Brickway.Game.Content.Levels;
using Brickway.Game.Core;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.Daily;

namespace Brickway.Game.World;

/// <summary>
/// The race scene's map: loads the level's environment, builds the per-floor registries the runners search (box
/// spots, loose bricks, bridges), and owns the brick and box operations on them.
/// </summary>
public sealed partial class MapController : Singleton<MapController>
{
    public MapDataManager mapDataManager = new();

    /// <summary>The map being played, found in the loaded environment scene.</summary>
    public MapData? mapData;

    public SceneNode? envi;

    /// <summary>Box spots per floor, in the order of the map's spot list.</summary>
    public readonly Dictionary<int, List<SlotBox>> listSlotBox = new();

    public NodeTemplate brickTemplate = Templates.Brick;

    /// <summary>Bricks kept ready beyond four per box spot, for the stacks knocked out in a race.</summary>
    public const int SpareBricks = 64;

    /// <summary>Stack pieces each runner's hand holds ready, so the stack grows without building mid-race.</summary>
    public const int ReservedStackPieces = 40;

    /// <summary>Carries the spots of the current map as components.</summary>
    public SceneNode? slotBoxHolder;

    /// <summary>Highest floor any runner has reached this level; a floor's boxes appear when it first becomes the highest.</summary>
    public int maxFloorInMap;

    /// <summary>Brick and bridge-step material per colour slot; NONE is the neutral brick.</summary>
    public Dictionary<TypePlayer, Material> dicMatBrick = BrickLooks.Materials();

    /// <summary>Trail colours of a picked-up brick per runner slot.</summary>
    public Dictionary<TypePlayer, Gradient> dicColorBrickTrail = BrickLooks.Trails();

    /// <summary>Loose bricks lying on each floor.</summary>
    public readonly Dictionary<int, List<Brick>> dicBrickInMap = new();

    /// <summary>Bridges per floor they rise from, in the map's order.</summary>
    public readonly Dictionary<int, List<BridgeHandrail>> dicBridgeHandrail = new();

    /// <summary>The box template of the maps (one look for all; the theme colours it per environment).</summary>
    public NodeTemplate boxTemplate = Templates.Box;

    private Action? buildMap;

    /// <summary>Raised once a map has been built (the runners are placed by then).</summary>
    public event Action? MapBuilt;

    /// <summary>
    /// A map stands ready for a race: false from the moment a build is asked for until it is done, since the build
    /// puts every runner back on its start spot.
    /// </summary>
    public bool IsBuilt { get; private set; }

    /// <summary>Maps built so far by this controller.</summary>
    public int Builds { get; private set; }

    public Material GetMaterialBrick(TypePlayer typePl) => dicMatBrick[typePl];

    public Gradient GetColorBrickTrail(TypePlayer typePl) => dicColorBrickTrail[typePl];

    /// <summary>Builds the map of the saved level (which ends a daily race, if one was on).</summary>
    public void LoadMapByLevel()
    {
        GameManager game = GameManager.Instance!;
        game.Daily = null;
        InitMap(mapDataManager.GetMapByLevel(game.Data.Level));
    }

    /// <summary>Builds the map of the day's race; the bots and the step follow it until a map of the saved level is built.</summary>
    public void LoadDailyMap(DailyPlan plan)
    {
        GameManager.Instance!.Daily = plan;
        InitMap(mapDataManager.GetMapByLevel(plan.Level));
    }

    /// <summary>Unloads stale environments and loads the level's one; the map is built from what that scene holds.</summary>
    public void InitMap(LevelFile? map)
    {
        int s = (int)GameManager.Instance!.CurrentLevelSceneIndex;

        // Every environment goes, the one to be built too (it is loaded anew): a daily race may come from any other,
        // and one left open would stand in the new map, its floors under the runners' feet and on the bots' paths.
        for (int k = 1; k <= 5; k++)
        {
            UnloadIfOpen("Level" + k);
        }

        IsBuilt = false;

        // A map being built ends whatever race ran on the old one. (The one there is, not asked for: at start-up the
        // match is not there yet, and asking its singleton would make a second, empty one.)
        if (GamePlayManager.IfAlive is { } match)
        {
            Replays.RaceDeck.Of(Runtime).EndFromScreen(match, Replays.TapeEnd.Left);
            match.RaceOver = true;
        }

        buildMap ??= BuildMap;
        LoadingManager.Instance!.LoadScene((SCENE_INDEX)s, buildMap, true, true);
    }

    /// <summary>Four bricks burst from a broken box, in the four diagonal directions at one horizontal speed.</summary>
    public void SpawnBrick(Vector3 pos, int floor)
    {
        GameRandom random = Runtime.Random;
        float r = random.Range(1f, 2f);
        for (int i = 0; i < 4; i++)
        {
            float x = i is 0 or 1 ? -r : r;
            float z = i is 0 or 3 ? r : -r;
            Brick brick = Runtime.Pool.Spawn<Brick>(brickTemplate, pos, Quaternion.Identity);
            brick.rigid!.Velocity = new Vector3(x, random.Range(3f, 5f), z);
            brick.Init(floor);
            BricksOn(floor).Add(brick);
        }
    }

    /// <summary>A knocked-down runner's bricks thrown out around it.</summary>
    public void SpawnBrickOnHit(Vector3 pos, int floor, int count)
    {
        GameRandom random = Runtime.Random;
        for (int i = 0; i < count; i++)
        {
            Brick brick = Runtime.Pool.Spawn<Brick>(brickTemplate, pos, Quaternion.Identity);
            float a = random.Range(-4f, 4f);
            float b = random.Range(4f, 7f);
            float c = random.Range(-4f, 4f);
            brick.rigid!.Velocity = new Vector3(a, b, c);
            brick.Init(floor);
            BricksOn(floor).Add(brick);
        }
    }

    /// <summary>Takes a brick off its floor's list (nothing happens when it is not listed).</summary>
    public void RemoveBrick(Brick brick)
    {
        if (dicBrickInMap.TryGetValue(brick.floor, out List<Brick>? list))
        {
            list.Remove(brick);
        }
    }

    public void SpawnAllBox(int indexMap)
    {
        if (!listSlotBox.TryGetValue(indexMap, out List<SlotBox>? slots))
        {
            return;
        }

        foreach (SlotBox slot in slots)
        {
            slot.SpawnBox();
        }
    }

    /// <summary>Starts the respawn of a broken box: a new one 9 s later if a match is still running.</summary>
    public void SpawnBox(SlotBox slot)
    {
        slot.RespawnLater(GameConst.TIME_RESPAWN_BOX);
    }

    public void ChangeMaxInMap(int max)
    {
        if (maxFloorInMap < max)
        {
            maxFloorInMap = max;
            SpawnAllBox(max);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        slotBoxHolder ??= Node.CreateChild("SlotBoxes");
        Runtime.Physics.IgnoreLayerCollision(Layers.Brick, Layers.Rail);
    }

    protected override void OnEnable() => LoadMapByLevel();

    private List<Brick> BricksOn(int floor)
    {
        if (!dicBrickInMap.TryGetValue(floor, out List<Brick>? list))
        {
            list = new List<Brick>();
            dicBrickInMap[floor] = list;
        }

        return list;
    }

    private void UnloadIfOpen(string sceneName)
    {
        Scene? scene = Runtime.Scenes.GetSceneByName(sceneName);
        if (scene is not null)
        {
            Runtime.Scenes.UnloadSceneAsync(scene);
        }
    }
}
