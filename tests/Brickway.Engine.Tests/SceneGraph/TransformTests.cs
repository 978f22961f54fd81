/*
 * Checks the position and rotation arithmetic of scene nodes: how a child's world place follows
 * from its parent, how Euler angles survive conversion to a rotation and back, and how LookAt
 * turns a node. Vectors are compared through AssertNear, since rotations leave small rounding
 * errors.
 */
using System.Numerics;
using Brickway.Engine.Mathematics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Tests.SceneGraph;

public class TransformTests
{
    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_place_when_reparented()
    {
        var world = new TestWorld();
        SceneNode parent = world.Node("parent");
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        SceneNode child = parent.CreateChild("child");
        child.LocalPosition = new Vector3(0f, 0f, 1f);

        // Yaw 90° turns forward (+z) to +x.
        AssertNear(new Vector3(11f, 0f, 0f), child.Position);
        AssertNear(Vector3.UnitX, parent.Forward);

        SceneNode other = world.Node("other");
        other.LocalPosition = new Vector3(0f, 5f, 0f);
        child.SetParent(other, worldPositionStays: true);
        AssertNear(new Vector3(11f, 0f, 0f), child.Position);
        // The new parent is unturned at (0, 5, 0), so keeping the world place (11, 0, 0) needs the
        // local offset (11, -5, 0).
        AssertNear(new Vector3(11f, -5f, 0f), child.LocalPosition);
        AssertNear(Vector3.UnitX, child.Forward);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(10f, 270f, 350f)]
    [InlineData(80f, 120f, 0f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        Vector3 back = MathUtil.ToEuler(MathUtil.FromEuler(x, y, z));
        // The rotations are compared first, then the single angles. The latter also fixes the
        // range that comes back: 350 must return as 350, not as -10.
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(x, y, z), MathUtil.FromEuler(back)) < 0.05f, $"({x},{y},{z}) came back as {back}");
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.Equal(z, back.Z, 1);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        var world = new TestWorld();
        SceneNode node = world.Node();
        node.Position = new Vector3(1f, 2f, 3f);
        // The target shares the node's x and y and lies 10 units away along -z, so the node turns
        // right round without tilting.
        node.LookAt(new Vector3(1f, 2f, -7f));
        AssertNear(-Vector3.UnitZ, node.Forward);
        AssertNear(Vector3.UnitY, node.Up);
    }

    /// <summary>
    /// Allows a distance of less than 0.0001 between the two points as a whole, not per axis.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
