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
}
