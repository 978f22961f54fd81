using Brickway.Engine.SceneLoading;
using Brickway.Game.Core;
using Brickway.Game.Core.Startup;

namespace Brickway.Game.Tests.World;

public class EnvironmentSceneTests
{
    [Theory]
    [InlineData(SCENE_INDEX.Level1, "Level1")]
    [InlineData(SCENE_INDEX.Level3, "Level3")]
    [InlineData(SCENE_INDEX.Level5, "Level5")]
    public void An_environment_scene_loads_beside_the_race_scene(SCENE_INDEX index, string name)
    {
        using GameHarness game = GameHarness.Boot(steps: 90);
        SceneOperation op = game.Runtime.Scenes.LoadSceneAsync((int)index, LoadSceneMode.Additive);
        game.Host.RunFrames(10);

        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal(name, game.Runtime.Scenes.GetSceneByName(name)!.Name);
        Assert.NotNull(game.Runtime.FindNode(GameConst.WATER_PLANE));
        Assert.Equal(GameConst.DESTINATION, game.Runtime.FindNode("Finish")!.Tag);
    }

    /// <summary>
    /// Races go on from one environment to the next in one run: the environment left behind is let go once its scene
    /// is unloaded (a paused tween on one of its nodes kept every old level alive in the window, growing the process
    /// by about a level's worth of objects every few races).
    /// </summary>
    [Fact]
    public void An_environment_left_behind_is_let_go()
    {
        using GameHarness game = GameHarness.BootToMap(1, 0);
        WeakReference first = EnvironmentRoot(game);
        foreach (int level in new[] { 2, 4 })
        {
            GameManager.Instance!.Data.Level = level;
            Brickway.Game.World.MapController.Instance!.LoadMapByLevel();
            game.RunUntilMapBuilt();
            game.Host.RunFrames(30);
        }

        for (int i = 0; i < 3 && first.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(first.IsAlive, "the first environment is still held after its scene was unloaded");
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference EnvironmentRoot(GameHarness game) => new(game.Runtime.FindObjectOfType<Brickway.Game.World.MapData>()!.Node);
}
