/*
 * Checks how RoundDetail turns a sphere's place and size into a radius in pixels, and that radius
 * into a level of detail. One test sweeps radii through ForPixels and measures the error of the
 * chosen slice count. The other compares PixelRadius with a sphere projected by the camera's own
 * matrices.
 */
using System.Numerics;
using Brickway.Desktop.Rendering.World;
using Brickway.Engine.Hosting;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;

namespace Brickway.Desktop.Tests;

public class RoundDetailTests
{
    [Fact]
    public void A_coarser_level_is_only_used_where_its_outline_strays_under_half_a_pixel()
    {
        // Level 0 is the finest, so the sweep starts at the coarsest level and may only step down
        // as the radius grows.
        int previous = RoundDetail.Levels - 1;
        for (float r = 0.25f; r <= 400f; r += 0.25f)
        {
            int level = RoundDetail.ForPixels(r);

            // Larger on screen never means fewer slices.
            Assert.True(level <= previous, $"radius {r} px: level {level} after {previous}");
            previous = level;
            if (level > 0)
            {
                // The middle of a polygon's side lies r * (1 - cos(pi / n)) inside the circle: 10
                // px with 16 slices strays about 0.19 px.
                float stray = r * (1f - MathF.Cos(MathF.PI / RoundDetail.Slices(level)));
                Assert.True(stray <= 0.5f, $"radius {r} px at level {level}: outline off by {stray:0.00} px");
            }
        }

        Assert.Equal(0, RoundDetail.ForPixels(400f));
        Assert.Equal(RoundDetail.Levels - 1, RoundDetail.ForPixels(1f));
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(false, 40f)]
    [InlineData(true, 25f)]
    public void The_radius_in_pixels_is_what_the_projection_makes_of_the_sphere(bool orthographic, float distance)
    {
        const int height = 960;
        var runtime = new Runtime();
        _ = new HeadlessHost(runtime, width: 540, height: height);
        SceneNode node = runtime.CreateNode("Camera");
        node.LocalPosition = new Vector3(3f, 8f, -6f);
        node.LocalEulerAngles = new Vector3(35f, 20f, 0f);
        Camera camera = node.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 10f;
        Matrix4x4 view = camera.ViewMatrix;
        Matrix4x4 projection = SceneMatrices.Projection(camera);

        // A sphere straight ahead: its top edge, seen from the eye, lies one radius up along the camera's own up.
        Vector3 centre = node.Position + (node.Forward * distance);
        const float radius = 0.4f;
        Vector3 ndcCentre = SceneMatrices.ToNdc(centre, view, projection);
        Vector3 ndcTop = SceneMatrices.ToNdc(centre + (node.Up * radius), view, projection);
        // NDC runs from -1 to 1 over the picture's height, so a difference of 0.1 is 0.1 * 960 / 2
        // = 48 px.
        float projected = (ndcTop.Y - ndcCentre.Y) * height * 0.5f;

        float measured = new RoundDetail(view, projection, height).PixelRadius(centre, radius);
        Assert.True(projected > 1f, $"the sphere should show: {projected} px");
        Assert.Equal(projected, measured, projected * 0.01f);
    }
}
