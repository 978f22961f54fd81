using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Game.Agents;
using Brickway.Game.World;

namespace Brickway.Game.Tests.Agents;

public class PlayerControlTests
{
    /// <summary>Level 1 with no boxes on the bottom floor, the player at (0, 0, 4), the race running and its first swing over.</summary>
    private static Race Running()
    {
        Race race = Race.OnLevel1();
        race.ClearBoxes(0);

        race.Place(race.Player, new Vector3(0f, 0f, 4f));
        race.Start();
        Assert.True(race.SwingLands());
        return race;
    }

    /// <summary>Counts the swings the player begins while <paramref name="act"/> runs and in the second after.</summary>
    private static int Swings(Race race, Action act)
    {
        SwingCounter counter = race.Runtime.CreateNode("SwingCounter").AddComponent<SwingCounter>();
        counter.Runner = race.Player;
        act();
        race.Seconds(1f);
        race.Runtime.Destroy(counter.Node);
        return counter.Swings;
    }

    [Fact]
    public void A_tap_on_a_floor_swings_once_and_a_release_without_a_touch_at_rest_does_not()
    {
        using Race race = Running();
        Assert.Equal(1, Swings(race, race.Tap));

        // Run with a key and let go: the stick was never touched at rest, so the runner is not armed.
        Assert.Equal(0, Swings(race, () =>
        {
            race.KeyDown(Key.D);
            race.Step(10);
            race.KeyUp(Key.D);
        }));

        // Space is a tap.
        Assert.Equal(1, Swings(race, () =>
        {
            race.KeyDown(Key.Space);
            race.Step(3);
            race.KeyUp(Key.Space);
        }));
    }

    [Fact]
    public void On_a_bridge_a_release_only_stops_the_run()
    {
        using Race race = Running();
        BridgeHandrail bridge = race.MiddleBridge;
        for (int i = 0; i < 4; i++)
        {
            bridge.listStep[i].ChangeBridge(TypePlayer.Player1);
        }

        race.Place(race.Player, new Vector3(0f, 0.9f, 16f + 1.25f));
        race.Step(3);
        Assert.False(race.Player.CanAttack);
        Assert.False(race.Player.FOV!.IsShown);

        Assert.Equal(0, Swings(race, race.Tap));
        Assert.False(race.Player.Anim!.GetBool("Run"));
    }

    [Fact]
    public void Any_deflection_runs_at_full_speed_in_its_direction()
    {
        using Race race = Running();

        // 12 pixels to the right of where the touch began: a small fraction of the stick's reach.
        race.PointerDown(Race.TouchPoint);
        race.Step();
        race.PointerMove(Race.TouchPoint + new Vector2(12f, 0f));
        race.Step();
        Assert.InRange(race.Player.Stick!.Horizontal, 0.1f, 0.2f);
        Vector3 from = race.Player.Node.Position;
        race.Seconds(0.5f);

        Vector3 moved = race.Player.Node.Position - from;
        Assert.InRange(moved.X, 4.9f, 5.1f);
        Assert.InRange(MathF.Abs(moved.Z), 0f, 0.01f);
        Assert.True(race.Player.Anim!.GetBool("Run"));
    }

    [Fact]
    public void During_a_swing_the_runner_neither_moves_nor_turns_with_the_stick_held_over()
    {
        using Race race = Running();
        race.Player.Attack();
        race.KeyDown(Key.Right);
        race.Step();
        Vector3 at = race.Player.Node.Position;
        Quaternion facing = race.Player.Node.Rotation;
        race.Step(5);
        Assert.True(race.Player.isAttacking);
        Assert.Equal(at, race.Player.Node.Position);
        Assert.Equal(facing, race.Player.Node.Rotation);

        Assert.True(race.SwingLands());
        race.Seconds(0.2f);
        Assert.True(race.Player.Node.Position.X > at.X + 1f);
    }

    /// <summary>Counts the frames in which the runner's swing begins.</summary>
    private sealed class SwingCounter : Brickway.Engine.SceneGraph.Component
    {
        private bool was;

        public Agent? Runner { get; set; }

        public int Swings { get; private set; }

        protected override void LateUpdate()
        {
            bool now = Runner!.isAttacking;
            Swings += now && !was ? 1 : 0;
            was = now;
        }
    }
}
