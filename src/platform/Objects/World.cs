using System.Numerics;
using Hyogen.Platform.Randomness;
using Hyogen.Platform.Timing;

namespace Hyogen.Platform.Objects;

/// <summary>
/// The objects of the loaded scene, in creation order. Objects destroyed during a step or frame read as gone at
/// once and leave the lists when the engine flushes at the end of that step or frame.
/// </summary>
public sealed class World
{
    /// <summary>The tag every object starts with.</summary>
    public const string DefaultTag = "Untagged";

    private readonly List<GameObject> objects = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> steppers = new();
    private readonly List<Behaviour> framers = new();
    private readonly List<Behaviour> unstarted = new();
    private readonly Dictionary<Type, BehaviourIndex> indexes = new();
    // For each behaviour type met, the kind indexes it belongs to; cleared when a new kind is indexed.
    private readonly Dictionary<Type, BehaviourIndex[]> indexesOfType = new();
    private readonly HashSet<BehaviourIndex> indexesToFlush = new();
    private readonly List<GameObject> pendingRemoval = new();
    private readonly Dictionary<string, ObjectIndex> byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ObjectIndex> byName = new(StringComparer.Ordinal);
    private long nextSerial;
    private long nextAttachSerial;

    internal World(Engine engine, IRandom random)
    {
        Engine = engine;
        Random = random;
        Scheduler = new Scheduler(engine.Clock);
    }

    public Engine Engine { get; }

    /// <summary>The scene's one random source; replaced on every scene load.</summary>
    public IRandom Random { get; internal set; }

    public Scheduler Scheduler { get; }

    public string SceneName { get; internal set; } = "";

    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>
    /// The started behaviours with a fixed-step call of their own, in attach order: one that never started (switched
    /// off from the first) costs the step's walk nothing.
    /// </summary>
    internal IReadOnlyList<Behaviour> Steppers => steppers;

    /// <summary>The started behaviours with a frame call of their own, in attach order.</summary>
    internal IReadOnlyList<Behaviour> Framers => framers;

    /// <summary>Behaviours not started yet, in attach order.</summary>
    internal List<Behaviour> Unstarted => unstarted;

    public GameObject Create(string name, Vector3 position = default, GameObject? parent = null)
    {
        var obj = new GameObject(this, name, nextSerial++);
        objects.Add(obj);
        if (byTag.TryGetValue(DefaultTag, out var untagged))
        {
            untagged.Add(obj);
        }
        if (byName.TryGetValue(name, out var named))
        {
            named.Add(obj);
        }
        if (parent != null)
        {
            obj.SetParent(parent, keepWorldPosition: false);
        }
        obj.Position = position;
        return obj;
    }

    public GameObject Instantiate(ObjectTemplate template, Vector3 position, GameObject? parent = null)
    {
        var obj = Create(template.CloneName, position, parent);
        template.Build(obj);
        return obj;
    }

    /// <summary>Destroys the object and its children, now or after a delay of game time.</summary>
    public void Destroy(GameObject? obj, float delaySeconds = 0)
    {
        if (!obj.Exists())
        {
            return;
        }
        if (delaySeconds > 0)
        {
            DestroyLater(obj!, delaySeconds);
            return;
        }
        MarkDestroyed(obj!);
    }

    // Apart from Destroy, so that its closure is made only for a delayed destruction.
    private void DestroyLater(GameObject obj, float delaySeconds) => Scheduler.Invoke(obj, () => Destroy(obj), delaySeconds);

    private void MarkDestroyed(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        obj.IsDestroyed = true;
        obj.Changed();
        pendingRemoval.Add(obj);
        foreach (var child in obj.ChildList)
        {
            MarkDestroyed(child);
        }
        foreach (var b in obj.BehaviourList)
        {
            b.OnDestroyed();
        }
    }

