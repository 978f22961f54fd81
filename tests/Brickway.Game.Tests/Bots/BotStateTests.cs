/*
 * Puts a single bot into a chosen state on a real level and checks which state it moves to,
 * covering chasing, falling, wandering, fetching bricks and climbing bridges. BotRace supplies the
 * scene: StartAlone holds the bot still, PastStartGrace gets it beyond the opening seconds without
 * swings, and the test then sets its bricks, chances and target. Some tests call
 * CheckChangeStateCondition by hand to get one decision at a known moment, others step the race
 * until the state changes. Chances are set to 0 or 100 so that the rolls do not decide the
 * outcome.
 */
using System.Numerics;
using Brickway.Game.Agents;
using Brickway.Game.Bots;
using Brickway.Game.Bots.States;
using Brickway.Game.World;

namespace Brickway.Game.Tests.Bots;

public class BotStateTests
{
    /// <summary>
    /// The limit is 0.25 × bricks + 1.5: with no bricks 1.5, with twenty 6.5. The rows lie 0.1 to
    /// either side of it.
    /// </summary>
    [Theory]
    [InlineData(0, 1.4f, true)]
    [InlineData(0, 1.6f, false)]
    [InlineData(20, 6.4f, true)]
    [InlineData(20, 6.6f, false)]
    public void A_chasing_bot_rolls_for_a_swing_once_its_destination_is_within_a_quarter_unit_a_brick_plus_one_and_a_half(int bricks, float distance, bool swings)
    {
        using BotRace race = BotRace.OnLevel();
        Bot bot = race.StartAlone(2, new Vector3(0f, 0f, 6f));
        race.PastStartGrace(bot);
        // The rival's fan must be showing, because a chase after a rival without it ends in
        // wandering before any swing.
        race.Player.EnableFOV();
        bot.BlockCount = bricks;
        bot.RandomStat.AttackChance = 100f;
        // Set far above the bricks carried, so that twenty bricks do not send the bot to a bridge
        // instead.
        bot.RandomStat.NextBlockCountToGoal = 99;

        // Held by controller, the agent only keeps the destination, so the distance stays as set.
        bot.SetMoveTarget(bot.Node.Position + new Vector3(distance, 0f, 0f));
        var chase = new ChasePlayerState(bot, race.Player);
        bot.SetState(chase);
        chase.CheckChangeStateCondition();

        Assert.Equal(swings, bot.CurrentState is AttackState);
        Assert.Equal(!swings, bot.CurrentState == chase);
    }

    [Fact]
    public void No_bot_swings_in_the_first_two_seconds_of_a_race_and_the_same_chance_swings_after()
    {
        using BotRace race = BotRace.OnLevel();
        Bot bot = race.StartAlone(2, new Vector3(0f, 0f, 6f));
        race.Player.EnableFOV();
        bot.RandomStat.AttackChance = 100f;
        bot.RandomStat.NextBlockCountToGoal = 99;
        var chase = new ChasePlayerState(bot, race.Player);
        // One unit is within reach at any brick count, which leaves the start's grace as the only
        // thing that holds the swing back.
        bot.SetMoveTarget(bot.Node.Position + new Vector3(1f, 0f, 0f));
        bot.SetState(chase);
        Assert.False(bot.MaySwing);
        chase.CheckChangeStateCondition();
        Assert.Same(chase, bot.CurrentState);

        race.PastStartGrace(bot);
        Assert.True(bot.MaySwing);
        // The race ran on in between, so the target and the chase are set afresh to repeat the
        // first situation.
        bot.SetMoveTarget(bot.Node.Position + new Vector3(1f, 0f, 0f));
        bot.SetState(chase);
        chase.CheckChangeStateCondition();
        Assert.IsType<AttackState>(bot.CurrentState);
    }

    [Fact]
    public void A_chase_ends_when_the_rival_cannot_be_hit_and_gives_way_to_a_bridge_even_within_reach()
    {
        using BotRace race = BotRace.OnLevel();
        Bot bot = race.StartAlone(2, new Vector3(0f, 0f, 6f));
        race.Player.EnableFOV();
        // The destination is the bot's own position, a distance of zero, so reach cannot be what
        // ends the chase.
        bot.SetMoveTarget(bot.Node.Position);

        // Within reach, the roll failing, and enough bricks for a bridge.
        bot.RandomStat.AttackChance = 0f;
        bot.RandomStat.NextBlockCountToGoal = 10;
        // Exactly the number asked for: ten of ten is already enough to head for the bridge.
        bot.BlockCount = 10;
        var chase = new ChasePlayerState(bot, race.Player);
        bot.SetState(chase);
        chase.CheckChangeStateCondition();
        Assert.IsType<MoveToGoalState>(bot.CurrentState);

        // A rival on a bridge (its fan hidden) or none at all is not chased.
        race.Player.DisableFOV();
        foreach (Agent? rival in new Agent?[] { race.Player, null })
        {
            // Each rival gets a new chase, since the check before it has moved the bot on to
            // another state.
            chase = new ChasePlayerState(bot, rival);
            bot.SetState(chase);
            chase.CheckChangeStateCondition();
            Assert.IsType<WanderState>(bot.CurrentState);
        }
    }

