/*
 * Checks how a bot's body behaves whatever its plan: the stuck check, the pull of destinations
 * onto the navigation surface, the stop at a floor's edge, the finish and the fall into water.
 * Most tests use StartAlone to get one bot in a state that makes no decisions, so a change of
 * state comes from the bot itself. WalkState takes the place of that state where the bot needs a
 * destination. The tests then run game time and read the bot's state, position and flags.
 */
using System.Numerics;
using Brickway.Engine.Navigation;
using Brickway.Engine.Physics;
using Brickway.Game.Agents;
using Brickway.Game.Bots;
using Brickway.Game.Bots.States;
using Brickway.Game.Core;
using Brickway.Game.Core.Statics;

namespace Brickway.Game.Tests.Bots;

public class BotBodyTests
{
    /// <summary>Standing on step <paramref name="step"/> of the middle bridge of the bottom floor.</summary>
    private static Vector3 OnStep(int step) => new(0f, 0.3f * (step + 1), 16f + (0.5f * step) + 0.25f);

    [Theory]
    [InlineData(false, typeof(AttackState))]
    [InlineData(true, typeof(WanderState))]
    public void A_bot_that_stays_put_for_a_second_swings_on_a_floor_and_wanders_off_on_a_bridge(bool onBridge, Type next)
    {
        using BotRace race = BotRace.OnLevel();
        // OnStep(3) is (0, 1.2, 17.75), part of the way up the bridge, whose foot is at z = 16.
        Bot bot = race.StartAlone(2, onBridge ? OnStep(3) : new Vector3(0f, 0f, 8f));

        // Leaving HoldState is the sign that the stuck check has acted. The limit is well over a
        // second because the first check may only note that the bot was moved here.
        Assert.True(race.RunUntil(() => bot.CurrentState is not BotRace.HoldState, 2.5f));
        Assert.IsType(next, bot.CurrentState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stunned_or_swinging_bot_is_never_stuck_and_its_second_does_not_count_on_meanwhile(bool stunned)
    {
        using BotRace race = BotRace.OnLevel();
        Bot bot = race.StartAlone(2, new Vector3(0f, 0f, 8f));

        // The first check finds it moved (it was put here); the next one is a second away.
        race.Seconds(1.2f);
        Assert.IsType<BotRace.HoldState>(bot.CurrentState);
        SetFlag(bot, stunned, true);
        // Three seconds is several times the stuck interval, so a check that ignored the flag
        // would have changed the state by now.
        race.Seconds(3f);
        Assert.IsType<BotRace.HoldState>(bot.CurrentState);

        SetFlag(bot, stunned, false);
        // Half a second after release nothing may happen yet: had the time under the flag counted,
        // the swing would come at once. It must then come within the next 0.6 seconds, about a
        // second after release in all.
        race.Seconds(0.5f);
        Assert.IsType<BotRace.HoldState>(bot.CurrentState);
        Assert.True(race.RunUntil(() => bot.CurrentState is AttackState, 0.6f));
    }

    /// <summary>
    /// The first target is half a unit above the floor and stays as given; the second is off the
    /// side and is pulled in; the third is 60 units down, twice the search radius, so no surface is
    /// found and it stays as given.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 8f, false)]
    [InlineData(14f, 0f, 8f, true)]
    [InlineData(0f, -60f, 8f, false)]
    public void A_destination_off_the_surface_is_pulled_onto_it_from_up_to_30_units_and_kept_as_given_beyond(float x, float y, float z, bool pulled)
    {
        using BotRace race = BotRace.OnLevel();
        Bot bot = race.StartAlone(2, new Vector3(0f, 0f, 8f));
        var target = new Vector3(x, y, z);

        bot.SetMoveTarget(target);

        if (pulled)
        {
            // Five units beyond the floor's side over the water: the nearest point of the walking surface.
            Assert.True(race.Runtime.Navigation.SamplePosition(target, out NavHit hit, Bot.FarSampleRadius));
            // The expected point comes from the same navigation query, and the range below
            // confirms that it lies near the floor's side instead of at x = 14.
            Assert.Equal(hit.Position, bot.MoveTarget);
            Assert.InRange(bot.MoveTarget.X, 8f, 9f);
        }
        else
        {
            Assert.Equal(target, bot.MoveTarget);
        }
    }

    [Fact]
    public void Sent_up_an_unpainted_bridge_on_foot_a_bot_stops_at_its_floors_edge()
    {
        using BotRace race = BotRace.OnLevel();
        Bot bot = race.StartAlone(2, new Vector3(0f, 0f, 10f));
        // Step 8 is at z = 20.25 and height 2.7, well beyond the floor's edge at z = 16.
        bot.SetState(new WalkState(bot, OnStep(8)));

        race.Seconds(1.3f);

        Vector3 feet = bot.Node.Position;
        Assert.InRange(feet.Y, -0.05f, 0.05f);
        Assert.InRange(feet.Z, 14f, 16f);
        Assert.Equal(0, bot.Platform);
        // The steps must still be unpainted, which shows that the bot did not stop after building
        // part of the way.
        Assert.All(race.MiddleBridge.listStep, s => Assert.Equal(TypePlayer.NONE, s.typeBridge));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bot_touching_the_finish_walking_or_climbing_ends_the_race_with_the_players_defeat(bool walking)
    {
        using BotRace race = BotRace.OnLevel();
        Bot bot = race.StartAlone(4, new Vector3(0f, 0f, 8f));
        // The finish is found by its tag, so the test follows wherever the map puts it.
        Aabb finish = race.Runtime.Physics.Colliders.First(c => c.Node.Tag == GameConst.DESTINATION).Bounds;
        if (walking)
        {
            // The target is the bot's own position, so it is in a walking state without heading
            // anywhere before it is put on the finish.
            bot.SetState(new WalkState(bot, bot.Node.Position));
        }

        BotRace.Place(bot, new Vector3(finish.Center.X, finish.Max.Y, finish.Center.Z), 2);
        race.Seconds(0.3f);

        Assert.False(Context.isPlaying);
        Assert.True(bot.ReachedFinish);
        Assert.Null(bot.CurrentState);
        // Only the bot that touched the finish may carry the flag, though the race is over for the
        // whole roster.
        Assert.All(race.Roster.ListBots.Where(b => b != bot), b => Assert.False(b.ReachedFinish));
    }

    [Fact]
    public void A_bot_that_falls_into_the_water_is_out_for_the_rest_of_the_race_and_back_in_the_next()
    {
        using BotRace race = BotRace.OnLevel();
        race.Start();
        Bot bot = race.Bot(3);
        // The hit comes from one unit behind and stuns the bot before it falls, so a stun is still
        // due to end while it is out.
        bot.GetHit(bot.Node.Position - Vector3.UnitZ);
        bot.Node.Position = new Vector3(0f, -8f, 8f);
        race.Seconds(0.2f);

        Assert.False(bot.Node.ActiveSelf);
        Assert.True(bot.isDead);
        Assert.Null(bot.CurrentState);

        // Its end of stun comes and goes; nothing brings it back.
        race.Seconds(5f);
        Assert.False(bot.Node.ActiveSelf);
        Assert.Null(bot.CurrentState);

        // One lost bot does not end the race, so the test ends it by hand before building the map
        // again.
        Context.isPlaying = false;
        race.Map.BuildMap();
        race.Start();
        // This is the same Bot object as before: the new race brings it back instead of replacing
        // it.
        Assert.True(bot.Node.ActiveInHierarchy);
        Assert.False(bot.isDead);
        Assert.NotNull(bot.CurrentState);
    }

    /// <summary>
    /// Sets one of the two flags that suspend the stuck check, so that a single test body covers
    /// both.
    /// </summary>
    private static void SetFlag(Bot bot, bool stunned, bool on)
    {
        if (stunned)
        {
            bot.isStun = on;
        }
        else
        {
            bot.isAttacking = on;
        }
    }

    /// <summary>Walks to one point on the navigation surface and stays there.</summary>
    private sealed class WalkState : State
    {
        private readonly Vector3 point;

        public WalkState(Bot owner, Vector3 point)
            : base(owner) => this.point = point;

        public override void OnStateEnter()
        {
            owner.Renew();
            owner.SetMoveTarget(point);
        }

        /// <summary>
        /// Empty on purpose: the state makes no decisions, so what follows its entry is the work of
        /// the bot's body.
        /// </summary>
        public override void Tick()
        {
        }
    }
}
