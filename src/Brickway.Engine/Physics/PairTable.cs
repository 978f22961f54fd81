using System.Runtime.InteropServices;

namespace Brickway.Engine.Physics;

/// <summary>
/// The pairs of one step, each once, in the order they were first met (a pair met again keeps its place and takes the
/// later record); a key answers whether a pair is in it. The records lie in one list, so a walk over them copies none.
/// </summary>
internal sealed class PairTable
{
    private readonly Dictionary<long, int> places = new();
    private readonly List<PairRecord> records = new();
    private readonly List<long> keys = new();

    public ReadOnlySpan<PairRecord> Records => CollectionsMarshal.AsSpan(records);

    public ReadOnlySpan<long> Keys => CollectionsMarshal.AsSpan(keys);

    public void Set(long key, in PairRecord record)
    {
        if (places.TryGetValue(key, out int at))
        {
            records[at] = record;
            return;
        }

        places.Add(key, records.Count);
        records.Add(record);
        keys.Add(key);
    }

    public bool Contains(long key) => places.ContainsKey(key);

    public void Clear()
    {
        places.Clear();
        records.Clear();
        keys.Clear();
    }
}
