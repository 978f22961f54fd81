using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Brickway.Engine.Physics;

/// <summary>
/// One cell of the broad phase: its colliders in the order they came, each beside a copy of its bounds and whether it
/// is notable, so a query tests a cell's entries without reading a collider that lies elsewhere; and how many of them
/// are notable.
/// </summary>
internal sealed class GridCell
{
    private Collider[] colliders = new Collider[8];
    private Entry[] entries = new Entry[8];

    public int Count { get; private set; }

    /// <summary>Triggers and colliders that hear contacts: all a collider that is neither can meet to any effect.</summary>
    public int Notable { get; private set; }

    /// <summary>The broad phase's change count when a collider last came, went, moved or changed here.</summary>
    public long ChangedAt { get; set; }

    public ReadOnlySpan<Collider> Colliders => colliders.AsSpan(0, Count);

    public ReadOnlySpan<Entry> Entries => entries.AsSpan(0, Count);

    public void Add(Collider c)
    {
        if (Count == colliders.Length)
        {
            Array.Resize(ref colliders, Count * 2);
            Array.Resize(ref entries, Count * 2);
        }

        colliders[Count] = c;
        entries[Count] = Entry.Of(c);
        Count++;
        Notable += c.Notable ? 1 : 0;
    }

    /// <summary>Takes <paramref name="c"/> out, the others keeping their order; false when it was not here.</summary>
    public bool Remove(Collider c)
    {
        int at = IndexOf(c);
        if (at < 0)
        {
            return false;
        }

        Notable -= entries[at].Notable ? 1 : 0;
        Count--;
        Array.Copy(colliders, at + 1, colliders, at, Count - at);
        Array.Copy(entries, at + 1, entries, at, Count - at);
        colliders[Count] = null!;
        return true;
    }

    /// <summary>Takes the collider's bounds and notability as they are now.</summary>
    public void Refresh(Collider c)
    {
        int at = IndexOf(c);
        if (at >= 0)
        {
            Notable += (c.Notable ? 1 : 0) - (entries[at].Notable ? 1 : 0);
            entries[at] = Entry.Of(c);
        }
    }

    private int IndexOf(Collider c)
    {
        for (int i = 0; i < Count; i++)
        {
            if (ReferenceEquals(colliders[i], c))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// What a query tests of a collider, kept in the cell in the shape one vector compare of each half tests: the
    /// bounds' low corner with, last, 0 for a notable collider and 1 for another; and the high corner negated.
    /// </summary>
    internal readonly struct Entry
    {
        private readonly Vector128<float> low;
        private readonly Vector128<float> negatedHigh;

        private Entry(Vector128<float> low, Vector128<float> negatedHigh)
        {
            this.low = low;
            this.negatedHigh = negatedHigh;
        }

        public bool Notable => low.GetElement(3) == 0f;

        public static Entry Of(Collider c)
        {
            ref readonly Aabb b = ref c.CachedShape.Bounds;
            return new Entry(
                Vector128.Create(b.Min.X, b.Min.Y, b.Min.Z, c.Notable ? 0f : 1f),
                Vector128.Create(-b.Max.X, -b.Max.Y, -b.Max.Z, 0f));
        }

        /// <summary>Whether the bounds overlap the probe's box (as <see cref="Aabb.Overlaps"/>) and the entry is of the kind it takes.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Meets(in Probe probe) =>
            (Vector128.LessThanOrEqual(low, probe.High) & Vector128.LessThanOrEqual(negatedHigh, probe.NegatedLow)).ExtractMostSignificantBits() == 0b1111;
    }

    /// <summary>A query's box in the entries' shape: its high corner with the kinds it takes last, its low corner negated.</summary>
    internal readonly struct Probe
    {
        public readonly Vector128<float> High;
        public readonly Vector128<float> NegatedLow;

        public Probe(in Aabb box, bool notableOnly)
        {
            High = Vector128.Create(box.Max.X, box.Max.Y, box.Max.Z, notableOnly ? 0.5f : 2f);
            NegatedLow = Vector128.Create(-box.Min.X, -box.Min.Y, -box.Min.Z, 0f);
        }
    }
}