    /// <summary>The first active object with this name, in creation order.</summary>
    public GameObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Kept from the first search for a name on: behaviours look up the same few objects as they start, and a
        // battle makes hundreds of them among thousands of objects.
        if (!byName.TryGetValue(name, out var list))
        {
            list = new ObjectIndex();
            foreach (var obj in objects)
            {
                if (obj.Name == name)
                {
                    list.Add(obj);
                }
            }
            byName[name] = list;
        }
        foreach (var obj in list.Items)
        {
            if (obj.ActiveInHierarchy)
            {
                return obj;
            }
        }
        return null;
    }

    /// <summary>Every active object with this tag, in creation order.</summary>
    public List<GameObject> FindAllWithTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (var obj in EachWithTag(tag))
        {
            found.Add(obj);
        }
        return found;
    }

    /// <summary>
    /// The active objects with this tag, in creation order, walked without allocating. Objects must not gain or
    /// lose this tag, nor be made with it, while the walk goes on; that throws, as a changed list does.
    /// </summary>
    public TaggedObjects EachWithTag(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        return new TaggedObjects(TagIndex(tag));
    }

    /// <summary>Kept from the first search for a tag on, so searches walk only the objects that carry it.</summary>
    private ObjectIndex TagIndex(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            list = new ObjectIndex();
            foreach (var obj in objects)
            {
                if (obj.Tag == tag)
                {
                    list.Add(obj);
                }
            }
            byTag[tag] = list;
        }
        return list;
    }

    internal void Retagged(GameObject obj, string oldTag) => Moved(byTag, obj, oldTag, obj.Tag);

    internal void Renamed(GameObject obj, string oldName) => Moved(byName, obj, oldName, obj.Name);

    private void Moved(Dictionary<string, ObjectIndex> index, GameObject obj, string from, string to)
    {
        if (obj.IsDestroyed && !objects.Contains(obj))
        {
            return;
        }
        if (index.TryGetValue(from, out var fromList))
        {
            fromList.Remove(obj);
        }
        if (index.TryGetValue(to, out var toList))
        {
            toList.Insert(obj);
        }
    }

    /// <summary>The objects of one tag or one name in creation order, with a count of changes for the walks over it.</summary>
    internal sealed class ObjectIndex
    {
        public readonly List<GameObject> Items = new();
        public int Version;

        public void Add(GameObject obj)
        {
            Items.Add(obj);
            Version++;
        }

        /// <summary>Puts the object at its place by creation order; a retagged object may be older than the rest.</summary>
        public void Insert(GameObject obj)
        {
            var at = IndexOf(obj.Serial);
            if (at < 0)
            {
                Items.Insert(~at, obj);
                Version++;
            }
        }

        public void Remove(GameObject obj)
        {
            var at = IndexOf(obj.Serial);
            if (at >= 0)
            {
                Items.RemoveAt(at);
                Version++;
            }
        }

        public void DropDestroyed(long oldestDestroyed)
        {
            if (DropDestroyedAfter(Items, oldestDestroyed) > 0)
            {
                Version++;
            }
        }

        private int IndexOf(long serial)
        {
            int low = 0, high = Items.Count - 1;
            while (low <= high)
            {
                var mid = (low + high) >>> 1;
                var s = Items[mid].Serial;
                if (s == serial)
                {
                    return mid;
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
            return ~low;
        }
    }

    /// <summary>A walk over the active objects of one tag; see <see cref="EachWithTag"/>.</summary>
    public struct TaggedObjects
    {
        private readonly ObjectIndex list;
        private readonly int version;
        private int index;

        internal TaggedObjects(ObjectIndex list)
        {
            this.list = list;
            version = list.Version;
            index = -1;
            Current = null!;
        }

        public GameObject Current { get; private set; }

        public readonly TaggedObjects GetEnumerator() => this;

        public bool MoveNext()
        {
            if (version != list.Version)
            {
                throw new InvalidOperationException("objects gained or lost the tag during a walk over it");
            }
            var items = list.Items;
            while (++index < items.Count)
            {
                var obj = items[index];
                if (obj.ActiveInHierarchy)
                {
                    Current = obj;
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Every active, enabled behaviour of a type, in creation order.</summary>
    public IEnumerable<T> FindAll<T>() where T : class
    {
        var kind = OfKind<T>();
        for (var i = 0; i < kind.Count; i++)
        {
            var b = kind[i];
            if (b.IsActiveAndEnabled)
            {
                yield return (T)(object)b;
            }
        }
    }

    public T? FindFirst<T>() where T : class => FindAll<T>().FirstOrDefault();

    /// <summary>
    /// Every behaviour of a kind (live or destroyed this step), in attach order; kept up to date from the first call
    /// on, so systems that walk one kind each step do not walk them all.
    /// </summary>
    public BehaviourIndex OfKind<T>() where T : class
    {
        if (!indexes.TryGetValue(typeof(T), out var index))
        {
            index = new BehaviourIndex(typeof(T), behaviours.Where(b => b is T));
            indexes[typeof(T)] = index;
            indexesOfType.Clear();
        }
        return index;
    }

    private BehaviourIndex[] IndexesOf(Type type) => indexesOfType.TryGetValue(type, out var found) ? found : FindIndexesOf(type);

    private BehaviourIndex[] FindIndexesOf(Type type) =>
        indexesOfType[type] = indexes.Values.Where(index => index.Kind.IsAssignableFrom(type)).ToArray();

    /// <summary>Changes whenever a behaviour is attached or an object changes parent, so look-ups up a hierarchy can be kept.</summary>
    internal long HierarchyVersion { get; set; }

    /// <summary>
    /// Changes whenever something waiting may have become active and enabled: a behaviour enabled, an object
    /// activated or moved under another parent. A behaviour attached does not change it: it joins the end of
    /// <see cref="Unstarted"/>, past <see cref="UnstartedLooked"/>.
    /// </summary>
    internal long ActivationVersion { get; set; }

    /// <summary>
    /// How many of <see cref="Unstarted"/>, from its start, the engine has looked at since the activation version
    /// last changed; only those after them can be ready without a change of it. Back to 0 when the list loses any.
    /// </summary>
    internal int UnstartedLooked { get; set; }

    /// <summary>Changes whenever an object holding a behaviour kept by its layer (a collider) changes layer.</summary>
    internal long LayerVersion { get; set; }

    /// <summary>Counts every change an object notes (see <see cref="GameObject.ChangedAt"/>).</summary>
    internal long ChangeCount { get; set; }

    /// <summary><see cref="OfKind{T}"/> as the list itself, for the platform's own hot loops.</summary>
    internal List<Behaviour> KindList<T>() where T : class => OfKind<T>().Items;

    internal void Track(Behaviour behaviour)
    {
        HierarchyVersion++;
        behaviour.AttachSerial = nextAttachSerial++;
        behaviour.Object.Changed();
        behaviours.Add(behaviour);
        foreach (var index in IndexesOf(behaviour.GetType()))
        {
            index.Items.Add(behaviour);
        }
        unstarted.Add(behaviour);
    }

    /// <summary>A behaviour has just started: from now on the walks of its calls take it, at its place in attach order.</summary>
    internal void Began(Behaviour behaviour)
    {
        var calls = BehaviourCalls.Of(behaviour.GetType());
        if (calls.FixedStep)
        {
            InsertByAttach(steppers, behaviour);
        }
        if (calls.Frame)
        {
            InsertByAttach(framers, behaviour);
        }
    }

    // Behaviours mostly start in the order they were attached, so the place is nearly always the end.
    private static void InsertByAttach(List<Behaviour> list, Behaviour behaviour)
    {
        var serial = behaviour.AttachSerial;
        int low = 0, high = list.Count;
        if (high > 0 && list[high - 1].AttachSerial < serial)
        {
            low = high;
        }
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (list[mid].AttachSerial < serial)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }
        list.Insert(low, behaviour);
    }

    /// <summary>Drops every destroyed object from the lists.</summary>
    internal void Flush()
    {
        if (pendingRemoval.Count == 0)
        {
            return;
        }
        // Only the lists that can hold one of the destroyed objects or their behaviours are walked.
        var anyBehaviour = false;
        var anyStepper = false;
        var anyFramer = false;
        var anyUnstarted = false;
        var oldestDestroyed = long.MaxValue;
        var oldestBehaviour = long.MaxValue;
        foreach (var obj in pendingRemoval)
        {
            oldestDestroyed = Math.Min(oldestDestroyed, obj.Serial);
            obj.DetachFromParent();
            foreach (var b in obj.BehaviourList)
            {
                anyBehaviour = true;
                oldestBehaviour = Math.Min(oldestBehaviour, b.AttachSerial);
                var calls = BehaviourCalls.Of(b.GetType());
                foreach (var index in IndexesOf(b.GetType()))
                {
                    indexesToFlush.Add(index);
                }
                anyStepper |= calls.FixedStep && b.Started;
                anyFramer |= calls.Frame && b.Started;
                anyUnstarted |= !b.Started;
            }
        }
        DropDestroyedAfter(objects, oldestDestroyed);
        if (anyBehaviour)
        {
            DropDestroyedFrom(behaviours, oldestBehaviour);
            foreach (var index in indexesToFlush)
            {
                DropDestroyedFrom(index.Items, oldestBehaviour);
                index.Drops++;
            }
            indexesToFlush.Clear();
        }
        if (anyStepper)
        {
            DropDestroyedFrom(steppers, oldestBehaviour);
        }
        if (anyFramer)
        {
            DropDestroyedFrom(framers, oldestBehaviour);
        }
        if (anyUnstarted)
        {
            DropDestroyedFrom(unstarted, oldestBehaviour);
            UnstartedLooked = 0;
        }
        foreach (var (tag, list) in byTag)
        {
            if (AnyWithTag(tag))
            {
                list.DropDestroyed(oldestDestroyed);
            }
        }
        foreach (var (name, list) in byName)
        {
            if (AnyWithName(name))
            {
                list.DropDestroyed(oldestDestroyed);
            }
        }
        pendingRemoval.Clear();
    }

    private static int DropDestroyedAfter(List<GameObject> list, long oldestDestroyed) =>
        DropDestroyed(list, oldestDestroyed, static o => o.Serial, static o => o.IsDestroyed);

    private static void DropDestroyedFrom(List<Behaviour> list, long oldestBehaviour) =>
        DropDestroyed(list, oldestBehaviour, static b => b.AttachSerial, static b => b.Object.IsDestroyed);

    /// <summary>
    /// Removes the destroyed from a list sorted by an order number, keeping the order; the part before the oldest
    /// destroyed entry is not walked, as what dies is mostly the newest (shots, blasts, pop-ups). Returns how many left.
    /// </summary>
    private static int DropDestroyed<T>(List<T> list, long oldest, Func<T, long> order, Func<T, bool> destroyed)
    {
        int low = 0, high = list.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (order(list[mid]) < oldest)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        var kept = low;
        for (var i = low; i < items.Length; i++)
        {
            if (!destroyed(items[i]))
            {
                items[kept++] = items[i];
            }
        }
        var removed = items.Length - kept;
        if (removed > 0)
        {
            list.RemoveRange(kept, removed);
        }
        return removed;
    }

    private bool AnyWithTag(string tag)
    {
        foreach (var obj in pendingRemoval)
        {
            if (obj.Tag == tag)
            {
                return true;
            }
        }
        return false;
    }

    private bool AnyWithName(string name)
    {
        foreach (var obj in pendingRemoval)
        {
            if (obj.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Destroys every object not marked to survive, for a scene load.</summary>
    internal void Clear()
    {
        foreach (var obj in objects.ToList())
        {
            if (!SurvivesWithAncestors(obj))
            {
                MarkDestroyed(obj);
            }
        }
        Flush();
        Scheduler.Clear();
    }

    private static bool SurvivesWithAncestors(GameObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.SurvivesSceneLoad)
            {
                return true;
            }
        }
        return false;
    }
}
