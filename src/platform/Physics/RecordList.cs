namespace Hyogen.Platform.Physics;

/// <summary>
/// A growable list of the physics world's collider records for one step, each with its layer and whether it is still.
/// It holds numbers only, so filling it every step stores no reference and pays no write barrier.
/// </summary>
internal sealed class RecordList
{
    private Slot[] slots = new Slot[64];

    public int Count { get; private set; }

    /// <summary>The record number at <paramref name="index"/>.</summary>
    public int this[int index] => (uint)index < (uint)Count ? slots[index].Record : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(int record, int layer, bool still)
    {
        if (Count == slots.Length)
        {
            Array.Resize(ref slots, slots.Length * 2);
        }
        slots[Count++] = new Slot { Record = record, Layer = layer, Still = still };
    }

    public int LayerAt(int index) => (uint)index < (uint)Count ? slots[index].Layer : throw new ArgumentOutOfRangeException(nameof(index));

    public bool IsStillAt(int index) => (uint)index < (uint)Count ? slots[index].Still : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Writes the entry at <paramref name="from"/> over the one at <paramref name="to"/>.</summary>
    public void CopySlot(int from, int to)
    {
        if ((uint)from >= (uint)Count || (uint)to >= (uint)Count)
        {
            throw new ArgumentOutOfRangeException(nameof(from));
        }
        slots[to] = slots[from];
    }

    /// <summary>Keeps the first <paramref name="count"/>.</summary>
    public void Truncate(int count)
    {
        if ((uint)count > (uint)Count)
        {
            throw new ArgumentOutOfRangeException(nameof(count));
        }
        Count = count;
    }

    public void Clear() => Count = 0;

    private struct Slot
    {
        public int Record;
        public int Layer;
        public bool Still;
    }
}
