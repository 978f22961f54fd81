using Brickway.Engine.Physics;
using Brickway.Game.Agents;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens;

namespace Brickway.Game.Tests.Agents;

public sealed class RevivePointTests
{
    [Fact]
    public void A_runner_knocked_off_the_edge_is_revived_well_inside_the_floor_and_does_not_fall_again()
    {
        using Race race = Race.OnLevel1();
        race.Start();

        // Knocked off the front over the low kerb beside the middle staircase's foot (the rest of the edge has
        // walls over its kerbs, and a walk is stopped by that low kerb too).
        race.Place(race.Player, new System.Numerics.Vector3(-1.675f, 0f, 14.8f));
        race.Step();
        race.Player.GetHit(race.Player.Node.Position + new System.Numerics.Vector3(0f, 0f, -1f));
        Assert.True(race.Game.Host.RunUntil(() => !Context.isPlaying, 10f), "the runner never left the floor");

        Aabb floor = race.Runtime.FindObjectsOfType<BoxCollider>().First(b => b.Node.Tag == Game.Core.GameConst.GROUND1).Bounds;
        System.Numerics.Vector3 spot = race.Player.PosRevive;
        Assert.InRange(spot.X, floor.Min.X + Agent.ReviveMargin - 0.01f, floor.Max.X - Agent.ReviveMargin + 0.01f);
        Assert.InRange(spot.Z, floor.Min.Z + Agent.ReviveMargin - 0.01f, floor.Max.Z - Agent.ReviveMargin + 0.01f);

        ContinueScreen.Instance!.OnCompleteAds(1);
        race.Game.Host.RunSeconds(3f);
        Assert.True(Context.isPlaying);
        Assert.InRange(race.Player.Node.Position.Y, -0.1f, 0.5f);
    }
}
