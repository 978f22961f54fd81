/*
 * Runs the game through GameHarness and checks what a built map holds: its environment scene, the
 * boxes on each floor, the bridges, the obstacles and the bots' walking surface. Each test boots
 * its own game and drives the map through the static MapController.Instance. Loading takes frames,
 * so after LoadMapByLevel a test calls RunUntilMapBuilt before it looks at the new map. Tests that
 * break boxes also set the static Context.canSpawnBox, which decides whether a box may come back.
 */
using Brickway.Game.Core.Progress;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.World;

namespace Brickway.Game.Tests.World;

public class MapBuildTests
{
    /// <summary>
    /// Picks environments by the "Level" prefix, which leaves out other loaded scenes such as
    /// Gameplay.
    /// </summary>
    private static string[] OpenEnvironments(GameHarness game) =>
        game.Runtime.Scenes.Loaded.Select(s => s.Name).Where(n => n.StartsWith("Level", StringComparison.Ordinal)).ToArray();

    private static int ActiveBoxes(GameHarness game) => game.Runtime.FindObjectsOfType<Box>().Count;

    [Fact]
    public void Level_1_at_first_launch_builds_Level1_with_only_the_bottom_floors_boxes()
    {
        GameHarness game = GameHarness.Boot(steps: 1);
        using (game)
        {
            game.RunUntilMapBuilt();
            MapController map = MapController.Instance!;
            Assert.Equal(new[] { "Level1" }, OpenEnvironments(game));
            // dicBoxAll is indexed by diff first and floor second, while listSlotBox is indexed by
            // floor alone because it holds just the current diff.
            Assert.Equal(map.mapData!.dicBoxAll[0][0].Count, map.listSlotBox[0].Count);
            Assert.All(map.listSlotBox[0], s => Assert.True(s.isContainBox));
            // The upper floors' slots exist from the start but stay empty until ChangeMaxInMap
            // reaches their floor.
            Assert.All(map.listSlotBox[1].Concat(map.listSlotBox[2]), s => Assert.False(s.isContainBox));
            Assert.Equal(map.listSlotBox[0].Count, ActiveBoxes(game));
            Assert.Empty(map.dicBrickInMap);
            Assert.False(map.mapData.tfObstacles!.ActiveSelf);

            // The map picture for the end screens is asked for; with no window it waits to be drawn.
            Assert.True(map.mapData.mapPicture!.Picture!.RenderRequested);
            Assert.Same(Brickway.Engine.Rendering.Camera.Main(game.Runtime)!.Node.Scene.Name, "Gameplay");
        }
    }

    /// <summary>
    /// Three levels share an environment and the five environments repeat: level 4 gives (4 - 1) /
    /// 3 = 1, the second one, and level 16 gives 5, which wraps round to Level1. The last row stays
    /// on Level2, so the map is rebuilt without a change of environment.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 4, 0, "Level1", "Level2")]
    [InlineData(15, 2, 16, 0, "Level5", "Level1")]
    [InlineData(5, 1, 5, 1, "Level2", "Level2")]
    public void The_next_map_unloads_the_stale_environment_and_loads_its_own(int level, int diff, int nextLevel, int nextDiff, string before, string after)
    {
        using GameHarness game = GameHarness.BootToMap(level, diff);
        Assert.Equal(new[] { before }, OpenEnvironments(game));
        // Obstacles are on only at diff 2, so the first two rows also prove that a new map
        // switches them off.
        Assert.Equal(diff == 2, MapController.Instance!.mapData!.tfObstacles!.ActiveSelf);

        GameData data = GameManager.Instance!.Data;
        (data.Level, data.Diff) = (nextLevel, nextDiff);
        // Takes no arguments: the level and diff must already be in Data when it is called.
        MapController.Instance.LoadMapByLevel();
        game.RunUntilMapBuilt();

        Assert.Equal(new[] { after }, OpenEnvironments(game));
        Assert.Equal(nextDiff == 2, MapController.Instance.mapData!.tfObstacles!.ActiveSelf);
        // A second MapData would mean the old environment's objects outlived its scene.
        Assert.Single(game.Runtime.FindObjectsOfType<MapData>());
    }

