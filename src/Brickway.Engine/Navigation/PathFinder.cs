using System.Numerics;

namespace Brickway.Engine.Navigation;

/// <summary>
/// A* over the spans of a surface, then string-pulling: a corner is kept only where a straight walk would leave the
/// surface. Buffers are kept between searches, so a search allocates nothing once warm; they start at sizes that hold
/// a walk across a whole level, so warming up is rarely needed.
/// </summary>
internal sealed class PathFinder
{
    private readonly List<int> spans = new(512);
    private readonly List<Vector3> points = new(512);
    private float[] cost = Array.Empty<float>();
    private int[] parent = Array.Empty<int>();
    private int[] openedIn = Array.Empty<int>();
    private int[] closedIn = Array.Empty<int>();
    private readonly PriorityQueue<int, float> open = new(1024);
    private int search;

    /// <summary>
    /// Fills <paramref name="corners"/> with the way from <paramref name="from"/> to <paramref name="to"/>, both points
    /// already on the surface (on spans <paramref name="start"/> and <paramref name="goal"/>).
    /// </summary>
    public bool FindPath(NavigationSurface surface, Vector3 from, int start, Vector3 to, int goal, List<Vector3> corners)
    {
        corners.Clear();
        if (!Search(surface, start, goal))
        {
            return false;
        }

        points.Clear();
        points.Add(from);
        for (int i = 1; i < spans.Count - 1; i++)
        {
            points.Add(surface.GetSpanCenter(spans[i]));
        }

        points.Add(to);
        if (spans.Count == 1)
        {
            spans.Add(goal);
        }

        corners.Add(from);
        int anchor = 0;
        for (int k = 2; k < points.Count; k++)
        {
            if (!surface.CanWalkStraight(points[anchor], spans[anchor], points[k], spans[k]))
            {
                corners.Add(points[k - 1]);
                anchor = k - 1;
            }
        }

        corners.Add(to);
        return true;
    }

    private bool Search(NavigationSurface surface, int start, int goal)
    {
        spans.Clear();
        int count = surface.SpanCount;
        if (cost.Length < count)
        {
            cost = new float[count];
            parent = new int[count];
            openedIn = new int[count];
            closedIn = new int[count];
            search = 0;
        }

        search++;
        open.Clear();
        Vector3 target = surface.GetSpanCenter(goal);
        cost[start] = 0f;
        parent[start] = -1;
        openedIn[start] = search;
        open.Enqueue(start, Estimate(surface.GetSpanCenter(start), target));
        while (open.TryDequeue(out int s, out _))
        {
            if (closedIn[s] == search)
            {
                continue;
            }

            closedIn[s] = search;
            if (s == goal)
            {
                for (int at = goal; at >= 0; at = parent[at])
                {
                    spans.Add(at);
                }

                spans.Reverse();
                return true;
            }

            Vector3 here = surface.GetSpanCenter(s);
            float cell = surface.CellSize;
            for (int d = 0; d < 8; d++)
            {
                int n = surface.Link(s, d);
                if (n < 0 || closedIn[n] == search)
                {
                    continue;
                }

                Vector3 there = surface.GetSpanCenter(n);
                float flat = d < 4 ? cell : cell * 1.41421356f;
                float rise = there.Y - here.Y;
                float g = cost[s] + (rise == 0f ? flat : MathF.Sqrt((flat * flat) + (rise * rise)));
                if (openedIn[n] != search || g < cost[n])
                {
                    openedIn[n] = search;
                    cost[n] = g;
                    parent[n] = s;
                    open.Enqueue(n, g + Estimate(there, target));
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The octile distance on the plane combined with the rise, which never overestimates the cost over the grid,
    /// weighted by a fifth: the search then heads for the goal and looks at a fifth of the cells, while the way found
    /// is at most a fifth longer (and after smoothing, in practice, as short).
    /// </summary>
    private static float Estimate(Vector3 from, Vector3 to)
    {
        float dx = MathF.Abs(to.X - from.X);
        float dz = MathF.Abs(to.Z - from.Z);
        float dy = to.Y - from.Y;
        float plane = MathF.Max(dx, dz) + (0.41421356f * MathF.Min(dx, dz));
        return (dy == 0f ? plane : MathF.Sqrt((plane * plane) + (dy * dy))) * 1.2f;
    }
}
