using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brickway.Engine.Physics;

/// <summary>
/// A uniform grid over x and z. Colliders are listed in every cell their bounds touch; very large ones (whole floors,
/// the fall-out volume) live in one short list that every query scans, so they cost no cells. Each cell counts its
/// notable colliders (triggers, and those that hear contacts), so a look for only those skips the cells without any.
/// The cells of a window around the level are also kept in a flat array, so looking one up is an index, not a hash.
/// </summary>
internal sealed class BroadPhase
{
    public const float CellSize = 4f;
    private const int LargeCellLimit = 48;
    private const float InverseCell = 1f / CellSize;

    private const int MaxWindowCells = 1 << 16;
    private const int WindowMargin = 4;

    private readonly Dictionary<long, GridCell> cells = new();
    private readonly List<Collider> large = new();
    private GridCell?[] window = Array.Empty<GridCell?>();
    private int windowX;
    private int windowZ;
    private int windowWidth;
    private int windowDepth;
    private int stamp;
    private long changes;
    private long largeChangedAt;

    public int LargeCount => large.Count;

    /// <summary>
    /// Counts every change of what blocks a body: a solid collider inserted, removed, moved or touched (its node moved,
    /// its layer or its body changed), or a collider turned trigger or solid, each stamped on the cells it is in.
    /// Triggers block nothing, so their own comings and goings are not stamped. A place whose cells carry no stamp
    /// past a moment blocks a body as it did then (<see cref="ChangedSince"/>).
    /// </summary>
    public long Changes => changes;

    /// <summary>Counts a change that is not of one place (a rule of what collides with what).</summary>
    public long Bump() => ++changes;

