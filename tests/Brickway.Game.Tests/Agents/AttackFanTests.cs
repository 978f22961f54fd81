/*
 * Checks a runner's attack fan: its size, its range test, its mesh and how visible it is. The
 * geometry tests take a fan from NewFan, which has already lived through one frame, and call
 * BuildMesh with a brick count before reading the results. The opacity test needs the runners of a
 * whole race, and the last test makes its own world because it must build before any frame has
 * run.
 */
using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Agents;

namespace Brickway.Game.Tests.Agents;

public class AttackFanTests
{
    /// <summary>
    /// The target's size, added to the fan's radius in the range test: with no bricks a target is
    /// reached up to 5 + 0.75 = 5.75 units away.
    /// </summary>
    private const float Box = 0.75f;

    [Fact]
    public void In_a_race_the_player_s_own_fan_is_drawn_stronger_than_every_bot_s()
    {
        using Race race = Race.OnLevel1();
        race.Start();
        race.Seconds(1f);

        // Each fan's material takes its opacity once it is drawn.
        float Alpha(Agent runner) => runner.FOV!.GetComponent<Engine.Rendering.MeshRenderer>()?.Material.Color.A ?? runner.FOV.opacity;
        float player = Alpha(race.Player);
        Assert.Equal(FOVMeshCreator.PlayerOpacity, player, 3);
        // Being merely fainter is not enough: a bot's fan must stay below half the player's
        // opacity.
        Assert.All(race.Match.ListPlayer.Where(r => !r.IsPlayer), bot => Assert.True(Alpha(bot) < player / 2f, $"{bot.typePlayer}: {Alpha(bot)} against {player}"));
    }

    /// <summary>
    /// The rows fit 0.71 units gained and 1.42° lost per brick: 10 bricks give 5 + 7.1 = 12.1 and
    /// 45 − 14.2 = 30.8. At 18 the angle would be 19.44°, so it is held at 20°, while the reach
    /// goes on growing.
    /// </summary>
    [Theory]
    [InlineData(0, 5f, 45f)]
    [InlineData(10, 12.1f, 30.8f)]
    [InlineData(18, 17.78f, 20f)]
    [InlineData(40, 33.4f, 20f)]
    public void More_bricks_reach_further_and_narrow_the_fan(int bricks, float radius, float halfAngle)
    {
        FOVMeshCreator fan = NewFan(out _);
        fan.BuildMesh(bricks);
        Assert.Equal(radius, fan.Radius, 3);
        Assert.Equal(halfAngle, fan.HalfAngle, 3);
    }

    /// <summary>
    /// The runner faces +z, so (3.5, 3.5) lies right on the 45° edge and still hits. A target 60°
    /// off the axis is hit at 2 units but missed at 4.5, because the opening is wider close by; one
    /// behind is missed even at 0.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 5.75f, 0f, true)]
    [InlineData(0f, 5.76f, 0f, false)]
    [InlineData(0f, 5.75f, 10f, true)]
    [InlineData(0f, 5.75f, -10f, true)]
    [InlineData(3.5f, 3.5f, 0f, true)]
    [InlineData(4.5f, 2.2f, 0f, false)]
    [InlineData(1.732f, 1f, 0f, true)]
    [InlineData(3.897f, 2.25f, 0f, false)]
    [InlineData(2f, 0.3f, 0f, false)]
    [InlineData(2.5f, -0.6f, 0f, false)]
    [InlineData(0f, -0.3f, 0f, false)]
    [InlineData(0f, 0.75f, 0f, true)]
    public void The_range_test_follows_reach_opening_and_the_near_rule_and_ignores_height(float x, float z, float height, bool hit)
    {
        FOVMeshCreator fan = NewFan(out _);
        fan.BuildMesh(0);
        Assert.Equal(hit, fan.IsInRange(new Vector3(x, height, z), Box));
    }

    [Fact]
    public void Bearings_are_measured_in_the_runner_s_frame()
    {
        FOVMeshCreator fan = NewFan(out SceneNode runner);
        runner.Position = new Vector3(10f, 0f, 10f);
        runner.EulerAngles = new Vector3(0f, 90f, 0f);
        fan.BuildMesh(0);

        // Turned to face +x: ahead is +x now, and the old ahead (+z) is on its left.
        Assert.True(fan.IsInRange(new Vector3(15f, 0f, 10f), Box));
        // Also 5 units away, so only its bearing of 90° can rule it out.
        Assert.False(fan.IsInRange(new Vector3(10f, 0f, 15f), Box));
    }

    [Fact]
    public void The_fan_mesh_spans_the_reach_and_changes_only_when_its_shape_does()
    {
        FOVMeshCreator fan = NewFan(out _);
        // One segment leaves a single triangle, the tip and two arc ends, simple enough to check
        // by hand.
        fan.segments = 1;
        fan.BuildMesh(0);
        Engine.Rendering.Mesh mesh = fan.Mesh!;
        int version = mesh.Version;

        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal(new ushort[] { 0, 2, 1 }, mesh.Indices);
        // Atan2 counts from +x, which puts straight ahead (+z) at 90° and the two ends at 90 ∓ 45.
        Assert.Equal(45f, Engine.Mathematics.MathUtil.Rad2Deg * MathF.Atan2(mesh.Vertices[1].Z, mesh.Vertices[1].X), 3);
        Assert.Equal(135f, Engine.Mathematics.MathUtil.Rad2Deg * MathF.Atan2(mesh.Vertices[2].Z, mesh.Vertices[2].X), 3);
        Assert.Equal(5f, mesh.Vertices[2].Length(), 4);

        fan.BuildMesh(0);
        Assert.Equal(version, mesh.Version);
        fan.segments = 24;
        fan.BuildMesh(3);
        Assert.True(mesh.Version > version);
        // 24 segments with one triangle each: 24 × 3 indices.
        Assert.Equal(72, mesh.IndexCount);
    }

    [Fact]
    public void A_hidden_fan_says_so_and_a_build_before_its_first_frame_keeps_its_angle()
    {
        var world = new MotionWorld();
        SceneNode runner = world.Scene.CreateNode("runner");
        FOVMeshCreator fan = runner.CreateChild("FOV").AddComponent<FOVMeshCreator>();
        // Built before the first step: that frame must not put the angle back to the 45° of an
        // empty-handed runner.
        fan.BuildMesh(10);
        world.Host.Step();
        Assert.Equal(30.8f, fan.HalfAngle, 3);
        Assert.True(fan.Node.GetComponent<Engine.Rendering.MeshRenderer>()!.Transparent);

        fan.Disable();
        Assert.False(fan.IsShown);
        fan.Enable();
        Assert.True(fan.IsShown);
    }

    private static FOVMeshCreator NewFan(out SceneNode runner)
    {
        var world = new MotionWorld();
        runner = world.Scene.CreateNode("runner");
        FOVMeshCreator fan = runner.CreateChild("FOV").AddComponent<FOVMeshCreator>();
        world.Host.Step();
        return fan;
    }
}
