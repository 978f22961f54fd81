using System.Numerics;

namespace Brickway.Desktop.Rendering.World;

/// <summary>
/// How finely a round shape (sphere, cylinder, capsule) is drawn, chosen by how large it is on screen: eyes, fists and
/// shoes a few pixels across need far fewer triangles than a runner's body close to the camera to look as round.
/// </summary>
public readonly struct RoundDetail
{
    /// <summary>Levels of detail: 0 the finest.</summary>
    public const int Levels = 4;

    /// <summary>Slices round the axis at each level (a sphere's rings are about two thirds of them).</summary>
    private static readonly int[] SliceCounts = { 24, 16, 12, 8 };

    /// <summary>
    /// Smallest on-screen radius, in pixels, at which each level is still used (the last takes whatever is smaller).
    /// A round shape of n slices strays from its true outline by at most r·(1 − cos(π/n)) pixels: these keep that
    /// under half a pixel.
    /// </summary>
    private static readonly float[] SmallestRadius = { 24f, 14f, 6.5f };

    private readonly Matrix4x4 view;
    private readonly Vector4 depthRow;
    private readonly float pixelsAtDepthOne;

    /// <summary>For a camera's <c>view * projection</c> (row vectors) drawing into a target <paramref name="targetHeight"/> pixels high.</summary>
    public RoundDetail(Matrix4x4 view, Matrix4x4 projection, int targetHeight)
    {
        this.view = view;
        depthRow = new Vector4(projection.M14, projection.M24, projection.M34, projection.M44);
        pixelsAtDepthOne = MathF.Abs(projection.M22) * targetHeight * 0.5f;
    }

    /// <summary>Slices round the axis at a level of detail.</summary>
    public static int Slices(int level) => SliceCounts[level];

    /// <summary>The level for a round shape whose outline is <paramref name="radiusPixels"/> in radius on screen.</summary>
    public static int ForPixels(float radiusPixels)
    {
        for (int d = 0; d < SmallestRadius.Length; d++)
        {
            if (radiusPixels >= SmallestRadius[d])
            {
                return d;
            }
        }

        return Levels - 1;
    }

    /// <summary>The radius in pixels of a sphere of <paramref name="radius"/> at <paramref name="centre"/> as seen on screen.</summary>
    public float PixelRadius(Vector3 centre, float radius)
    {
        Vector3 v = Vector3.Transform(centre, view);
        float w = (v.X * depthRow.X) + (v.Y * depthRow.Y) + (v.Z * depthRow.Z) + depthRow.W;

        // Up against the eye (or behind it, for a shape the frustum only just keeps) it is as large as can be.
        return w > 1e-3f ? radius * pixelsAtDepthOne / w : float.MaxValue;
    }

    /// <summary>The level for a sphere of <paramref name="radius"/> at <paramref name="centre"/>.</summary>
    public int For(Vector3 centre, float radius) => ForPixels(PixelRadius(centre, radius));
}
