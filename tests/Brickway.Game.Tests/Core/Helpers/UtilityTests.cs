/*
 * Covers two independent helpers: VectorUlti, which converts between flat directions and bearings
 * in degrees, and GameHelper, which switches nodes on and off in groups.
 */
using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Core.Helpers;

namespace Brickway.Game.Tests.Core.Helpers;

public class UtilityTests
{
    /// <summary>
    /// Bearings start at +X and grow towards +Z, so -Z reads 270 and not -90. A hair below +X, z =
    /// -0.0001, is about -0.0057 degrees, which wraps to 359.99.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f, 270f)]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 90f)]
    [InlineData(-1f, 0f, 0f, 180f)]
    [InlineData(3f, 40f, 3f, 45f)]
    [InlineData(1f, 0f, -0.0001f, 359.99f)]
    public void Bearings_lie_in_0_to_360_and_ignore_height(float x, float y, float z, float bearing)
    {
        Assert.Equal(bearing, VectorUlti.GetAngleFromVector(new Vector3(x, y, z)), 2);
        Vector3 back = VectorUlti.GetVectorFromAngle(bearing);
        Assert.Equal(Vector3.Normalize(new Vector3(x, 0f, z)).X, back.X, 3);
        Assert.Equal(0f, back.Y);
    }

    [Fact]
    public void Showing_all_children_but_one_flips_the_excepted_child()
    {
        var world = new MotionWorld();
        SceneNode parent = world.Scene.CreateNode("pips");
        for (int i = 0; i < 4; i++)
        {
            parent.CreateChild("pip" + i);
        }

        GameHelper.SetChildActive(parent, false, 2);
        Assert.Equal(new[] { false, false, true, false }, parent.Children.Select(c => c.ActiveSelf));

        // The null entry is skipped, and a null parent on the next call does nothing. Child 2 was
        // already on and child 3 is untouched, giving on, on, on, off.
        GameHelper.SetActive(new[] { parent.GetChild(0), null, parent.GetChild(1) }, true);
        GameHelper.SetChildActive(null, true, 0);
        Assert.Equal(new[] { true, true, true, false }, parent.Children.Select(c => c.ActiveSelf));
    }
}
