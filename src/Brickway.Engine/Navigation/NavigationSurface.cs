using System.Numerics;
using Brickway.Engine.Physics;

namespace Brickway.Engine.Navigation;

/// <summary>
/// Where agents may walk: a grid over x and z whose columns hold one or more walkable cells ("spans") at the heights of
/// floor tops. Neighbouring spans are linked when an agent can step from one to the other, so stairs join the floors
/// they climb between. Built by <see cref="NavigationSystem.Build"/>; read-only afterwards.
/// </summary>
public sealed partial class NavigationSurface
{
    /// <summary>Neighbour directions: four straight (+x, +z, −x, −z), then four diagonal.</summary>
    internal static readonly int[] DirX = { 1, 0, -1, 0, 1, -1, -1, 1 };
    internal static readonly int[] DirZ = { 0, 1, 0, -1, 1, 1, -1, -1 };

    private readonly int[] columnStart;
    private readonly float[] spanY;
    private readonly int[] spanColumn;
    private readonly int[] links;
    private readonly int[] island;
    private readonly float[] spanX;
    private readonly float[] spanZ;

    internal NavigationSurface(NavBuildSettings settings, float originX, float originZ, float cellSize, int sizeX, int sizeZ, int[] columnStart, float[] spanY, int[] spanColumn, int[] links, int[] island)
    {
        Settings = settings;
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        SizeX = sizeX;
        SizeZ = sizeZ;
        this.columnStart = columnStart;
        this.spanY = spanY;
        this.spanColumn = spanColumn;
        this.links = links;
        this.island = island;
        spanX = new float[spanY.Length];
        spanZ = new float[spanY.Length];
        for (int s = 0; s < spanY.Length; s++)
        {
            spanX[s] = originX + (((spanColumn[s] % sizeX) + 0.5f) * cellSize);
            spanZ[s] = originZ + (((spanColumn[s] / sizeX) + 0.5f) * cellSize);
        }
        if (spanY.Length > 0)
        {
            float lo = float.PositiveInfinity;
            float hi = float.NegativeInfinity;
            foreach (float y in spanY)
            {
                lo = MathF.Min(lo, y);
                hi = MathF.Max(hi, y);
            }

            Bounds = new Aabb(new Vector3(originX, lo, originZ), new Vector3(originX + (sizeX * cellSize), hi, originZ + (sizeZ * cellSize)));
        }
    }

    /// <summary>A copy of the settings the surface was built with.</summary>
    public NavBuildSettings Settings { get; }

    public float CellSize { get; }

    /// <summary>How many walkable cells the surface has.</summary>
    public int SpanCount => spanY.Length;

    public Aabb Bounds { get; }

    internal float OriginX { get; }

    internal float OriginZ { get; }

    internal int SizeX { get; }

    internal int SizeZ { get; }

    /// <summary>The middle of a walkable cell, at floor height.</summary>
    public Vector3 GetSpanCenter(int span) => new(spanX[span], spanY[span], spanZ[span]);

    /// <summary>
    /// Fills <paramref name="segments"/> with pairs of points outlining the surface: each side of a cell that leads
    /// nowhere an agent can step.
    /// </summary>
    public void CollectOutline(List<Vector3> segments)
    {
        segments.Clear();
        float h = CellSize * 0.5f;
        for (int s = 0; s < SpanCount; s++)
        {
            Vector3 c = GetSpanCenter(s);
            for (int d = 0; d < 4; d++)
            {
                if (links[(s * 8) + d] >= 0)
                {
                    continue;
                }

                var across = new Vector3(DirX[d] * h, 0f, DirZ[d] * h);
                var along = new Vector3(-DirZ[d] * h, 0f, DirX[d] * h);
                segments.Add(c + across - along);
                segments.Add(c + across + along);
            }
        }
    }

    /// <summary>Whether two points of the surface are joined by walkable cells.</summary>
    public bool AreConnected(Vector3 a, Vector3 b)
    {
        int sa = FindSpan(a);
        int sb = FindSpan(b);
        return sa >= 0 && sb >= 0 && island[sa] == island[sb];
    }

    internal float SpanY(int span) => spanY[span];

    internal int SpanColumn(int span) => spanColumn[span];

    internal int Island(int span) => island[span];

    internal int Link(int span, int direction) => links[(span * 8) + direction];

    internal int ColumnSpanStart(int column) => columnStart[column];

    internal int ColumnSpanEnd(int column) => columnStart[column + 1];

    internal int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);

    internal int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    internal bool InGrid(int cx, int cz) => cx >= 0 && cz >= 0 && cx < SizeX && cz < SizeZ;

    /// <summary>Pulls a point onto a span's cell square (and to its floor height), so that it lies in that cell.</summary>
    internal Vector3 ClampToCell(int span, Vector3 p)
    {
        int column = spanColumn[span];
        int ix = column % SizeX;
        int iz = column / SizeX;
        return new Vector3(ClampAxis(p.X, OriginX, ix), spanY[span], ClampAxis(p.Z, OriginZ, iz));
    }

    private float ClampAxis(float v, float origin, int index)
    {
        float lo = origin + (index * CellSize);
        float margin = CellSize * 1e-4f;
        float c = Math.Clamp(v, lo, lo + CellSize - margin);
        return (int)MathF.Floor((c - origin) / CellSize) == index ? c : lo + margin;
    }
}
