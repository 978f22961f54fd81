using System.Numerics;

namespace Brickway.Engine.Navigation;

/// <summary>Nearest-point sampling and straight walks across the surface.</summary>
public sealed partial class NavigationSurface
{
    /// <summary>
    /// The surface point nearest to <paramref name="source"/> by straight 3-D distance, if one lies within
    /// <paramref name="maxDistance"/>.
    /// </summary>
    public bool SamplePosition(Vector3 source, float maxDistance, out NavHit hit)
    {
        hit = default;
        if (SpanCount == 0 || !(maxDistance >= 0f) || !float.IsFinite(source.X) || !float.IsFinite(source.Y) || !float.IsFinite(source.Z))
        {
            return false;
        }

        float limit = MathF.Min(maxDistance, 1e6f);
        if (Vector3.Distance(Bounds.ClosestPoint(source), source) > limit)
        {
            return false;
        }

        int cx = CellX(source.X);
        int cz = CellZ(source.Z);
        float best = float.PositiveInfinity;
        int bestSpan = -1;
        Vector3 bestPoint = default;

        // Rings of columns outward, starting with the first that touches the grid: a ring k cells out is at least
        // (k − 1) cells away in the plane alone.
        int outside = Math.Max(Math.Max(-cx, cx - (SizeX - 1)), Math.Max(-cz, cz - (SizeZ - 1)));
        int maxRing = (int)MathF.Ceiling(limit / CellSize) + 1 + Math.Max(0, outside);
        for (int ring = Math.Max(0, outside); ring <= maxRing; ring++)
        {
            if ((ring - 1) * CellSize > MathF.Min(best, limit))
            {
                break;
            }

            int x0 = Math.Max(cx - ring, 0);
            int x1 = Math.Min(cx + ring, SizeX - 1);
            for (int x = x0; x <= x1; x++)
            {
                if (x == cx - ring || x == cx + ring)
                {
                    int z0 = Math.Max(cz - ring, 0);
                    int z1 = Math.Min(cz + ring, SizeZ - 1);
                    for (int z = z0; z <= z1; z++)
                    {
                        Consider(x + (z * SizeX), source, ref best, ref bestSpan, ref bestPoint);
                    }
                }
                else
                {
                    if (cz - ring >= 0 && cz - ring < SizeZ)
                    {
                        Consider(x + ((cz - ring) * SizeX), source, ref best, ref bestSpan, ref bestPoint);
                    }

                    if (ring > 0 && cz + ring >= 0 && cz + ring < SizeZ)
                    {
                        Consider(x + ((cz + ring) * SizeX), source, ref best, ref bestSpan, ref bestPoint);
                    }
                }
            }
        }

        if (bestSpan < 0 || best > limit)
        {
            return false;
        }

        hit = new NavHit(bestPoint, best) { Span = bestSpan };
        return true;
    }

    private void Consider(int column, Vector3 source, ref float best, ref int bestSpan, ref Vector3 bestPoint)
    {
        for (int s = columnStart[column]; s < columnStart[column + 1]; s++)
        {
            Vector3 q = ClampToCell(s, source);
            float d = Vector3.Distance(q, source);
            if (d < best)
            {
                best = d;
                bestSpan = s;
                bestPoint = q;
            }
        }
    }

    /// <summary>The span under a point of the surface: in its column, the one nearest in height; −1 when none.</summary>
    internal int FindSpan(Vector3 p)
    {
        int cx = CellX(p.X);
        int cz = CellZ(p.Z);
        if (!InGrid(cx, cz))
        {
            return -1;
        }

        int column = cx + (cz * SizeX);
        int best = -1;
        float bestDy = float.PositiveInfinity;
        for (int s = columnStart[column]; s < columnStart[column + 1]; s++)
        {
            float dy = MathF.Abs(spanY[s] - p.Y);
            if (dy < bestDy)
            {
                bestDy = dy;
                best = s;
            }
        }

        return best;
    }

    /// <summary>
    /// Walks from <paramref name="from"/> (on span <paramref name="start"/>) straight toward <paramref name="to"/>,
    /// cell by cell through the links. Returns the share of the way covered (1 when it arrived), the span it ends on
    /// and, when stopped, the axis it was stopped on (0 = x, 1 = z, 2 = both).
    /// </summary>
    internal float Walk(Vector3 from, int start, Vector3 to, out int end, out int blockedAxis)
    {
        end = start;
        blockedAxis = -1;
        int cx = CellX(from.X);
        int cz = CellZ(from.Z);
        int tx = CellX(to.X);
        int tz = CellZ(to.Z);
        float dx = to.X - from.X;
        float dz = to.Z - from.Z;
        int stepX = dx > 0f ? 1 : -1;
        int stepZ = dz > 0f ? 1 : -1;
        float adx = MathF.Abs(dx);
        float adz = MathF.Abs(dz);
        float tDeltaX = adx > 1e-9f ? CellSize / adx : float.PositiveInfinity;
        float tDeltaZ = adz > 1e-9f ? CellSize / adz : float.PositiveInfinity;
        float tMaxX = adx > 1e-9f ? ((OriginX + ((stepX > 0 ? cx + 1 : cx) * CellSize)) - from.X) / dx : float.PositiveInfinity;
        float tMaxZ = adz > 1e-9f ? ((OriginZ + ((stepZ > 0 ? cz + 1 : cz) * CellSize)) - from.Z) / dz : float.PositiveInfinity;
        int guard = Math.Abs(tx - cx) + Math.Abs(tz - cz) + 2;
        int span = start;
        for (int i = 0; i < guard && (cx != tx || cz != tz); i++)
        {
            int direction;
            float t;
            bool diagonal = float.IsFinite(tMaxX) && float.IsFinite(tMaxZ) && MathF.Abs(tMaxX - tMaxZ) <= 1e-6f * MathF.Max(1f, tMaxX);
            if (diagonal)
            {
                direction = DiagonalDirection(stepX, stepZ);
                t = tMaxX;
            }
            else if (tMaxX < tMaxZ)
            {
                direction = stepX > 0 ? 0 : 2;
                t = tMaxX;
            }
            else
            {
                direction = stepZ > 0 ? 1 : 3;
                t = tMaxZ;
            }

            if (t > 1f + 1e-5f)
            {
                break;
            }

            int next = links[(span * 8) + direction];
            if (next < 0)
            {
                end = span;
                blockedAxis = diagonal ? 2 : direction % 2;
                return MathF.Max(0f, t - 1e-4f);
            }

            span = next;
            if (diagonal || direction % 2 == 0)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }

            if (diagonal || direction % 2 == 1)
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
        }

        end = span;
        return 1f;
    }

    /// <summary>Whether an agent walks straight from one span's point to another's without leaving the surface.</summary>
    internal bool CanWalkStraight(Vector3 from, int start, Vector3 to, int goal) =>
        Walk(from, start, to, out int end, out _) >= 1f && end == goal;

    private static int DiagonalDirection(int stepX, int stepZ) => stepX > 0 ? (stepZ > 0 ? 4 : 7) : (stepZ > 0 ? 5 : 6);
}
