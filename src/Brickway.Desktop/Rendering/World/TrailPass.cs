using System.Numerics;
using Brickway.Engine.Hosting;
using Brickway.Engine.Mathematics;
using Brickway.Engine.Rendering;
using Raylib_cs;

namespace Brickway.Desktop.Rendering.World;

/// <summary>
/// Trails as ribbons that face the camera, from the newest point (start width and colour) to the oldest (end width
/// and colour), alpha blended without writing depth. Built straight into rlgl's batch: nothing is allocated.
/// </summary>
internal static class TrailPass
{
    public static void Draw(Runtime runtime, Vector3 eye)
    {
        foreach (TrailRenderer trail in runtime.Registry<TrailRenderer>())
        {
            if (trail.Shown && trail.Node.ActiveInHierarchy && trail.PointCount >= 2)
            {
                DrawRibbon(trail, eye);
            }
        }

        Rlgl.DrawRenderBatchActive();
    }

    private static void DrawRibbon(TrailRenderer trail, Vector3 eye)
    {
        int n = trail.PointCount;
        Rlgl.Begin((int)DrawMode.Quads);
        Edge(trail, 0, eye, out Vector3 leftA, out Vector3 rightA, out Raylib_cs.Color colorA);
        for (int i = 1; i < n; i++)
        {
            Edge(trail, i, eye, out Vector3 leftB, out Vector3 rightB, out Raylib_cs.Color colorB);
            Vertex(leftA, colorA);
            Vertex(rightA, colorA);
            Vertex(rightB, colorB);
            Vertex(leftB, colorB);
            leftA = leftB;
            rightA = rightB;
            colorA = colorB;
        }

        Rlgl.End();
    }

    /// <summary>The ribbon's two edge points at point <paramref name="i"/>, across the trail and across the view.</summary>
    private static void Edge(TrailRenderer trail, int i, Vector3 eye, out Vector3 left, out Vector3 right, out Raylib_cs.Color color)
    {
        int n = trail.PointCount;
        Vector3 p = trail.GetPoint(i);
        Vector3 along = trail.GetPoint(Math.Min(i + 1, n - 1)) - trail.GetPoint(Math.Max(i - 1, 0));
        Vector3 side = Vector3.Cross(along, eye - p);
        float length = side.Length();
        side = length > 1e-6f ? side / length : Vector3.UnitX;
        float age = trail.GetAge(i);
        float half = 0.5f * MathUtil.Lerp(trail.StartWidth, trail.EndWidth, age);
        left = p - (side * half);
        right = p + (side * half);
        color = trail.Colors.Evaluate(age).ToRay();
    }

    private static void Vertex(Vector3 v, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }
}
