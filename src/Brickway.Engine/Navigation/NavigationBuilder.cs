/*
 * Turns solid, unmoving colliders into a grid-based walking surface and remembers the last few
 * results. The public Build cleans the settings, sorts colliders into floors and obstacles, and
 * looks for an equal earlier build; only on a miss does the private Build run. That one rasterises
 * colliders into height intervals per grid column, turns floor tops into spans, and then links,
 * erodes, cuts, compacts and links again. Those steps depend on their order, because links and
 * keep flags are indexed by span number. The list of remembered surfaces is static, so all callers
 * share it and touch it only under its lock.
 */
using System.Numerics;
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Physics;

namespace Brickway.Engine.Navigation;

/// <summary>
/// Builds a surface from colliders: floor tops with headroom become spans, neighbours within the climb are linked,
/// the surface is eroded from its edges by the agent radius, then cut around obstacles grown by that radius.
/// </summary>
internal static partial class NavigationBuilder
{
    /// <summary>Grids bigger than this are built with coarser cells rather than exhausting memory.</summary>
    private const long MaxColumns = 8_000_000;

    /// <summary>How many of the surfaces built last are kept for a build from the very same colliders.</summary>
    private const int KeptSurfaces = 4;

    /// <summary>
    /// The surfaces built last, by exactly what they were built from: a map built again (the next race on it, or the
    /// same level played again) gets its surface back without rasterising anything. A surface never changes once
    /// built, so one serves any number of runtimes.
    /// </summary>
    private static readonly List<Remembered> Recent = new();
    /// <summary>
    /// Guards Recent, where even a lookup reorders the list. It is not held while a surface is
    /// being built, so a long build does not hold up lookups by other threads.
    /// </summary>
    private static readonly Lock RecentGate = new();

    public static NavigationSurface Build(IReadOnlyList<Collider> colliders, NavBuildSettings requested, Log log)
    {
        // Works on a copy, because the clamping below and a coarser cell chosen later both write
        // to the settings, and the caller's object must not change.
        NavBuildSettings settings = requested.Clone();
        // NaN would pass straight through the clamp, so a size that is not finite falls back to
        // the default first. The lower limit also keeps the later divisions by the cell size away
        // from zero.
        settings.CellSize = float.IsFinite(settings.CellSize) ? Math.Clamp(settings.CellSize, 0.05f, 10f) : 0.25f;
        settings.AgentRadius = float.IsFinite(settings.AgentRadius) ? MathF.Max(0f, settings.AgentRadius) : 0.5f;
        settings.AgentHeight = float.IsFinite(settings.AgentHeight) ? MathF.Max(0.01f, settings.AgentHeight) : 2f;
        settings.AgentClimb = float.IsFinite(settings.AgentClimb) ? MathF.Max(0f, settings.AgentClimb) : 0.45f;

        var floors = new List<Collider>();
        var obstacles = new List<Collider>();
        foreach (Collider c in colliders)
        {
            // Bodies and runners come and go; the surface is made of what stays put.
            if (c.IsTrigger || c.IsMover || !c.Registered)
            {
                continue;
            }

            // Floor wins over obstacle when a collider qualifies as both. One that is neither is
            // left out altogether, so it does not even take headroom from the floors below it.
            if (settings.IsWalkable(c))
            {
                floors.Add(c);
            }
            else if (LayerMask.Contains(settings.ObstacleLayers, c.Node.Layer))
            {
                obstacles.Add(c);
            }
        }

        // Obstacles alone give no surface, and the grid's area is measured from the first floor,
        // so the build must not go on without one.
        if (floors.Count == 0)
        {
            return Empty(settings);
        }

        // Taken after clamping but before the cell may be coarsened, so asking again for the same
        // oversized map yields the same key and finds the stored surface.
        int[] key = Key(settings, floors, obstacles);
        string tags = string.Join('\n', settings.WalkableTags);
        lock (RecentGate)
        {
            int at = Recent.FindIndex(r => r.Matches(key, tags));
            if (at >= 0)
            {
                Remembered hit = Recent[at];
                // Moving the hit to the end keeps the list ordered from least to most recently
                // used, which is what lets eviction simply drop index 0.
                Recent.RemoveAt(at);
                Recent.Add(hit);
                // The warning is stored with the surface so that a reused one still reports its
                // coarser cells to this caller's log.
                if (hit.Warning is not null)
                {
                    log.Warning(hit.Warning);
                }

                return hit.Surface;
            }
        }

        string? warning = null;
        NavigationSurface surface = Build(settings, floors, obstacles, ref warning);
        if (warning is not null)
        {
            log.Warning(warning);
        }

        lock (RecentGate)
        {
            // Entries are added only here, one at a time under the lock, so the count cannot pass
            // the limit. With four stored, a fifth build pushes out the one unused for longest.
            if (Recent.Count == KeptSurfaces)
            {
                Recent.RemoveAt(0);
            }

            Recent.Add(new Remembered(key, tags, surface, warning));
        }

        return surface;
    }

