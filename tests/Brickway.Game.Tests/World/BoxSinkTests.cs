using System.Numerics;
using Brickway.Game.Tests.Agents;
using Brickway.Game.World;

namespace Brickway.Game.Tests.World;

public class BoxSinkTests
{
    /// <summary>A broken box stands a second, sinks one unit over the next, and is back in the pool after that.</summary>
    [Fact]
    public void A_broken_box_stands_for_a_second_then_sinks_a_unit_and_goes_back_to_the_pool()
    {
        using Race race = Race.OnLevel1();
        race.Start();
        (SlotBox slot, Box box) = StandingBox(race);
        float standing = box.Node.Position.Y;

        slot.ActiveBox();
        race.Seconds(0.95f);
        Assert.True(box.Node.ActiveInHierarchy);
        Assert.Equal(standing, box.Node.Position.Y, 3);

        race.Seconds(1.1f);
        Assert.False(box.Node.ActiveInHierarchy, "not back in the pool 2.05 s after the break");
        Assert.Equal(standing - 1f, box.Node.Position.Y, 2);
    }

    /// <summary>A box taken back to the pool while it sinks (the map was taken down) and put out again stands still.</summary>
    [Fact]
    public void A_box_pooled_mid_sink_and_put_out_again_stays_standing()
    {
        using Race race = Race.OnLevel1();
        race.Start();
        (SlotBox slot, Box box) = StandingBox(race);
        slot.ActiveBox();
        race.Seconds(1.5f);
        Assert.True(box.Node.Position.Y < box.pos.Y - 0.1f, "the box should be sinking by now");

        slot.CancelRespawn();
        race.Runtime.Pool.Despawn(box.Node);
        Vector3 again = slot.positionSpawn + new Vector3(0f, 0f, 0.01f);
        box.Node.Position = again;
        box.Node.SetActive(true);
        race.Seconds(2f);

        Assert.True(box.Node.ActiveInHierarchy);
        Assert.Equal(again.Y, box.Node.Position.Y, 3);
    }

    private static (SlotBox Slot, Box Box) StandingBox(Race race)
    {
        SlotBox slot = race.Map.listSlotBox[0].First(s => s.isContainBox);
        Box box = race.Runtime.FindObjectsOfType<Box>().First(b => b.owner == slot && b.Node.ActiveInHierarchy);
        return (slot, box);
    }
}
