using System.Collections;

namespace Hyogen.Platform.Objects;

/// <summary>
/// The behaviours of one kind in attach order, as the world keeps them (<see cref="World.OfKind{T}"/>). Read-only to
/// its users; a foreach over it allocates nothing.
/// </summary>
public sealed class BehaviourIndex : IReadOnlyList<Behaviour>
{
    internal BehaviourIndex(Type kind, IEnumerable<Behaviour> items)
    {
        Kind = kind;
        Items = new List<Behaviour>(items);
    }

    internal Type Kind { get; }

    internal List<Behaviour> Items { get; }

    /// <summary>
    /// Counts the flushes that dropped destroyed behaviours from the list; between two, the list only grows at its
    /// end, so a system that keeps what it found in the list need only read the newcomers.
    /// </summary>
    internal int Drops { get; set; }

    public int Count => Items.Count;

    public Behaviour this[int index] => Items[index];

    public List<Behaviour>.Enumerator GetEnumerator() => Items.GetEnumerator();

    IEnumerator<Behaviour> IEnumerable<Behaviour>.GetEnumerator() => Items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => Items.GetEnumerator();
}
