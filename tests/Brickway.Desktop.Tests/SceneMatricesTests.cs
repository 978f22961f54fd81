/*
 * Pins down the conventions of SceneMatrices: which way the axes point, how depth is mapped, and
 * how a mesh is placed on its node. Points are pushed through the matrices and the results
 * compared with known positions or with the engine camera's own projection. A mismatch there would
 * draw things away from where the engine believes they are.
 */
using System.Numerics;
using Brickway.Desktop.Rendering.World;
using Brickway.Engine.Hosting;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;

namespace Brickway.Desktop.Tests;

public class SceneMatricesTests
{
    [Fact]
    public void Looking_along_plus_z_plus_x_is_right_plus_y_is_up_and_depth_runs_near_to_far()
    {
        // An identity view leaves the eye at the origin, so the points below are already in camera
        // space.
        Matrix4x4 view = Matrix4x4.Identity;
        Matrix4x4 projection = SceneMatrices.Perspective(60f, 9f / 16f, 0.3f, 300f);

        Vector3 right = SceneMatrices.ToNdc(new Vector3(1f, 0f, 5f), view, projection);
        Vector3 up = SceneMatrices.ToNdc(new Vector3(0f, 1f, 5f), view, projection);
        Vector3 near = SceneMatrices.ToNdc(new Vector3(0f, 0f, 0.3f), view, projection);
        Vector3 far = SceneMatrices.ToNdc(new Vector3(0f, 0f, 300f), view, projection);

        Assert.True(right.X > 0f);
        Assert.Equal(0f, right.Y, 5);
        Assert.True(up.Y > 0f);
        Assert.Equal(-1f, near.Z, 4);
        Assert.Equal(1f, far.Z, 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 15f)]
    [InlineData(-135f, 40f)]
    public void The_drawn_scene_lands_where_the_engine_camera_projects_it(float yaw, float pitch)
    {
        var runtime = new Runtime();
        _ = new HeadlessHost(runtime, width: 540, height: 960);
        SceneNode node = runtime.CreateNode("Camera");
        node.LocalPosition = new Vector3(2f, 6f, -9f);
        node.LocalEulerAngles = new Vector3(pitch, yaw, 0f);
        Camera camera = node.AddComponent<Camera>();
        camera.FieldOfView = 55f;

        // Ahead, right and up are taken from the camera's own axes, so the expected signs hold for
        // every yaw and pitch.
        Vector3 target = node.Position + (node.Forward * 10f) + (node.Right * 2.5f) + (node.Up * 1.5f);
        Vector3 ndc = SceneMatrices.ToNdc(target, camera.ViewMatrix, SceneMatrices.Projection(camera));
        Vector3 viewport = camera.WorldToViewportPoint(target);

        Assert.True(ndc.X > 0f, "a point to the camera's right must be drawn right of centre");
        Assert.True(ndc.Y > 0f, "a point above the camera's axis must be drawn above centre");
        // Viewport coordinates run from 0 to 1 and NDC from -1 to 1: an NDC value of 0.5 is 0.75
        // in the viewport.
        Assert.Equal(viewport.X, (ndc.X * 0.5f) + 0.5f, 4);
        Assert.Equal(viewport.Y, (ndc.Y * 0.5f) + 0.5f, 4);
    }

    [Fact]
    public void A_cylinder_is_lowered_by_half_its_height_to_be_centred_on_its_node()
    {
        Matrix4x4 world = Matrix4x4.CreateScale(1f, 4f, 1f) * Matrix4x4.CreateTranslation(3f, 10f, 0f);

        // The origin shows where a mesh's own zero point lands: 10 - 4 / 2 = 8 for the cylinder,
        // while the cube's stays at 10.
        Vector3 baseOfGenerated = Vector3.Transform(Vector3.Zero, SceneMatrices.Model(world, MeshKind.Cylinder));
        Vector3 cubeCentre = Vector3.Transform(Vector3.Zero, SceneMatrices.Model(world, MeshKind.Cube));

        Assert.Equal(new Vector3(3f, 8f, 0f), baseOfGenerated);
        Assert.Equal(new Vector3(3f, 10f, 0f), cubeCentre);
    }
}