    private static NavigationSurface Build(NavBuildSettings settings, List<Collider> floors, List<Collider> obstacles, ref string? warning)
    {
        Aabb area = floors[0].Bounds;
        foreach (Collider f in floors)
        {
            area = area.Encapsulate(f.Bounds);
        }

        float cell = settings.CellSize;
        long columns = ColumnCount(area, cell);
        if (columns > MaxColumns)
        {
            // The column count falls with the square of the cell size, hence the root. For
            // 32,000,000 columns the ratio is 4, so a 0.25 cell becomes 0.25 × 2 × 1.01 = 0.505;
            // the extra 1% leaves room for rounding.
            cell *= MathF.Sqrt(columns / (float)MaxColumns) * 1.01f;
            warning = $"Navigation surface over {area.Size.X:0} × {area.Size.Z:0} units is built with cells of {cell:0.###} instead of {settings.CellSize:0.###}.";
            settings.CellSize = cell;
        }

        // Snaps the origin to a whole multiple of the cell and leaves an empty column before the
        // first floor. With cells of 0.25 and a minimum of 1.1, floor(4.4) − 1 = 3 gives 0.75; a
        // maximum of 3 then needs 9 + 2 = 11 cells, which reach 3.5.
        float originX = (MathF.Floor(area.Min.X / cell) - 1f) * cell;
        float originZ = (MathF.Floor(area.Min.Z / cell) - 1f) * cell;
        int sizeX = (int)MathF.Ceiling((area.Max.X - originX) / cell) + 2;
        int sizeZ = (int)MathF.Ceiling((area.Max.Z - originZ) / cell) + 2;
        var grid = new Grid(originX, originZ, cell, sizeX, sizeZ);

        List<Interval> tops = Rasterize(grid, floors, 0f, topsOnly: true);
        // Floors block too: an upper storey takes headroom from the floor beneath it.
        var blockers = new List<Collider>(floors.Count + obstacles.Count);
        blockers.AddRange(floors);
        blockers.AddRange(obstacles);
        List<Interval> solids = Rasterize(grid, blockers, 0f, topsOnly: false);
        List<Interval> cuts = Rasterize(grid, obstacles, settings.AgentRadius, topsOnly: false);

        Layout layout = PlaceSpans(grid, tops, solids, settings.AgentHeight);
        int[] links = Link(grid, layout, settings.AgentClimb);
        bool[] keep = Erode(layout, links, cell, settings.AgentRadius);
        // The cuts are already grown by the agent radius, so they come after erosion; eroding
        // around them as well would take that clearance twice.
        Cut(layout, cuts, keep, settings.AgentHeight);
        layout = Compact(grid, layout, keep);
        // Compacting renumbers the spans, so the first links no longer point at the right ones and
        // must be made afresh before islands are labelled.
        links = Link(grid, layout, settings.AgentClimb);
        int[] islands = LabelIslands(layout.SpanY.Length, links);
        return new NavigationSurface(settings, originX, originZ, cell, sizeX, sizeZ, layout.ColumnStart, layout.SpanY, layout.SpanColumn, links, islands);
    }

