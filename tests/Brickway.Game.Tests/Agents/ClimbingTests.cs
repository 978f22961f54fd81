using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Game.Agents;
using Brickway.Game.Core.Startup;
using Brickway.Game.World;
using Brickway.Services;

namespace Brickway.Game.Tests.Agents;

public class ClimbingTests
{
    private const float Rise = 0.3f;
    private const float RunnerTemplateRadius = Game.Content.RunnerTemplate.ControllerRadius;

    /// <summary>
    /// The player runs straight up the middle bridge from a little before its foot, with some steps already painted,
    /// and ends on step <paramref name="standsOn"/> (−1: still on the floor). Long frames must not let a move climb a
    /// step it has not paid for.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, -1, 0, 60)]
    [InlineData(1, 0, 0, 0, 0, 60)]
    [InlineData(0, 5, 0, 4, 0, 60)]
    [InlineData(2, 3, 0, 4, 0, 60)]
    [InlineData(3, 0, 6, 2, 0, 60)]
    [InlineData(0, 5, 0, 4, 0, 4)]
    [InlineData(2, 0, 0, 1, 0, 4)]
    public void A_runner_climbs_its_own_steps_free_pays_a_brick_for_every_other_step_and_is_stopped_dead_without_one(
        int bricks, int ownSteps, int foreignSteps, int standsOn, int bricksLeft, int framesPerSecond)
    {
        using Race race = Race.OnLevel1();
        BridgeHandrail bridge = race.MiddleBridge;
        for (int i = 0; i < ownSteps; i++)
        {
            bridge.listStep[i].ChangeBridge(TypePlayer.Player1);
        }

        for (int i = ownSteps; i < ownSteps + foreignSteps; i++)
        {
            bridge.listStep[i].ChangeBridge(TypePlayer.Player2);
        }

        race.Start(bricks);
        race.Place(race.Player, new Vector3(0f, 0f, 14.5f));
        race.Game.Host.FrameDuration = 1f / framesPerSecond;
        race.KeyDown(Key.W);
        race.Seconds(3f);

        Vector3 feet = race.Player.Node.Position;
        float top = (standsOn + 1) * Rise;
        Assert.InRange(feet.Y, top, top + 0.1f);
        Assert.Equal(bricksLeft, race.Player.BlockCount);
        Assert.Equal(0, race.Player.Platform);

        // Paid for exactly what it stands on and below; above, the bridge is as it was.
        for (int i = 0; i < bridge.listStep.Count; i++)
        {
            TypePlayer expected = i < ownSteps || i <= standsOn ? TypePlayer.Player1 : i < ownSteps + foreignSteps ? TypePlayer.Player2 : TypePlayer.NONE;
            Assert.Equal(expected, bridge.listStep[i].typeBridge);
        }

        // Stopped at the riser of the next step, pressed against it, not part-way up it.
        float nextRiser = 16f + ((standsOn + 1) * 0.5f);
        Assert.InRange(feet.Z, nextRiser - RunnerTemplateRadius - 0.2f, nextRiser - RunnerTemplateRadius);
    }