    [Fact]
    public void A_knocked_down_bot_flies_back_for_half_a_second_and_stays_down_until_the_stun_ends()
    {
        using BotRace race = BotRace.OnLevel();
        Bot bot = race.StartAlone(2, new Vector3(0f, 0f, 4f));
        race.Seconds(0.1f);
        float z0 = bot.Node.Position.Z;

        // The blow comes from one unit behind on z, so the bot flies towards +z and the flight can
        // be measured on that axis alone.
        bot.GetHit(bot.Node.Position - Vector3.UnitZ);
        Assert.IsType<FallState>(bot.CurrentState);

        race.Seconds(0.4f);
        // At 0.4 s the bot has flown about 4 units and is still moving; at 0.6 s it has come to
        // rest near 5, as a flight of half a second at some 10 units a second gives.
        Assert.InRange(bot.Node.Position.Z - z0, 3.6f, 4.2f);
        race.Seconds(0.2f);
        Assert.InRange(bot.Node.Position.Z - z0, 4.6f, 5.1f);
        float landed = bot.Node.Position.Z;

        // This brings the time since the blow to 1.4 s, with the bot still down. The 0.15 s
        // further on make 1.55 s, so the stun must end between the two.
        race.Seconds(0.8f);
        Assert.IsType<FallState>(bot.CurrentState);
        Assert.Equal(landed, bot.Node.Position.Z, 3);
        Assert.InRange(bot.Node.Position.Y, 0f, 0.1f);
        Assert.True(bot.isStun);

        race.Seconds(0.15f);
        Assert.IsNotType<FallState>(bot.CurrentState);
        Assert.False(bot.isStun);
    }

    [Fact]
    public void While_the_race_stands_still_a_knocked_down_bot_stays_down_and_finishes_its_fall_once_the_race_goes_on()
    {
        using BotRace race = BotRace.OnLevel();
        Bot bot = race.StartAlone(2, new Vector3(0f, 0f, 4f));
        race.Seconds(0.1f);
        float z0 = bot.Node.Position.Z;
        bot.GetHit(bot.Node.Position - Vector3.UnitZ);
        race.Seconds(0.2f);

        // The race stops (the player fell and is being revived) for longer than a stun lasts.
        Game.Core.Statics.Context.isPlaying = false;
        // The bot must still be down after 2 s, though a stun that ran on the clock would be over
        // by then.
        race.Seconds(2f);
        Assert.IsType<FallState>(bot.CurrentState);
        Assert.True(bot.isStun);
        float stopped = bot.Node.Position.Z;

        Game.Core.Statics.Context.isPlaying = true;
        // Only time in play counts: 0.2 s before the stop and 1.1 s after it make 1.3 s, short of
        // the stun's end. The last 0.3 s bring it to 1.6 s, past it.
        race.Seconds(1.1f);
        Assert.IsType<FallState>(bot.CurrentState);
        Assert.InRange(bot.Node.Position.Z - z0, 4.6f, 5.1f);
        // Some 2 of the 5 units were flown before the stop, so more than one must still follow.
        Assert.True(bot.Node.Position.Z > stopped + 1f, "the flight goes on where it stopped");

        race.Seconds(0.3f);
        Assert.IsNotType<FallState>(bot.CurrentState);
        Assert.False(bot.isStun);
    }

    /// <summary>
    /// What becomes of a brick between the bot setting out for it and arriving.
    /// </summary>
    public enum BrickFate
    {
        Loose,
        TakenByThePlayer,
        AlreadyInItsHand,
        ThrownOutElsewhere,
    }

