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

    public void Add(Collider collider)
    {
        if (Count == slots.Length)
        {
            Array.Resize(ref slots, slots.Length * 2);
        }
        slots[Count++].Collider = collider;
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
    }
}
