using System.Numerics;
using Brickway.Engine.Mathematics;
using Brickway.Engine.Rendering;

namespace Brickway.Desktop.Rendering.World;

/// <summary>
/// The matrices the renderer hands to OpenGL. The engine's world and view space are left-handed (+x right, +y up,
/// +z forward), so the projection looks down +z and keeps +x on the right of the screen; no mirror is involved.
/// Everything here is in System.Numerics' row-vector form (<c>v * M</c>); <see cref="ToGl"/> turns it into the
/// column-major layout rlgl expects.
/// </summary>
public static class SceneMatrices
{
    /// <summary>Perspective for a view space that looks along +z, with OpenGL's clip depth (−1 at near, +1 at far).</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float yScale = 1f / MathF.Tan(fieldOfViewDegrees * MathUtil.Deg2Rad * 0.5f);
        float xScale = yScale / (aspect > 0f ? aspect : 1f);
        float depth = far - near;
        return new Matrix4x4(
            xScale, 0f, 0f, 0f,
            0f, yScale, 0f, 0f,
            0f, 0f, (far + near) / depth, 1f,
            0f, 0f, -2f * far * near / depth, 0f);
    }

    /// <summary>The projection of an engine camera, drawing into a target of the camera's aspect.</summary>
    public static Matrix4x4 Projection(Camera camera) => camera.Orthographic
        ? Orthographic(camera.OrthographicSize * camera.Aspect, camera.OrthographicSize, camera.Near, camera.Far)
        : Perspective(camera.FieldOfView, camera.Aspect, camera.Near, camera.Far);

    /// <summary>Parallel projection of a box of half sizes <paramref name="halfWidth"/> × <paramref name="halfHeight"/> looking along +z, OpenGL clip depth.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far)
    {
        float depth = far - near;
        return new Matrix4x4(
            1f / halfWidth, 0f, 0f, 0f,
            0f, 1f / halfHeight, 0f, 0f,
            0f, 0f, 2f / depth, 0f,
            0f, 0f, -(far + near) / depth, 1f);
    }

    /// <summary>
    /// Model matrix of a generated mesh on a node. The cylinder raylib generates stands on y = 0; the engine's is
    /// centred, so it is lowered by half its height first.
    /// </summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld, MeshKind kind) =>
        kind == MeshKind.Cylinder ? Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * localToWorld : localToWorld;

    /// <summary>Row-vector matrix to the layout rlgl and raylib's DrawMesh take.</summary>
    public static Matrix4x4 ToGl(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Where a world point lands in normalised device coordinates (x right, y up, z −1…1 near to far).</summary>
    public static Vector3 ToNdc(Vector3 world, Matrix4x4 view, Matrix4x4 projection)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
