namespace Hyogen.Platform.Physics;

/// <summary>
/// A growable list of colliders for the physics world's step. A <see cref="List{T}"/> of colliders checks every write
/// against the kind of the element (a circle stored as a collider takes the slow path of that check); a list of
/// structs holding the reference is written without one.
/// </summary>
internal sealed class ColliderList
{
    private Slot[] slots = new Slot[64];

    public int Count { get; private set; }

    public Collider this[int index]
    {
        get => (uint)index < (uint)Count ? slots[index].Collider : throw new ArgumentOutOfRangeException(nameof(index));
        set
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }
            slots[index].Collider = value;
        }
    }

    public void Add(Collider collider) => Add(collider, 0, false);

    /// <summary>Adds a collider with its layer and whether it is still, so a step need not look at it again for them.</summary>
    public void Add(Collider collider, int layer, bool still)
    {
        if (Count == slots.Length)
        {
            Array.Resize(ref slots, slots.Length * 2);
        }
        slots[Count++] = new Slot { Collider = collider, Layer = layer, Still = still };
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

    /// <summary>Keeps the first <paramref name="count"/> and lets go of the rest.</summary>
    public void Truncate(int count)
    {
        if ((uint)count > (uint)Count)
        {
            throw new ArgumentOutOfRangeException(nameof(count));
        }
        Array.Clear(slots, count, Count - count);
        Count = count;
    }

    public void Clear() => Truncate(0);

    private struct Slot
    {
        public Collider Collider;
        public int Layer;
        public bool Still;
    }
}
