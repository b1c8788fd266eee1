namespace Hyogen.Platform.Objects;

/// <summary>
/// The behaviours that have one of the engine's calls (the fixed step or the frame), in attach order, each with a mark
/// that says it is asleep: started, yet found switched off or on an inactive object when last walked. A walk passes a
/// sleeper without reading it, so a crowd of hidden objects costs a byte each rather than two objects' memory. Only
/// what can switch a behaviour back on wakes it (<see cref="World"/> calls <see cref="Wake"/>): its enabling, the
/// activation of its object or an ancestor, a change of parent above it. Until then the check the walk would make
/// gives false, so passing it changes nothing.
/// </summary>
internal sealed class CallList
{
    private Behaviour[] items = new Behaviour[64];
    private bool[] asleep = new bool[64];

    public CallList(int flag) => Flag = flag;

    /// <summary>The bit of <see cref="Behaviour.AsleepIn"/> this list marks.</summary>
    public int Flag { get; }

    public int Count { get; private set; }

    /// <summary>How many are marked asleep.</summary>
    public int Sleepers { get; private set; }

    public Behaviour this[int index] => (uint)index < (uint)Count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool IsAsleep(int index) => (uint)index < (uint)Count ? asleep[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(Behaviour b)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref asleep, items.Length);
        }
        items[Count] = b;
        asleep[Count] = false;
        Count++;
    }

    /// <summary>Marks the entry asleep; the caller has just found it started but not active and enabled.</summary>
    public void Sleep(int index, Behaviour b)
    {
        asleep[index] = true;
        b.AsleepIn |= Flag;
        Sleepers++;
    }

    /// <summary>Clears the behaviour's mark, found by its attach serial.</summary>
    public void Wake(Behaviour b)
    {
        b.AsleepIn &= ~Flag;
        int low = 0, high = Count - 1;
        var serial = b.AttachSerial;
        while (low <= high)
        {
            var mid = (low + high) >>> 1;
            var s = items[mid].AttachSerial;
            if (s == serial)
            {
                if (asleep[mid])
                {
                    asleep[mid] = false;
                    Sleepers--;
                }
                return;
            }
            if (s < serial)
            {
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }
    }

    /// <summary>Drops the behaviours of destroyed objects, keeping the order; entries before the oldest one are not walked.</summary>
    public void DropDestroyed(long oldestBehaviour)
    {
        int low = 0, high = Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (items[mid].AttachSerial < oldestBehaviour)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }
        var kept = low;
        for (var i = low; i < Count; i++)
        {
            if (!items[i].Object.IsDestroyed)
            {
                items[kept] = items[i];
                asleep[kept++] = asleep[i];
            }
            else if (asleep[i])
            {
                Sleepers--;
            }
        }
        Array.Clear(items, kept, Count - kept);
        Count = kept;
    }
}