    [Fact]
    public void With_bricks_enough_it_paints_the_whole_bridge_and_reaches_the_next_floor_with_the_rest()
    {
        using Race race = Race.OnLevel1();
        var clock = new ManualClock(new DateTime(2030, 5, 4, 12, 0, 0));
        race.Runtime.AddService<IClock>(clock);
        BridgeHandrail bridge = race.MiddleBridge;
        race.Start(20);
        race.Place(race.Player, new Vector3(0f, 0f, 14.5f));
        race.KeyDown(Key.W);
        race.Seconds(1.4f);

        Assert.All(bridge.listStep, s => Assert.Equal(TypePlayer.Player1, s.typeBridge));
        Assert.Equal(20 - bridge.listStep.Count, race.Player.BlockCount);
        Assert.Equal(1, race.Player.Platform);
        Assert.InRange(race.Player.Node.Position.Y, 4.2f, 4.3f);

        // Up on the middle floor: its boxes are out, the moment is noted, and the runner can swing again.
        Assert.Equal(clock.Now, GameManager.Instance!.LastPlatformPassTime);
        Assert.All(race.Map.listSlotBox[1], s => Assert.True(s.isContainBox));
        Assert.True(race.Player.CanAttack);
        Assert.True(race.Player.FOV!.IsShown);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    [InlineData(0.95f)]
    [InlineData(1.0f)]
    public void Running_straight_at_the_foot_a_little_off_the_middle_turns_into_the_stairs_not_against_the_rail(float offset)
    {
        // Seen in play: off the middle by about the stairs' half width, holding Up at the foot did nothing, the
        // runner pressed against the flat end of the rail's wall.
        foreach (float side in new[] { -1f, 1f })
        {
            using Race race = Race.OnLevel1();
            race.ClearBoxes(0);
            race.Start(20);
            race.Place(race.Player, new Vector3(side * offset, 0f, 13.5f));
            race.KeyDown(Key.W);
            race.Seconds(1.5f);
            Assert.True(race.Player.Platform == 1, $"{side * offset:0.00} off the middle: stuck at z={race.Player.Node.Position.Z:0.00} with {race.Player.BlockCount} bricks");
        }
    }

    [Theory]
    [InlineData(2, 60)]
    [InlineData(3, 30)]
    [InlineData(6, 30)]
    public void A_loose_brick_lying_on_a_step_is_taken_not_stood_on_so_no_step_above_it_is_skipped(int stepWithBrick, int framesPerSecond)
    {
        using Race race = Race.OnLevel1();
        BridgeHandrail bridge = race.MiddleBridge;
        race.Start(20);
        race.Game.Host.FrameDuration = 1f / framesPerSecond;
        BridgeStep under = bridge.listStep[stepWithBrick];
        // Resting on the step's top and overhanging its riser, already solid, as a brick scattered onto a staircase
        // comes to lie: the runner meets the brick before the step.
        float lying = (Rise / 2f) + (Game.Content.Templates.BrickSize.Y / 2f) + 0.01f;
        var at = new Vector3(0f, lying, -0.2f);
        Brick brick = race.Runtime.Pool.Spawn<Brick>(race.Map.brickTemplate, under.Node.Position + at, Quaternion.Identity);
        brick.Init(0);
        brick.EnableBox();
        race.Seconds(0.5f);
        Assert.True(brick.isActive, $"brick at {brick.Node.Position}, under {under.Node.Position}, active node {brick.Node.ActiveInHierarchy}");

        race.Place(race.Player, new Vector3(0f, 0f, 14.5f));
        race.KeyDown(Key.W);
        race.Seconds(2f);

        Assert.False(brick.isActive);
        Assert.All(bridge.listStep, s => Assert.Equal(TypePlayer.Player1, s.typeBridge));
        Assert.Equal(20 + 1 - bridge.listStep.Count, race.Player.BlockCount);
        Assert.Equal(bridge.listStep.Count, race.Player.StepsPainted);
        Assert.Equal(1, race.Player.Platform);
    }

    [Fact]
    public void Coming_down_the_bridge_that_brought_it_up_costs_nothing_and_paints_nothing()
    {
        using Race race = Race.OnLevel1();
        BridgeHandrail bridge = race.MiddleBridge;
        race.Start(3);
        race.Place(race.Player, new Vector3(0f, 4.2f, 24.5f), floor: 1);
        race.KeyDown(Key.S);
        race.Seconds(1.5f);

        Assert.Equal(0, race.Player.Platform);
        Assert.InRange(race.Player.Node.Position.Y, 0f, 0.1f);
        Assert.Equal(3, race.Player.BlockCount);
        Assert.All(bridge.listStep, s => Assert.Equal(TypePlayer.NONE, s.typeBridge));
    }
}
