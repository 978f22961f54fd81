using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Game.Core.Statics;

namespace Brickway.Game.Tests.Agents;

public sealed class KerbTests
{
    /// <summary>
    /// A runner knocked towards a side, the back or the front of its floor is stopped by the kerb and gets up on the
    /// floor; one knocked through the opening beside a staircase's foot still falls.
    /// </summary>
    [Theory]
    [InlineData(-7.8f, 8f, 1f, 0f, true)]
    [InlineData(7.8f, 8f, -1f, 0f, true)]
    [InlineData(3f, 1.2f, 0f, 1f, true)]
    [InlineData(-3f, 14.8f, 0f, -1f, true)]
    [InlineData(-1.675f, 14.8f, 0f, -1f, false)]
    public void A_knocked_down_runner_at_a_kerb_stays_on_the_floor_and_beside_a_staircase_s_foot_it_falls(float x, float z, float fromX, float fromZ, bool staysOn)
    {
        using Race race = Race.OnLevel1();
        race.Start();
        race.Place(race.Player, new Vector3(x, 0f, z));
        race.Step();

        // Hit from a unit away on the side away from the edge: thrown towards it.
        race.Player.GetHit(race.Player.Node.Position + new Vector3(fromX, 0f, fromZ));
        race.Seconds(2.5f);

        Assert.Equal(staysOn, Context.isPlaying);
        if (staysOn)
        {
            Vector3 feet = race.Player.Node.Position;
            Assert.InRange(feet.Y, -0.1f, 0.5f);
            Assert.InRange(feet.X, -9f, 9f);
            Assert.InRange(feet.Z, 0f, 16f);
        }
    }

    /// <summary>
    /// A runner walking for the stairs a little wide, into the opening beside a staircase's foot, is stopped by the
    /// kerb there (seen in play: most falls were such walks), on both sides of the middle and of an outer staircase.
    /// </summary>
    [Theory]
    [InlineData(1.3f)]
    [InlineData(-1.6f)]
    [InlineData(2f)]
    [InlineData(-4.5f)]
    public void Walking_into_the_opening_beside_a_staircase_s_foot_stops_at_its_kerb(float x)
    {
        using Race race = Race.OnLevel1();
        race.ClearBoxes(0);
        race.Start(20);
        race.Place(race.Player, new Vector3(x, 0f, 13.5f));
        race.KeyDown(Key.W);
        race.Seconds(2f);

        Assert.True(Context.isPlaying, $"walking up at x={x} fell off the floor");
        Assert.InRange(race.Player.Node.Position.Z, 14f, 16f);
    }
}
