using System.Numerics;
using Brickway.Game.Agents;
using Brickway.Game.Content.Levels;
using Brickway.Game.Core;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;

namespace Brickway.Game.Tests.Agents;

public class MatchTests
{
    private static Vector3 Podium(Race race, int place) =>
        race.Map.mapData!.listPlayerPosWin[place] + new Vector3(0f, EnvironmentBuilder.PodiumHeight(place), 0f);

    /// <summary>A spot on the finish, in front of the podium.</summary>
    private static Vector3 OnFinish(Race race, float x) => race.Map.mapData!.listPlayerPosWin[0] + new Vector3(x, 0f, -3f);

    /// <summary>
    /// Bots 2–6 carry the given bricks; some have fallen out. The bot with the most is left off the podium, the next
    /// two still in the race stand beside the player, equal counts in list order.
    /// </summary>
    [Theory]
    [InlineData(new[] { 6, 5, 5, 2, 0 }, new int[0], 3, 4)]
    [InlineData(new[] { 6, 5, 5, 2, 0 }, new[] { 3 }, 4, 5)]
    [InlineData(new[] { 6, 5, 5, 2, 0 }, new[] { 4, 5, 6 }, 3, 0)]
    [InlineData(new[] { 0, 0, 0, 0, 9 }, new[] { 2 }, 3, 4)]
    [InlineData(new[] { 9, 5, 4, 2, 0 }, new[] { 2 }, 3, 4)]
    public void A_victory_saves_the_next_level_at_once_and_shows_the_podium(int[] bricks, int[] fallen, int beside1, int beside2)
    {
        using Race race = Race.At(9, 2);
        race.Start(4);

        // Well into the race: the fans shown a second after the map build are out of the way.
        race.Seconds(1.1f);
        var before = new Dictionary<int, Vector3>();
        for (int slot = 2; slot <= 6; slot++)
        {
            Agent bot = race.Bot(slot);
            race.Place(bot, new Vector3(-8f + (2f * slot), 0f, 14f));
            bot.BlockCount = bricks[slot - 2];
            bot.Node.SetActive(Array.IndexOf(fallen, slot) < 0);
            before[slot] = bot.Node.Position;
        }

        Context.isPlaying = false;
        race.Match.OnVictory();
        Assert.Contains("\"Level\":10", race.Game.StoredGameData());
        Assert.Contains("\"Diff\":0", race.Game.StoredGameData());

        race.Seconds(1.2f);
        Assert.True(Vector3.Distance(Podium(race, 0), race.Player.Node.Position) < 0.01f);
        Assert.Equal(0, race.Player.BlockCount);
        Assert.Equal(0, Race.ShownPieces(race.Player));
        Assert.Equal(GameConst.WIN, race.Player.Anim!.CurrentStateName);
        for (int slot = 2; slot <= 6; slot++)
        {
            Agent bot = race.Bot(slot);
            int place = slot == beside1 ? 1 : slot == beside2 ? 2 : 0;
            if (place == 0)
            {
                Assert.Equal(before[slot], bot.Node.Position);
                continue;
            }

            Assert.Equal(Podium(race, place), bot.Node.Position);
            Assert.Equal(GameConst.LOSE, bot.Anim!.CurrentStateName);
            Assert.Equal(0, bot.BlockCount);
            Assert.False(bot.FOV!.IsShown);
        }

        Assert.False(race.Match.cameraController!.IsFollowing);
        Assert.True(race.Match.objFirework!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_runner_on_the_finish_ends_the_race_and_a_second_one_changes_nothing(bool playerFirst)
    {
        using Race race = Race.OnLevel1();
        race.Start();
        Agent bot = race.Bot(2);
        Agent first = playerFirst ? race.Player : bot;
        Agent second = playerFirst ? bot : race.Player;

        Touch(race, first, OnFinish(race, -1f));
        Assert.False(Context.isPlaying);
        Assert.False(race.Match.Joystick!.Enabled);
        Touch(race, second, OnFinish(race, 1f));
        race.Seconds(1.2f);

        Assert.Equal(playerFirst ? 2 : 1, GameManager.Instance!.Data.Level);
        Assert.True(Vector3.Distance(Podium(race, 0), first.Node.Position) < 0.01f);
        Assert.Equal(OnFinish(race, 1f), second.Node.Position);
        Assert.Equal(GameConst.WIN, first.Anim!.CurrentStateName);
        Assert.False(race.Match.cameraController!.IsFollowing);
        if (!playerFirst)
        {
            // The winner stands alone at the top: the next two of the list beside it, never the winner again.
            Assert.Equal(Podium(race, 1), race.Bot(3).Node.Position);
            Assert.Equal(Podium(race, 2), race.Bot(4).Node.Position);
        }
    }

    [Fact]
    public void Falling_into_the_volume_below_the_course_stops_the_race()
    {
        using Race race = Race.OnLevel1();
        race.Start();
        race.Place(race.Player, new Vector3(-12f, 0f, 8f));
        Assert.True(race.Game.Host.RunUntil(() => !Context.isPlaying, 3f));
        Assert.False(race.Match.Joystick!.Enabled);
        Assert.Equal(1, GameManager.Instance!.Data.Level);

        Vector3 at = race.Player.Node.Position;
        race.Seconds(0.5f);
        Assert.Equal(at, race.Player.Node.Position);
    }

    /// <summary>The camera settles a third of a unit further back per brick, plus half a unit, along its view; sideways it stays at 0.06.</summary>
    [Theory]
    [InlineData(0, 0f, 0.5f)]
    [InlineData(30, 0f, 10.5f)]
    [InlineData(9, 3f, 3.5f)]
    public void The_camera_pulls_back_with_the_stack(int bricks, float authoredSideways, float pullBack)
    {
        using Race race = Race.OnLevel1();
        CameraController cam = race.Match.cameraController!;
        cam.positionOffsetIngame += new Vector3(authoredSideways, 0f, 0f);
        race.Start(bricks);
        race.Seconds(4f);

        Assert.Equal(pullBack, Vector3.Distance(cam.positionOffsetIngame, cam.NewPositionOffset), 2);
        Vector3 offset = cam.Node.Position - race.Player.Node.Position;
        Assert.Equal(CameraController.SideOffset, offset.X, 4);
        Assert.Equal(cam.NewPositionOffset.Y, offset.Y, 4);
        Assert.Equal(cam.NewPositionOffset.Z, offset.Z, 4);
    }

    /// <summary>Puts a runner on <paramref name="spot"/> and lets its controller feel the ground under it.</summary>
    private static void Touch(Race race, Agent runner, Vector3 spot)
    {
        race.Place(runner, spot);
        runner.controller!.Move(Vector3.Zero);
        race.Step();
    }
}
