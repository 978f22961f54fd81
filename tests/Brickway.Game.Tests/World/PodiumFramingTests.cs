using System.Numerics;
using Brickway.Engine.Rendering;
using Brickway.Game.Agents;
using Brickway.Game.Tests.Agents;

namespace Brickway.Game.Tests.World;

public class PodiumFramingTests
{
    /// <summary>
    /// After a win or a loss the camera frames the podium whole, at any window shape: every block's foot and every
    /// runner's head inside the view, and the podium filling a good part of it rather than a corner.
    /// </summary>
    [Theory]
    [InlineData(1, 540, 960, true)]
    [InlineData(1, 1280, 720, true)]
    [InlineData(10, 540, 960, true)]
    [InlineData(10, 1920, 1080, false)]
    [InlineData(13, 1280, 720, false)]
    public void The_podium_is_framed_whole_in_portrait_and_landscape(int level, int width, int height, bool won)
    {
        using Race race = Race.At(level, 0);
        race.Runtime.Display.SetScreenSize(width, height);
        race.Start();
        race.Seconds(1f);
        if (won)
        {
            race.Match.OnVictory();
        }
        else
        {
            race.Match.OnDefeat(Game.Agents.TypePlayer.Player4);
        }

        // An interstitial at the end of a race stops game time; the framing is under test here, not the ad.
        for (int frame = 0; frame < 150; frame++)
        {
            race.Runtime.Time.TimeScale = 1f;
            race.Step();
        }

        Camera camera = Camera.Main(race.Runtime)!;
        var seen = new List<Vector3>();
        var map = race.Map.mapData!;
        for (int place = 0; place < 3; place++)
        {
            Vector3 spot = map.listPlayerPosWin[place] + new Vector3(0f, Game.Content.Levels.EnvironmentBuilder.PodiumHeight(place), 0f);
            seen.Add(camera.WorldToViewportPoint(spot - new Vector3(0f, 1f, 0f)));
            seen.Add(camera.WorldToViewportPoint(spot + new Vector3(0f, CameraController.RunnerHeight, 0f)));
        }

        Assert.All(seen, p => Assert.True(p.X is > 0.02f and < 0.98f && p.Y is > 0.02f and < 0.98f && p.Z > 0f, $"{p} is outside the view"));
        float across = seen.Max(p => p.X) - seen.Min(p => p.X);
        float up = seen.Max(p => p.Y) - seen.Min(p => p.Y);
        Assert.True(MathF.Max(across, up) > 0.45f, $"the podium fills only {across:0.00} across and {up:0.00} up");
    }

    /// <summary>
    /// A bot's win: the winner goes to spot 0, and of the others by carried bricks (most first, the first of them
    /// passed over) the next two active ones stand on spots 1 and 2; nobody else is moved.
    /// </summary>
    [Fact]
    public void On_a_defeat_only_the_winner_and_the_two_runners_after_the_most_laden_one_go_to_the_podium()
    {
        using Race race = Race.OnLevel1();
        race.Start();
        race.Seconds(1f);

        // Slots 1 (the player) to 6 carry 2, 6, 5, 0, 5 and 1 bricks; slot 4 wins.
        int[] bricks = [2, 6, 5, 0, 5, 1];
        var before = new Dictionary<TypePlayer, Vector3>();
        foreach (Agent runner in race.Match.ListPlayer)
        {
            runner.BlockCount = bricks[(int)runner.typePlayer - 1];
            before[runner.typePlayer] = runner.Node.Position;
        }

        race.Match.OnDefeat(TypePlayer.Player4);
        race.Step();

        var map = race.Map.mapData!;
        Vector3 Spot(int place) => map.listPlayerPosWin[place] + new Vector3(0f, Game.Content.Levels.EnvironmentBuilder.PodiumHeight(place), 0f);

        // By bricks: slot 2 (6, passed over), slot 3 (5) and slot 5 (5) in list order, then the player (2), ...
        Assert.Equal(Spot(1), race.Bot(3).Node.Position);
        Assert.Equal(Spot(2), race.Bot(5).Node.Position);
        foreach (TypePlayer unmoved in new[] { TypePlayer.Player1, TypePlayer.Player2, TypePlayer.Player6 })
        {
            Agent runner = race.Match.ListPlayer.Single(r => r.typePlayer == unmoved);
            Assert.True(Vector3.Distance(before[unmoved], runner.Node.Position) < 0.5f, $"{unmoved} was moved to {runner.Node.Position}");
        }
    }
}