    /// <summary>
    /// Everything a build reads, bit for bit: the settings' sizes and masks, and for each floor and obstacle in
    /// order its bounds and capsule. Two builds with equal keys make the same surface.
    /// </summary>
    private static int[] Key(NavBuildSettings settings, List<Collider> floors, List<Collider> obstacles)
    {
        // Must equal the number of values written per collider below: role, six bounds, capsule
        // flag, three top coordinates and radius.
        const int perCollider = 12;
        var key = new int[6 + ((floors.Count + obstacles.Count) * perCollider)];
        key[0] = BitConverter.SingleToInt32Bits(settings.CellSize);
        key[1] = BitConverter.SingleToInt32Bits(settings.AgentRadius);
        key[2] = BitConverter.SingleToInt32Bits(settings.AgentHeight);
        key[3] = BitConverter.SingleToInt32Bits(settings.AgentClimb);
        key[4] = settings.WalkableLayers;
        key[5] = settings.ObstacleLayers;
        int i = 6;
        foreach (List<Collider> list in (List<Collider>[])[floors, obstacles])
        {
            foreach (Collider c in list)
            {
                Aabb b = c.Bounds;
                bool round = c.TryGetCapsule(out _, out Vector3 top, out float radius);
                // The role is part of the key because the same box builds a different surface as a
                // floor than as an obstacle.
                key[i++] = list == floors ? 0 : 1;
                key[i++] = BitConverter.SingleToInt32Bits(b.Min.X);
                key[i++] = BitConverter.SingleToInt32Bits(b.Min.Y);
                key[i++] = BitConverter.SingleToInt32Bits(b.Min.Z);
                key[i++] = BitConverter.SingleToInt32Bits(b.Max.X);
                key[i++] = BitConverter.SingleToInt32Bits(b.Max.Y);
                key[i++] = BitConverter.SingleToInt32Bits(b.Max.Z);
                key[i++] = round ? 1 : 0;
                key[i++] = BitConverter.SingleToInt32Bits(top.X);
                key[i++] = BitConverter.SingleToInt32Bits(top.Y);
                key[i++] = BitConverter.SingleToInt32Bits(top.Z);
                key[i++] = BitConverter.SingleToInt32Bits(radius);
            }
        }

        return key;
    }

    /// <summary>
    /// A single column with no spans: both column starts are 0, so its range is empty and lookups
    /// by column still work.
    /// </summary>
    private static NavigationSurface Empty(NavBuildSettings settings) =>
        new(settings, 0f, 0f, settings.CellSize, 1, 1, new int[2], Array.Empty<float>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>());

    /// <summary>
    /// Counts in long so that a huge area cannot overflow the product. The 4 covers the margins:
    /// the origin lies up to two cells before the area, and two more are added past its end.
    /// </summary>
    private static long ColumnCount(in Aabb area, float cell) =>
        ((long)MathF.Ceiling(area.Size.X / cell) + 4) * ((long)MathF.Ceiling(area.Size.Z / cell) + 4);

