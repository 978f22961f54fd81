/*
 * Treats the spans as a graph held in one flat array, eight slots to a span: slot s * 8 + d holds
 * the span reached in direction d, or -1. Link fills it, using Nearest for the straight steps;
 * Erode and LabelIslands only read it. The links are made once to measure distance from the edges
 * and again after spans are removed, because removal renumbers them; islands are labelled on the
 * second set.
 */
namespace Brickway.Engine.Navigation;

/// <summary>Links between spans, erosion from the surface's edges, and islands of connected spans.</summary>
internal static partial class NavigationBuilder
{
    /// <summary>
    /// Slots 0 to 3 are the straight steps (+X, +Z, -X, -Z) and 4 to 7 the diagonals. The straight
    /// ones are finished for all spans first, since a diagonal reads those of its neighbours.
    /// </summary>
    private static int[] Link(Grid grid, Layout layout, float climb)
    {
        int count = layout.SpanY.Length;
        var links = new int[count * 8];
        Array.Fill(links, -1);
        for (int s = 0; s < count; s++)
        {
            int column = layout.SpanColumn[s];
            int x = column % grid.SizeX;
            int z = column / grid.SizeX;
            for (int d = 0; d < 4; d++)
            {
                links[(s * 8) + d] = Nearest(grid, layout, x + NavigationSurface.DirX[d], z + NavigationSurface.DirZ[d], layout.SpanY[s], climb);
            }
        }

        // A diagonal step needs both straight steps around the corner, so that no one cuts past an obstacle's edge.
        for (int s = 0; s < count; s++)
        {
            for (int d = 4; d < 8; d++)
            {
                int alongX = NavigationSurface.DirX[d] > 0 ? 0 : 2;
                int alongZ = NavigationSurface.DirZ[d] > 0 ? 1 : 3;
                int viaX = links[(s * 8) + alongX];
                int viaZ = links[(s * 8) + alongZ];
                if (viaX < 0 || viaZ < 0)
                {
                    continue;
                }

                int target = links[(viaX * 8) + alongZ];
                // Both ways round must end on the same span, and the total rise counts too: with a
                // climb of 0.45, two steps of 0.3 are each fine, but the diagonal rises 0.6 and
                // stays unlinked.
                if (target >= 0 && target == links[(viaZ * 8) + alongX] && MathF.Abs(layout.SpanY[target] - layout.SpanY[s]) <= climb)
                {
                    links[(s * 8) + d] = target;
                }
            }
        }

        return links;
    }

    /// <summary>
    /// Picks the span in that column closest in height to y, or -1 outside the grid or when none is
    /// within the climb. The small margin lets a rise equal to the climb pass despite rounding; on
    /// a tie the later, higher span wins.
    /// </summary>
    private static int Nearest(Grid grid, Layout layout, int x, int z, float y, float climb)
    {
        if (x < 0 || z < 0 || x >= grid.SizeX || z >= grid.SizeZ)
        {
            return -1;
        }

        int column = x + (z * grid.SizeX);
        int best = -1;
        float bestDy = climb + 1e-4f;
        for (int s = layout.ColumnStart[column]; s < layout.ColumnStart[column + 1]; s++)
        {
            float dy = MathF.Abs(layout.SpanY[s] - y);
            if (dy <= bestDy)
            {
                bestDy = dy;
                best = s;
            }
        }

        return best;
    }

    /// <summary>
    /// Marks the spans at least the agent radius from any edge (a side with no step onward). Distances run through the
    /// links, so stairs and seams between floors are not edges.
    /// </summary>
    private static bool[] Erode(Layout layout, int[] links, float cell, float radius)
    {
        int count = layout.SpanY.Length;
        var keep = new bool[count];
        Array.Fill(keep, true);
        if (radius <= 0f || count == 0)
        {
            return keep;
        }

        var distance = new float[count];
        Array.Fill(distance, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        for (int s = 0; s < count; s++)
        {
            // A span lacking one of its four straight links is an edge and starts at distance 0.
            // The search then spreads from all edges at once, counting in cells.
            for (int d = 0; d < 4; d++)
            {
                if (links[(s * 8) + d] < 0)
                {
                    distance[s] = 0f;
                    queue.Enqueue(s, 0f);
                    break;
                }
            }
        }

        // Cells whose distance reaches the radius need not be settled further.
        float needed = (radius / cell) + 1f;
        while (queue.TryDequeue(out int s, out float ds))
        {
            // A span reached again by a shorter way is queued a second time, since the queue
            // cannot lower a priority; its older entry is dropped here.
            if (ds > distance[s] || ds > needed)
            {
                continue;
            }

            for (int d = 0; d < 8; d++)
            {
                int n = links[(s * 8) + d];
                if (n < 0)
                {
                    continue;
                }

                float nd = ds + (d < 4 ? 1f : 1.41421356f);
                if (nd < distance[n])
                {
                    distance[n] = nd;
                    queue.Enqueue(n, nd);
                }
            }
        }

        // An edge cell's centre lies about half a cell inside the true edge.
        for (int s = 0; s < count; s++)
        {
            // With cells of 0.25 and a radius of 0.5, distance 1 gives 0.375 and goes, distance 2
            // gives 0.625 and stays. Spans the search never reached are still at infinity and
            // stay.
            keep[s] = (distance[s] + 0.5f) * cell >= radius - 1e-4f;
        }

        return keep;
    }

    /// <summary>
    /// Floods along the links from the lowest span not yet labelled, numbering from 0. The explicit
    /// stack matters: recursion over a large floor could exhaust the call stack.
    /// </summary>
    private static int[] LabelIslands(int count, int[] links)
    {
        var island = new int[count];
        Array.Fill(island, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int s = 0; s < count; s++)
        {
            if (island[s] >= 0)
            {
                continue;
            }

            island[s] = next;
            stack.Push(s);
            while (stack.Count > 0)
            {
                int a = stack.Pop();
                for (int d = 0; d < 8; d++)
                {
                    int n = links[(a * 8) + d];
                    if (n >= 0 && island[n] < 0)
                    {
                        // Marked when pushed, not when popped, so no span enters the stack twice.
                        island[n] = next;
                        stack.Push(n);
                    }
                }
            }

            next++;
        }

        return island;
    }
}
