/*
 * Checks ViewFrustum.Sees against the matrices the frustum is built from. Random points, given a
 * radius of zero, are compared with a direct clip-space test; spheres beside and behind the eye
 * then check that the radius counts. Both tests take their camera from one helper, which builds a
 * new runtime for each call.
 */
using System.Numerics;
using Brickway.Desktop.Rendering.World;
using Brickway.Engine.Hosting;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;

namespace Brickway.Desktop.Tests;

public class ViewFrustumTests
{
    private static Camera Camera(bool orthographic, float yaw, float pitch)
    {
        var runtime = new Runtime();
        _ = new HeadlessHost(runtime, width: 540, height: 960);
        SceneNode node = runtime.CreateNode("Camera");
        node.LocalPosition = new Vector3(2f, 6f, -9f);
        node.LocalEulerAngles = new Vector3(pitch, yaw, 0f);
        Camera camera = node.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 12f;
        return camera;
    }

    [Theory]
    [InlineData(false, 0f, 30f)]
    [InlineData(false, 120f, 10f)]
    [InlineData(true, 0f, 90f)]
    public void A_point_is_seen_exactly_when_it_projects_inside_the_picture(bool orthographic, float yaw, float pitch)
    {
        Camera camera = Camera(orthographic, yaw, pitch);
        Matrix4x4 view = camera.ViewMatrix;
        Matrix4x4 projection = SceneMatrices.Projection(camera);
        ViewFrustum frustum = ViewFrustum.From(view, projection);
        // The fixed seed gives the same points on every run, so a failure can be repeated.
        var random = new Random(7);
        int seen = 0;
        for (int i = 0; i < 2000; i++)
        {
            Vector3 p = camera.Node.Position + new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 80f;
            Vector4 clip = Vector4.Transform(new Vector4(p, 1f), view * projection);
            // Only the four sides and the eye's front are tested here, not the near and far
            // depths.
            bool inside = clip.W > 0f && MathF.Abs(clip.X) <= clip.W && MathF.Abs(clip.Y) <= clip.W;
            // Points almost on a side are left out, since rounding could put them on either side
            // of it.
            if (MathF.Abs(MathF.Abs(clip.X) - clip.W) < 1e-3f || MathF.Abs(MathF.Abs(clip.Y) - clip.W) < 1e-3f)
            {
                continue;
            }

            Assert.Equal(inside, frustum.Sees(p, 0f));
            seen += inside ? 1 : 0;
        }

        // Guards against an empty proof: both seen and unseen points must have turned up.
        Assert.InRange(seen, 20, 1980);
    }

    [Fact]
    public void A_sphere_reaching_into_the_picture_from_beside_or_behind_is_seen_and_one_wholly_out_is_not()
    {
        Camera camera = Camera(orthographic: false, yaw: 0f, pitch: 0f);
        ViewFrustum frustum = ViewFrustum.From(camera.ViewMatrix, SceneMatrices.Projection(camera));
        Vector3 eye = camera.Node.Position;

        // Far to the right of a 10-unit-deep view: the edge of the picture there is about 3 units from the axis.
        Assert.False(frustum.Sees(eye + new Vector3(8f, 0f, 10f), 1f));
        // The centre lies nearly 5 units outside the right-hand side plane, so a radius of 1
        // misses it and 6 crosses it.
        Assert.True(frustum.Sees(eye + new Vector3(8f, 0f, 10f), 6f));

        // Behind the eye: out, unless it is big enough to reach round into the view.
        Assert.False(frustum.Sees(eye + new Vector3(0f, 0f, -5f), 1f));
        Assert.True(frustum.Sees(eye + new Vector3(0f, 0f, -5f), 8f));
    }
}