    [Fact]
    public void A_wander_point_beyond_the_edge_becomes_the_point_inside_it_the_bot_walks_to_and_arriving_there_can_end_in_a_swing()
    {
        using BotRace race = BotRace.OnLevel();
        Bot bot = race.StartAlone(2, new Vector3(0f, 0f, 6f));
        race.PastStartGrace(bot);
        bot.RandomStat.AttackChance = 100f;
        // Rules out a chase, so a swing can only come from arriving at the wander point.
        bot.RandomStat.ChasePlayerChance = 0f;
        var wander = new WanderState(bot);
        bot.SetState(wander);
        race.Step();

        // Ten units behind the floor's back edge (z = 0): the agent is sent 2.5 inside it, and that is the target.
        bot.SetMoveTarget(new Vector3(0f, 0f, -10f), WanderState.EdgeMargin);
        // The back edge lies at z = 0, so a target pulled inside it has the margin itself as its
        // z.
        Assert.Equal(WanderState.EdgeMargin, bot.MoveTarget.Z, 3);
        // Keeps the wander from running out during the walk, which may take up to 5 s.
        wander.delay = 100f;
        Assert.True(race.RunUntil(() => bot.CurrentState is not WanderState || bot.DistanceToTarget() < WanderState.AttackDistance, 5f));
        // The race's own ticks may have started the swing already. Only if they have not is the
        // check made by hand, so the bot is not asked twice.
        Assert.True(bot.CurrentState is AttackState || wander.CheckChangeStateCondition(), $"still {bot.CurrentState?.GetType().Name} at {bot.DistanceToTarget():0.00}");
        Assert.IsType<AttackState>(bot.CurrentState);
    }

    [Theory]
    [InlineData(-0.05f, true)]
    [InlineData(0f, false)]
    [InlineData(0.05f, false)]
    public void A_wandering_bot_goes_for_a_brick_only_when_it_is_strictly_nearer_than_the_box(float farther, bool goesForTheBrick)
    {
        using BotRace race = BotRace.OnLevel();
        Bot bot = race.StartAlone(2, new Vector3(0f, 0f, 6f));
        bot.RandomStat.AttackChance = 0f;
        bot.RandomStat.ChasePlayerChance = 0f;
        Vector3 own = bot.Node.Position;
        Vector3 box = bot.GetBoxAround();
        Vector3 away = box - own;
        // Only the direction is flattened; the distance taken from the box below still includes
        // height.
        away.Y = 0f;

        // On the far side of the bot from the box, at the box's distance give or take a little.
        float reach = Vector3.Distance(box, own);
        Vector3 at = own - (Vector3.Normalize(away) * (reach + farther));
        Brick brick = race.DropBrick(new Vector3(at.X, own.Y + (box.Y - own.Y), at.Z));
        // The brick is set off sideways by a distance that includes height, so this holds only
        // while box and bot are at nearly the same height. It guards the setup, as the rows differ
        // by just 0.05.
        Assert.Equal(reach + farther, Vector3.Distance(brick.Node.Position, own), 3);

        var wander = new WanderState(bot);
        bot.SetState(wander);
        // A delay below zero has run out, so the check picks the next goal at once.
        wander.delay = -1f;
        Assert.True(wander.CheckChangeStateCondition());

        // A tie goes to the box: at equal distance the bot walks to a box target, not to the
        // brick.
        Assert.Equal(goesForTheBrick, bot.CurrentState is MoveToBlockState);
        Assert.Equal(!goesForTheBrick, bot.CurrentState is MoveToTargetState);
    }

    [Theory]
    [InlineData(BrickFate.Loose, 1)]
    [InlineData(BrickFate.TakenByThePlayer, 0)]
    [InlineData(BrickFate.AlreadyInItsHand, 1)]
    [InlineData(BrickFate.ThrownOutElsewhere, 0)]
    public void On_arrival_a_bot_takes_its_brick_only_while_it_is_still_loose_where_it_went_for_it(BrickFate fate, int bricks)
    {
        using BotRace race = BotRace.OnLevel();
        Bot bot = race.StartAlone(2, new Vector3(0f, 0f, 6f));
        Brick brick = race.DropBrick(new Vector3(0f, 0.25f, 6.2f));
        // Built before the brick's fate is played out, so the state holds the brick as it was when
        // the bot set out.
        var state = new MoveToBlockState(bot, brick);
        // Loose has no case because nothing happens to that brick.
        switch (fate)
        {
            case BrickFate.TakenByThePlayer:
                race.Player.GetBlock(brick);
                break;
            case BrickFate.AlreadyInItsHand:
                // Taken before arrival, so the expected count of one shows that arriving does not
                // count the brick a second time.
                bot.GetBlock(brick);
                break;
            case BrickFate.ThrownOutElsewhere:
                // Still loose, but far from where the bot went for it, so it must not be taken
                // from a distance.
                brick.Node.Position = new Vector3(5f, 0.25f, 12f);
                break;
        }

        bot.SetState(state);
        // The state ends in all four cases, whether or not a brick was gained.
        Assert.True(state.CheckChangeStateCondition());

        Assert.Equal(bricks, bot.BlockCount);
        Assert.Equal(bricks, bot.BricksGathered);
        Assert.NotSame(state, bot.CurrentState);
    }

