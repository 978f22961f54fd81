using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Game.Agents;

namespace Brickway.Game.Tests.Agents;

public class AttackTests
{
    /// <summary>A race on level 1 with no boxes on the bottom floor, the player at (0, 0, 4) facing +z and its start-of-race swing already over.</summary>
    private static Race Ready()
    {
        Race race = Race.OnLevel1();
        race.ClearBoxes(0);

        race.Place(race.Player, new Vector3(0f, 0f, 4f));
        race.Start();
        Assert.True(race.SwingLands(), "the armed runner swings on the first frame of the race");
        return race;
    }

    [Fact]
    public void A_runner_hit_while_carrying_bricks_drops_exactly_them_on_its_floor_flies_back_and_is_up_again_after_the_stun()
    {
        using Race race = Ready();
        Agent bot = race.Bot(2);
        race.Place(bot, new Vector3(0f, 0f, 7f));
        bot.BlockCount = 7;
        bot.UpdateWeaponLength();
        bot.EnableFOV();
        int before = race.LooseBricks(0);

        race.Tap();
        Assert.True(race.SwingLands());

        Assert.True(bot.isStun);
        Assert.False(bot.FOV!.IsShown);
        Assert.Equal(0, bot.BlockCount);
        Assert.Equal(0, Race.ShownPieces(bot));
        Assert.Equal(before + 7, race.LooseBricks(0));

        // Thrown away from the attacker: 10 units a second outwards, 5 up.
        Assert.Equal(new Vector3(0f, 5f, 10f), bot.fallingDir);
        Assert.True(bot.IsFalling);
        race.Seconds(0.6f);
        Assert.False(bot.IsFalling);
        Assert.True(bot.isStun);
        race.Seconds(1f);
        Assert.False(bot.isStun);
        Assert.True(bot.FOV.IsShown);
    }

    /// <summary>
    /// The reach with no bricks is 5 units plus 0.75 for the target's size, measured across the ground only; close by,
    /// a fixed opening of 110° applies, and a runner whose fan is hidden (on a bridge, down, finished) is never hit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5.75f, true, true)]
    [InlineData(0f, 0f, 5.76f, true, false)]
    [InlineData(0f, 10f, 5.75f, true, true)]
    [InlineData(0f, -4f, 3f, true, true)]
    [InlineData(1.2f, 0f, 0.3f, true, false)]
    [InlineData(1f, 0f, 0.5f, true, true)]
    [InlineData(0f, 0f, -2f, true, false)]
    [InlineData(0f, 0f, 3f, false, false)]
    public void The_hit_test_passes_exactly_what_the_fan_reaches(float dx, float dy, float dz, bool targetFanShown, bool hit)
    {
        using Race race = Ready();
        Agent bot = race.Bot(3);
        race.Place(bot, race.Player.Node.Position + new Vector3(dx, dy, dz));
        if (targetFanShown)
        {
            bot.EnableFOV();
        }
        else
        {
            bot.DisableFOV();
        }

        race.Player.CheckAttackBox();
        Assert.Equal(hit, bot.isStun);
    }

    [Fact]
    public void A_swing_breaks_the_boxes_within_reach_of_its_floor()
    {
        using Race race = Race.OnLevel1();
        var (near, far) = (race.Map.listSlotBox[0][0], race.Map.listSlotBox[0][1]);
        race.Place(race.Player, near.positionSpawn - new Vector3(0f, 0f, 3f));
        Assert.True(Vector3.Distance(far.positionSpawn, race.Player.Node.Position) > 6f);

        race.Start();
        Assert.True(race.SwingLands());
        int broken = race.Map.listSlotBox[0].Count(s => !s.isContainBox);
        Assert.False(near.isContainBox);
        Assert.True(far.isContainBox);
        Assert.Equal(4 * broken, race.LooseBricks(0));
    }

    [Fact]
    public void A_runner_knocked_down_in_mid_swing_is_free_to_run_once_it_is_up()
    {
        using Race race = Ready();
        race.Player.Attack();
        race.Player.GetHit(race.Player.Node.Position - new Vector3(0f, 0f, 1f));
        race.Seconds(2f);
        Assert.False(race.Player.isStun);

        float z = race.Player.Node.Position.Z;
        race.KeyDown(Key.W);
        race.Seconds(0.3f);
        Assert.True(race.Player.Node.Position.Z > z + 2f, "still waiting for a swing that was cut short");
    }
}