    [Fact]
    public void A_retry_leaves_no_brick_or_box_of_the_old_attempt_and_cancels_pending_respawns()
    {
        using GameHarness game = GameHarness.BootToMap(5, 1);
        MapController map = MapController.Instance!;
        // Set before the breaks so that both boxes have a respawn pending when the retry comes.
        Context.canSpawnBox = true;
        map.listSlotBox[0][0].ActiveBox();
        map.listSlotBox[0][1].ActiveBox();
        game.Host.RunSeconds(1f);
        Assert.Equal(8, map.dicBrickInMap[0].Count);

        map.LoadMapByLevel();
        game.RunUntilMapBuilt();
        // The floors' entries may stay in the dictionary, but their lists must be empty.
        Assert.All(map.dicBrickInMap.Values, Assert.Empty);
        Assert.Empty(game.Runtime.FindObjectsOfType<Brick>());
        int boxes = ActiveBoxes(game);
        Assert.Equal(map.listSlotBox[0].Count, boxes);

        // The two respawns of the old attempt would land 9 s after the breaks; they must not.
        game.Host.RunSeconds(10f);
        Assert.Equal(boxes, ActiveBoxes(game));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(13, 0)]
    public void The_bots_walking_surface_leads_from_the_start_up_every_bridge_to_the_finish(int level, int diff)
    {
        using GameHarness game = GameHarness.BootToMap(level, diff);
        MapData data = MapController.Instance!.mapData!;
        var corners = new List<System.Numerics.Vector3>();
        System.Numerics.Vector3 from = data.listPlayerPosStart[0];
        foreach (BridgeHandrail bridge in data.listHandRail)
        {
            // Starts from the bottom floor for every bridge, so the way to a higher bridge has to
            // cross a lower one. CalculatePath fills corners, and the last corner is checked as
            // well because a path may end short of its goal.
            Assert.True(game.Runtime.Navigation.CalculatePath(from, bridge.Goal!.Position, corners), $"no path to the top of {bridge.Node.Name}");
            Assert.True(System.Numerics.Vector3.Distance(corners[^1], bridge.Goal.Position) < 1f, $"the path to {bridge.Node.Name} stops short at {corners[^1]}");
        }
    }

    [Fact]
    public void A_floors_boxes_appear_once_when_it_is_first_reached()
    {
        using GameHarness game = GameHarness.BootToMap();
        MapController map = MapController.Instance!;
        map.ChangeMaxInMap(1);
        Assert.All(map.listSlotBox[1], s => Assert.True(s.isContainBox));
        int count = ActiveBoxes(game);
        // Neither a repeated floor nor a lower one may add boxes, and the lower one must not pull
        // maxFloorInMap back down.
        map.ChangeMaxInMap(1);
        map.ChangeMaxInMap(0);
        Assert.Equal(count, ActiveBoxes(game));
        Assert.Equal(1, map.maxFloorInMap);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_broken_box_comes_back_nine_seconds_later_only_while_a_match_runs(bool matchRunning, bool back)
    {
        using GameHarness game = GameHarness.BootToMap();
        SlotBox slot = MapController.Instance!.listSlotBox[0][0];
        Context.canSpawnBox = true;
        // ActiveBox on a filled slot breaks its box: the slot is empty at once and the nine
        // seconds begin.
        slot.ActiveBox();
        Assert.False(slot.isContainBox);
        // Changed after the break, so the case without a match shows that the flag counts when the
        // box is due, not only when it breaks.
        Context.canSpawnBox = matchRunning;
        game.Host.RunSeconds(8.9f);
        Assert.False(slot.isContainBox);
        // 8.9 s and then 9.1 s after the break lie on either side of the nine seconds.
        game.Host.RunSeconds(0.2f);
        Assert.Equal(back, slot.isContainBox);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_environment_builds_at_every_step_with_its_registries_in_order(int environment)
    {
        for (int diff = 0; diff < 3; diff++)
        {
            // Gives the environment's own three levels in turn: environment 3 at diff 1 is 2 * 3 +
            // 1 + 1 = level 8.
            int level = ((environment - 1) * 3) + 1 + diff;
            using GameHarness game = GameHarness.BootToMap(level, diff);
            MapController map = MapController.Instance!;
            MapData data = map.mapData!;
            Assert.Equal("Level" + environment, data.Node.Scene.Name);
            for (int floor = 0; floor < 3; floor++)
            {
                // Compared as sequences, so each slot must sit at the same index as its position
                // in the map data.
                Assert.Equal(data.dicBoxAll[diff][floor], map.listSlotBox[floor].Select(s => s.positionSpawn));
                Assert.All(map.listSlotBox[floor], s => Assert.Equal(floor, s.indexFloor));
                Assert.Equal(data.listHandRail.Where(b => b.index == floor), map.dicBridgeHandrail[floor]);
            }

            Assert.All(data.listHandRail.SelectMany(b => b.listStep), s => Assert.False(s.meshRenderer!.Shown));
            Assert.Equal(diff == 2, data.tfObstacles!.ActiveSelf);
            Assert.True(data.listPlayerPosStart.Count >= 6 && data.listPlayerPosWin.Count >= 3);
        }
    }
}
