using System.Numerics;

namespace Brickway.Desktop.Rendering.World;

/// <summary>
/// The four side planes of a camera's view, for leaving out what it cannot see. A sphere wholly outside one plane is
/// out of view; everything else is drawn. The near and far planes are left out: the side planes already meet at the
/// eye (nothing behind it passes), and the far plane is beyond the fog.
/// </summary>
public struct ViewFrustum
{
    private Vector4 left;
    private Vector4 right;
    private Vector4 bottom;
    private Vector4 top;

    /// <summary>The frustum of <c>v * view * projection</c> (row vectors, as <see cref="SceneMatrices"/> builds them).</summary>
    public static ViewFrustum From(Matrix4x4 view, Matrix4x4 projection)
    {
        Matrix4x4 m = view * projection;
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        return new ViewFrustum
        {
            left = Normalised(w + x),
            right = Normalised(w - x),
            bottom = Normalised(w + y),
            top = Normalised(w - y),
        };
    }

    /// <summary>False only when the sphere lies wholly outside the view.</summary>
    public readonly bool Sees(Vector3 centre, float radius) =>
        Distance(left, centre) >= -radius && Distance(right, centre) >= -radius &&
        Distance(bottom, centre) >= -radius && Distance(top, centre) >= -radius;

    private static float Distance(Vector4 plane, Vector3 p) => (plane.X * p.X) + (plane.Y * p.Y) + (plane.Z * p.Z) + plane.W;

    private static Vector4 Normalised(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