    [Fact]
    public void A_brick_the_bot_cannot_reach_is_given_up_at_its_first_stuck_check_and_not_gone_back_for()
    {
        using BotRace race = BotRace.OnLevel();
        Bot bot = race.StartAlone(2, new Vector3(3f, 0f, 14.6f));

        // Lying on the front kerb, at the floor's very edge: the kerb's wall keeps the bot more than an arm's length off.
        Brick beyond = race.DropBrick(new Vector3(3f, 0.65f, 15.95f));
        // Kinematic, so that the brick stays on the kerb and does not drop to where the bot could
        // reach it.
        beyond.rigid!.IsKinematic = true;
        // The bot must choose this brick to begin with, or its later refusal would prove nothing.
        Assert.Same(beyond, bot.GetBlockAround());
        bot.SetState(new MoveToBlockState(bot, beyond));

        // Ends when the bot leaves the state or goes for a different brick; either counts as
        // giving up.
        Assert.True(race.RunUntil(() => bot.CurrentState is not MoveToBlockState { Target: var t } || t != beyond, 3f), "the bot is still walking to a brick it cannot reach");
        Assert.NotSame(beyond, bot.GetBlockAround());
        race.Seconds(4f);
        Assert.False(bot.CurrentState is MoveToBlockState { Target: var again } && again == beyond);
        Assert.True(Brick.IsLoose(beyond), "the brick on the kerb was taken after all");
    }

    /// <summary>
    /// The bridge has 14 steps at one brick each: 20 leave 6, and 14 leave none yet still reach the
    /// top.
    /// </summary>
    [Theory]
    [InlineData(20, 6)]
    [InlineData(14, 0)]
    public void A_bot_with_bricks_enough_climbs_its_bridge_paying_a_brick_a_step_and_wanders_on_the_floor_above(int bricks, int left)
    {
        using BotRace race = BotRace.OnLevel();
        Bot bot = race.StartAlone(2, new Vector3(0f, 0f, 15.2f));
        bot.BlockCount = bricks;
        bot.RandomStat.NextBlockCountToGoal = 99;
        // The bridge is set before the state is entered, as BuildBridgeState is given only the
        // bot.
        bot.targetBridge = race.MiddleBridge;
        bot.SetState(new BuildBridgeState(bot));

        Assert.True(race.RunUntil(() => bot.CurrentState is not BuildBridgeState, 4f));

        Assert.IsType<WanderState>(bot.CurrentState);
        Assert.Equal(1, bot.Platform);
        // The floor above lies at about 4.2, so the height confirms that the bot really stands
        // there and not just that its floor number changed.
        Assert.InRange(bot.Node.Position.Y, 4.15f, 4.25f);
        Assert.Equal(left, bot.BlockCount);
        Assert.All(race.MiddleBridge.listStep, s => Assert.Equal(TypePlayer.Player2, s.typeBridge));
    }

    [Fact]
    public void A_bot_whose_stack_runs_out_on_the_bridge_turns_back_and_walks_down_to_its_floor()
    {
        using BotRace race = BotRace.OnLevel();
        Bot bot = race.StartAlone(2, new Vector3(0f, 0f, 15.2f));
        bot.BlockCount = 5;
        bot.RandomStat.NextBlockCountToGoal = 99;
        bot.targetBridge = race.MiddleBridge;
        bot.SetState(new BuildBridgeState(bot));

        Assert.True(race.RunUntil(() => bot.CurrentState is MoveToTargetState, 3f));
        // The way back leads to the bridge's own position, not to a point on the floor.
        Assert.Equal(race.MiddleBridge.Node.Position, bot.MoveTarget);
        // Copied to an array now, because the same steps are read again after the walk down. Five
        // bricks paint the first 5 of 14 steps and leave 9 unpainted.
        TypePlayer[] painted = race.MiddleBridge.listStep.Select(s => s.typeBridge).ToArray();
        Assert.Equal(Enumerable.Repeat(TypePlayer.Player2, 5).Concat(Enumerable.Repeat(TypePlayer.NONE, 9)), painted);

        // It stands until the stuck check sends it wandering, and wandering keeps to its own floor.
        Assert.True(race.RunUntil(() => bot.Node.Position.Y < 0.05f && bot.Node.Position.Z < 16f, 6f));
        Assert.Equal(0, bot.Platform);
        // Walking down neither removes paint nor adds any.
        Assert.Equal(painted, race.MiddleBridge.listStep.Select(s => s.typeBridge));
    }
}