    /// <summary>
    /// For each collider, every column whose centre its footprint (grown by <paramref name="grow"/>) covers, with the
    /// collider's height range there — or only its top, for floors.
    /// </summary>
    private static List<Interval> Rasterize(Grid grid, List<Collider> source, float grow, bool topsOnly)
    {
        var result = new List<Interval>();
        foreach (Collider c in source)
        {
            Aabb b = c.Bounds;
            bool round = c.TryGetCapsule(out _, out Vector3 capTop, out float capRadius);
            // Clamping to the grid drops whatever reaches beyond it. An obstacle wholly to one
            // side ends up with its first index above its last, so the loops do not run.
            int x0 = Math.Max(0, grid.CellX(b.Min.X - grow));
            int x1 = Math.Min(grid.SizeX - 1, grid.CellX(b.Max.X + grow));
            int z0 = Math.Max(0, grid.CellZ(b.Min.Z - grow));
            int z1 = Math.Min(grid.SizeZ - 1, grid.CellZ(b.Max.Z + grow));
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    float px = grid.CenterX(x);
                    float pz = grid.CenterZ(z);
                    // For a box this is the distance to its nearest edge, 0 inside; for a capsule
                    // it is the distance from its top point's axis, which makes the footprint a
                    // circle.
                    float dx = round ? px - capTop.X : px - Math.Clamp(px, b.Min.X, b.Max.X);
                    float dz = round ? pz - capTop.Z : pz - Math.Clamp(pz, b.Min.Z, b.Max.Z);
                    float reach = (round ? capRadius : 0f) + grow;
                    float d2 = (dx * dx) + (dz * dz);
                    // An ungrown box has a reach of 0 and a distance of 0 inside, so a strict test
                    // would cover nothing. When grown, a centre exactly at the reach stays free.
                    bool covered = grow > 0f ? d2 < reach * reach : d2 <= reach * reach;
                    if (covered)
                    {
                        result.Add(new Interval(x + (z * grid.SizeX), topsOnly ? b.Max.Y : b.Min.Y, b.Max.Y));
                    }
                }
            }
        }

        // PlaceSpans walks columns upwards with running indices and expects the tops in each
        // column from low to high, so it relies on this order.
        result.Sort(static (a, b) => a.Column != b.Column ? a.Column.CompareTo(b.Column) : a.Low.CompareTo(b.Low));
        return result;
    }

    /// <summary>Floor tops with a clear agent height above them, one span per distinct height in a column.</summary>
    private static Layout PlaceSpans(Grid grid, List<Interval> tops, List<Interval> solids, float height)
    {
        var columnStart = new int[(grid.SizeX * grid.SizeZ) + 1];
        var spanY = new List<float>();
        var spanColumn = new List<int>();
        int solidAt = 0;
        int t = 0;
        for (int column = 0; column < grid.SizeX * grid.SizeZ; column++)
        {
            columnStart[column] = spanY.Count;
            while (solidAt < solids.Count && solids[solidAt].Column < column)
            {
                solidAt++;
            }

            float last = float.NegativeInfinity;
            for (; t < tops.Count && tops[t].Column == column; t++)
            {
                float y = tops[t].High;
                // Tops within 0.02 of the last accepted one merge into it: 1.00 and 1.01 make one
                // span. A blocked top does not update the last height, so it cannot hide a clear
                // one just above it.
                if (y - last < 0.02f)
                {
                    continue;
                }

                bool clear = true;
                for (int s = solidAt; s < solids.Count && solids[s].Column == column; s++)
                {
                    // A solid blocks if it overlaps the space from just above the floor to the
                    // agent's height. For a floor at 0 and height 2, a beam from 1.8 to 2.2 blocks
                    // and one starting at 2 does not. The 0.01 keeps a floor from blocking itself.
                    if (solids[s].Low < y + height && solids[s].High > y + 0.01f)
                    {
                        clear = false;
                        break;
                    }
                }

                if (clear)
                {
                    spanY.Add(y);
                    spanColumn.Add(column);
                    last = y;
                }
            }
        }

        columnStart[^1] = spanY.Count;
        return new Layout(columnStart, spanY.ToArray(), spanColumn.ToArray());
    }

    /// <summary>
    /// Clears the keep flag of spans whose headroom a grown obstacle enters, by the same height
    /// test as PlaceSpans. Bridges above an obstacle and floors far enough below it therefore
    /// survive in the same column.
    /// </summary>
    private static void Cut(Layout layout, List<Interval> cuts, bool[] keep, float height)
    {
        foreach (Interval cut in cuts)
        {
            for (int s = layout.ColumnStart[cut.Column]; s < layout.ColumnStart[cut.Column + 1]; s++)
            {
                float y = layout.SpanY[s];
                if (cut.Low < y + height && cut.High > y + 0.01f)
                {
                    keep[s] = false;
                }
            }
        }
    }

    /// <summary>
    /// Drops the spans not kept and rebuilds the column starts. Order within a column is preserved,
    /// so heights still ascend.
    /// </summary>
    private static Layout Compact(Grid grid, Layout layout, bool[] keep)
    {
        var columnStart = new int[layout.ColumnStart.Length];
        var spanY = new List<float>(layout.SpanY.Length);
        var spanColumn = new List<int>(layout.SpanY.Length);
        for (int column = 0; column < grid.SizeX * grid.SizeZ; column++)
        {
            columnStart[column] = spanY.Count;
            for (int s = layout.ColumnStart[column]; s < layout.ColumnStart[column + 1]; s++)
            {
                if (keep[s])
                {
                    spanY.Add(layout.SpanY[s]);
                    spanColumn.Add(column);
                }
            }
        }

        columnStart[^1] = spanY.Count;
        return new Layout(columnStart, spanY.ToArray(), spanColumn.ToArray());
    }

    private readonly record struct Interval(int Column, float Low, float High);

    /// <summary>
    /// Spans of column c run from ColumnStart[c] up to, but not including, ColumnStart[c + 1], so
    /// the array has one entry more than there are columns. SpanY and SpanColumn share the span
    /// index.
    /// </summary>
    private sealed record Layout(int[] ColumnStart, float[] SpanY, int[] SpanColumn);

    private sealed record Grid(float OriginX, float OriginZ, float Cell, int SizeX, int SizeZ)
    {
        /// <summary>
        /// Floors before the cast because a cast alone rounds toward zero: −0.5 would land in cell
        /// 0 instead of −1, outside the grid.
        /// </summary>
        public int CellX(float x) => (int)MathF.Floor((x - OriginX) / Cell);

        public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / Cell);

        public float CenterX(int x) => OriginX + ((x + 0.5f) * Cell);

        public float CenterZ(int z) => OriginZ + ((z + 0.5f) * Cell);
    }

    private sealed record Remembered(int[] Key, string Tags, NavigationSurface Surface, string? Warning)
    {
        /// <summary>
        /// Compares the arrays by content, since the record's own equality would compare only their
        /// references.
        /// </summary>
        public bool Matches(int[] key, string tags) => Key.AsSpan().SequenceEqual(key) && Tags == tags;
    }
}