    public void Insert(Collider c)
    {
        CellRange(c.CachedShape.Bounds, out int x0, out int z0, out int x1, out int z1);
        c.CellMinX = x0;
        c.CellMinZ = z0;
        c.CellMaxX = x1;
        c.CellMaxZ = z1;
        c.InBroadPhase = true;
        long count = ((long)(x1 - x0) + 1) * ((long)(z1 - z0) + 1);
        c.InLarge = count > LargeCellLimit;
        // A trigger blocks nothing: its coming is no change to a body at rest.
        long now = c.IsTrigger ? 0 : ++changes;
        if (now > 0)
        {
            c.ChangedAt = now;
        }

        if (c.InLarge)
        {
            large.Add(c);
            largeChangedAt = Math.Max(largeChangedAt, now);
            return;
        }

        c.Notable = IsNotable(c);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                if (!cells.TryGetValue(key, out GridCell? cell))
                {
                    cell = new GridCell();
                    cells[key] = cell;
                    Place(x, z, cell);
                }

                cell.Add(c);
                cell.ChangedAt = Math.Max(cell.ChangedAt, now);
            }
        }
    }

    /// <summary>
    /// Empties the grid, cells and all, as a new one (the colliders in it are no longer in it): the colliders put back
    /// in build cells in the order they come, as a new world's would be, whatever cells earlier maps left.
    /// </summary>
    public void Clear(IReadOnlyList<Collider> inGrid)
    {
        for (int i = 0; i < inGrid.Count; i++)
        {
            inGrid[i].InBroadPhase = false;
        }

        cells.Clear();
        large.Clear();
        window = Array.Empty<GridCell?>();
        windowX = 0;
        windowZ = 0;
        windowWidth = 0;
        windowDepth = 0;
        largeChangedAt = ++changes;
    }

    public void Remove(Collider c)
    {
        if (!c.InBroadPhase)
        {
            return;
        }

        c.InBroadPhase = false;
        long now = c.IsTrigger ? 0 : ++changes;
        if (now > 0)
        {
            c.ChangedAt = now;
        }

        if (c.InLarge)
        {
            large.Remove(c);
            largeChangedAt = Math.Max(largeChangedAt, now);
            return;
        }

        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                if (At(x, z) is { } cell && cell.Remove(c))
                {
                    cell.ChangedAt = Math.Max(cell.ChangedAt, now);
                }
            }
        }
    }

    /// <summary>
    /// Something of the collider that a body's push reads may have changed: its cells say so (for a trigger only
    /// when <paramref name="evenTrigger"/>: it just became one, or stopped being one).
    /// </summary>
    public void Touched(Collider c, bool evenTrigger = false)
    {
        if (!c.InBroadPhase || (c.IsTrigger && !evenTrigger))
        {
            return;
        }

        long now = ++changes;
        c.ChangedAt = now;
        if (c.InLarge)
        {
            largeChangedAt = now;
            return;
        }

        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                if (At(x, z) is { } cell)
                {
                    cell.ChangedAt = now;
                }
            }
        }
    }

    /// <summary>
    /// Whether what blocks a body within <paramref name="box"/> changed after <paramref name="since"/> (a value of
    /// <see cref="Changes"/>): one of <paramref name="found"/>, everything a look there found then, changed or went,
    /// or another collider changed and now reaches into the box. A box wider than a few cells, or a change of the
    /// large colliders, is always taken as a change.
    /// </summary>
    public bool ChangedSince(in Aabb box, long since, List<Collider> found)
    {
        if (largeChangedAt > since)
        {
            return true;
        }

        CellRange(box, out int x0, out int z0, out int x1, out int z1);
        if (((long)(x1 - x0) + 1) * ((long)(z1 - z0) + 1) > 16)
        {
            return true;
        }

        for (int i = 0; i < found.Count; i++)
        {
            Collider c = found[i];
            if (c.ChangedAt > since || !c.InBroadPhase)
            {
                return true;
            }
        }

        var probe = new GridCell.Probe(box, notableOnly: false);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (At(x, z) is not { } cell || cell.ChangedAt <= since)
                {
                    continue;
                }

                ReadOnlySpan<Collider> list = cell.Colliders;
                ReadOnlySpan<GridCell.Entry> entries = cell.Entries;
                for (int i = 0; i < list.Length; i++)
                {
                    Collider c = list[i];
                    if (entries[i].Meets(probe) && c.ChangedAt > since && !Holds(found, c))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>Whether <paramref name="list"/> holds <paramref name="c"/> itself (by reference: no call of Equals per entry).</summary>
    private static bool Holds(List<Collider> list, Collider c)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A collider became a trigger or stopped being one, or its node gained or lost a contact handler.</summary>
    public void NotabilityChanged(Collider c)
    {
        if (!c.InBroadPhase || c.InLarge || c.Notable == IsNotable(c))
        {
            return;
        }

        c.Notable = !c.Notable;
        RefreshEntries(c);
    }

    /// <summary>The cells of a collider take its bounds and notability as they are now.</summary>
    private void RefreshEntries(Collider c)
    {
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                At(x, z)?.Refresh(c);
            }
        }
    }

    /// <summary>Moves a collider whose bounds changed; nothing happens while it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        if (!c.InBroadPhase)
        {
            return;
        }

        CellRange(c.CachedShape.Bounds, out int x0, out int z0, out int x1, out int z1);
        if (x0 == c.CellMinX && z0 == c.CellMinZ && x1 == c.CellMaxX && z1 == c.CellMaxZ)
        {
            if (!c.InLarge)
            {
                RefreshEntries(c);
            }

            Touched(c);
            return;
        }

        Remove(c);
        Insert(c);
    }

    /// <summary>
    /// Adds every collider whose bounds overlap <paramref name="box"/>, each once. With <paramref name="notableOnly"/>
    /// only notable colliders are looked for: every notable collider it should find is found, in the same order; other
    /// colliders may or may not be.
    /// </summary>
    public void Query(in Aabb box, List<Collider> results, bool notableOnly = false)
    {
        int mark = ++stamp;
        for (int i = 0; i < large.Count; i++)
        {
            Collider c = large[i];
            if (c.CachedShape.Bounds.Overlaps(box))
            {
                results.Add(c);
            }
        }

        var probe = new GridCell.Probe(box, notableOnly);
        CellRange(box, out int x0, out int z0, out int x1, out int z1);
        if (((long)(x1 - x0) + 1) * ((long)(z1 - z0) + 1) > cells.Count)
        {
            // A query wider than the populated grid: walking the cells is cheaper than walking the area.
            foreach (GridCell cell in cells.Values)
            {
                if (!notableOnly || cell.Notable > 0)
                {
                    Collect(cell, probe, mark, results);
                }
            }

            return;
        }

        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (At(x, z) is { } cell && (!notableOnly || cell.Notable > 0))
                {
                    Collect(cell, probe, mark, results);
                }
            }
        }
    }

    /// <summary>Adds every collider in the cells a segment crosses (walked cell by cell), each once.</summary>
    public void QuerySegment(Vector3 from, Vector3 to, List<Collider> results)
    {
        var box = new Aabb(Vector3.Min(from, to), Vector3.Max(from, to));
        CellRange(box, out int x0, out int z0, out int x1, out int z1);
        if (((long)(x1 - x0) + 1) * ((long)(z1 - z0) + 1) <= 16)
        {
            Query(box, results);
            return;
        }

        int mark = ++stamp;
        for (int i = 0; i < large.Count; i++)
        {
            results.Add(large[i]);
        }

        float lowY = box.Min.Y;
        float highY = box.Max.Y;
        int cx = Cell(from.X);
        int cz = Cell(from.Z);
        int endX = Cell(to.X);
        int endZ = Cell(to.Z);
        float dx = to.X - from.X;
        float dz = to.Z - from.Z;
        int stepX = dx > 0f ? 1 : -1;
        int stepZ = dz > 0f ? 1 : -1;
        float tDeltaX = MathF.Abs(dx) > Geometry.Tiny ? CellSize / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = MathF.Abs(dz) > Geometry.Tiny ? CellSize / MathF.Abs(dz) : float.PositiveInfinity;
        float nextX = ((stepX > 0 ? cx + 1 : cx) * CellSize) - from.X;
        float nextZ = ((stepZ > 0 ? cz + 1 : cz) * CellSize) - from.Z;
        float tMaxX = MathF.Abs(dx) > Geometry.Tiny ? nextX / dx : float.PositiveInfinity;
        float tMaxZ = MathF.Abs(dz) > Geometry.Tiny ? nextZ / dz : float.PositiveInfinity;
        int guard = Math.Abs(endX - cx) + Math.Abs(endZ - cz) + 2;
        var column = new Aabb(new Vector3(float.NegativeInfinity, lowY, float.NegativeInfinity), new Vector3(float.PositiveInfinity, highY, float.PositiveInfinity));
        var columnProbe = new GridCell.Probe(column, notableOnly: false);
        for (int i = 0; i <= guard; i++)
        {
            if (At(cx, cz) is { } cell)
            {
                Collect(cell, columnProbe, mark, results);
            }

            if (cx == endX && cz == endZ)
            {
                break;
            }

            if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Collect(GridCell cell, in GridCell.Probe probe, int mark, List<Collider> results)
    {
        // The cell's own copies are tested first: a collider is read only when its bounds overlap.
        ReadOnlySpan<GridCell.Entry> entries = cell.Entries;
        ReadOnlySpan<Collider> list = cell.Colliders;
        for (int i = 0; i < entries.Length; i++)
        {
            if (!entries[i].Meets(probe))
            {
                continue;
            }

            Collider c = list[i];
            if (c.QueryStamp != mark)
            {
                c.QueryStamp = mark;
                results.Add(c);
            }
        }
    }

    /// <summary>The cell at (<paramref name="x"/>, <paramref name="z"/>), or none where no collider ever was.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private GridCell? At(int x, int z)
    {
        if (InWindow(x, z, out int index))
        {
            return window[index];
        }

        return cells.Count > 0 && cells.TryGetValue(Key(x, z), out GridCell? cell) ? cell : null;
    }

    /// <summary>Where cell (<paramref name="x"/>, <paramref name="z"/>) sits in the window, when it is inside it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool InWindow(int x, int z, out int index)
    {
        uint dx = (uint)(x - windowX);
        uint dz = (uint)(z - windowZ);
        index = (int)((dx * (uint)windowDepth) + dz);
        return dx < (uint)windowWidth && dz < (uint)windowDepth;
    }

    /// <summary>Puts a new cell in the window, widening the window to take it while it stays of a sensible size.</summary>
    private void Place(int x, int z, GridCell cell)
    {
        if (InWindow(x, z, out int at))
        {
            window[at] = cell;
            return;
        }

        long minX = windowWidth == 0 ? x : Math.Min(windowX, x);
        long minZ = windowDepth == 0 ? z : Math.Min(windowZ, z);
        long maxX = windowWidth == 0 ? x : Math.Max(windowX + windowWidth - 1L, x);
        long maxZ = windowDepth == 0 ? z : Math.Max(windowZ + windowDepth - 1L, z);
        minX -= WindowMargin;
        minZ -= WindowMargin;
        maxX += WindowMargin;
        maxZ += WindowMargin;
        long width = maxX - minX + 1;
        long depth = maxZ - minZ + 1;
        if (width * depth > MaxWindowCells)
        {
            // Far out of the way: the cell is only in the dictionary, which At falls back on.
            return;
        }

        windowX = (int)minX;
        windowZ = (int)minZ;
        windowWidth = (int)width;
        windowDepth = (int)depth;
        window = new GridCell?[width * depth];
        foreach (KeyValuePair<long, GridCell> pair in cells)
        {
            if (InWindow((int)(pair.Key >> 32), (int)(uint)pair.Key, out int index))
            {
                window[index] = pair.Value;
            }
        }
    }

    private static bool IsNotable(Collider c) => c.IsTrigger || PhysicsWorld.HearsContacts(c);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v * InverseCell, -1e6f, 1e6f));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CellRange(in Aabb box, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Cell(box.Min.X);
        z0 = Cell(box.Min.Z);
        x1 = Cell(box.Max.X);
        z1 = Cell(box.Max.Z);
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
