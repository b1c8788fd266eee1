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
    private readonly List<GameObject> objects = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> steppers = new();
    private readonly List<Behaviour> framers = new();
    private readonly List<Behaviour> unstarted = new();
    private readonly Dictionary<Type, List<Behaviour>> indexes = new();
    private readonly List<GameObject> pendingRemoval = new();
    private long nextSerial;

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

    internal IReadOnlyList<Behaviour> AllBehaviours => behaviours;

    /// <summary>The behaviours with a fixed-step call of their own, in attach order.</summary>
    internal IReadOnlyList<Behaviour> Steppers => steppers;

    /// <summary>The behaviours with a frame call of their own, in attach order.</summary>
    internal IReadOnlyList<Behaviour> Framers => framers;

    /// <summary>Behaviours not started yet, in attach order.</summary>
    internal List<Behaviour> Unstarted => unstarted;

    public GameObject Create(string name, Vector3 position = default, GameObject? parent = null)
    {
        var obj = new GameObject(this, name, nextSerial++);
        objects.Add(obj);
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
            Scheduler.Invoke(obj!, () => Destroy(obj), delaySeconds);
            return;
        }
        MarkDestroyed(obj!);
    }

    private void MarkDestroyed(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        obj.IsDestroyed = true;
        pendingRemoval.Add(obj);
        foreach (var child in obj.Children)
        {
            MarkDestroyed(child);
        }
        foreach (var b in obj.Behaviours)
        {
            b.OnDestroyed();
        }
    }

    /// <summary>The first active object with this name, in creation order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var obj in objects)
        {
            if (obj.Name == name && obj.ActiveInHierarchy)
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
        foreach (var obj in objects)
        {
            if (obj.Tag == tag && obj.ActiveInHierarchy)
            {
                found.Add(obj);
            }
        }
        return found;
    }

    /// <summary>Every active, enabled behaviour of a type, in creation order.</summary>
    public IEnumerable<T> FindAll<T>() where T : class
    {
        foreach (var b in behaviours)
        {
            if (b is T t && b.IsActiveAndEnabled)
            {
                yield return t;
            }
        }
    }

    public T? FindFirst<T>() where T : class => FindAll<T>().FirstOrDefault();

    /// <summary>
    /// Every behaviour of a kind (live or destroyed this step), in attach order; kept up to date from the first call
    /// on, so systems that walk one kind each step do not walk them all.
    /// </summary>
    public IReadOnlyList<Behaviour> OfKind<T>() where T : class
    {
        if (!indexes.TryGetValue(typeof(T), out var list))
        {
            list = behaviours.Where(b => b is T).ToList();
            indexes[typeof(T)] = list;
        }
        return list;
    }

    internal void Track(Behaviour behaviour)
    {
        behaviours.Add(behaviour);
        foreach (var (type, list) in indexes)
        {
            if (type.IsInstanceOfType(behaviour))
            {
                list.Add(behaviour);
            }
        }
        unstarted.Add(behaviour);
        var calls = BehaviourCalls.Of(behaviour.GetType());
        if (calls.FixedStep)
        {
            steppers.Add(behaviour);
        }
        if (calls.Frame)
        {
            framers.Add(behaviour);
        }
    }

    /// <summary>Drops every destroyed object from the lists.</summary>
    internal void Flush()
    {
        if (pendingRemoval.Count == 0)
        {
            return;
        }
        foreach (var obj in pendingRemoval)
        {
            obj.DetachFromParent();
        }
        pendingRemoval.Clear();
        objects.RemoveAll(o => o.IsDestroyed);
        behaviours.RemoveAll(b => b.Object.IsDestroyed);
        steppers.RemoveAll(b => b.Object.IsDestroyed);
        framers.RemoveAll(b => b.Object.IsDestroyed);
        unstarted.RemoveAll(b => b.Object.IsDestroyed);
        foreach (var list in indexes.Values)
        {
            list.RemoveAll(b => b.Object.IsDestroyed);
        }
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
