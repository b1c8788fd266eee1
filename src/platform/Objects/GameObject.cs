using System.Numerics;

namespace Hyogen.Platform.Objects;

/// <summary>
/// A thing in a scene: a name, a tag, a numbered layer, a place in a hierarchy and the behaviours that give it
/// life. A destroyed object stays a valid C# reference but reads as gone: test with <see cref="ObjectExtensions.Exists"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Behaviour> behaviours = new();
    private readonly List<GameObject> children = new();
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    private bool isDestroyed;
    private string tag = World.DefaultTag;
    private string name;
    private int layer;
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    internal GameObject(World world, string name, long serial)
    {
        World = world;
        this.name = name;
        Serial = serial;
    }

    public World World { get; }
    public string Name
    {
        get => name;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (name != value)
            {
                var old = name;
                name = value;
                World.Renamed(this, old);
            }
        }
    }
    public string Tag
    {
        get => tag;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (tag != value)
            {
                var old = tag;
                tag = value;
                World.Retagged(this, old);
            }
        }
    }
    public int Layer
    {
        get => layer;
        set
        {
            if (layer != value)
            {
                layer = value;
                if (HoldsKeptByLayer)
                {
                    World.LayerVersion++;
                }
                Changed();
            }
        }
    }

    /// <summary>
    /// The world's change count when this object last moved, scaled, changed layer, parent or activity, or had a
    /// behaviour attached or enabled; what lies under it may have changed too. Systems that keep what they computed
    /// from an object between steps compare it against the count they saw.
    /// </summary>
    internal long ChangedAt { get; private set; }

    internal void Changed() => ChangedAt = ++World.ChangeCount;

    /// <summary>
    /// Changes whenever a child joins or leaves, or a child's activity, scale, behaviours or UI rectangle change, so
    /// that what arranges the children need not look at them every frame.
    /// </summary>
    internal int ChildrenVersion { get; private set; }

    internal void ChildChanged() => ChildrenVersion++;

    /// <summary>Creation order; every stable search sorts by it.</summary>
    public long Serial { get; }

    public bool IsDestroyed
    {
        get => isDestroyed;
        internal set
        {
            isDestroyed = value;
            RefreshActivity();
        }
    }

    /// <summary>Kept when another scene is loaded.</summary>
    public bool SurvivesSceneLoad { get; set; }

    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    // The lists themselves, so the world's walks over them allocate no enumerator.
    internal List<GameObject> ChildList => children;

    internal List<Behaviour> BehaviourList => behaviours;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and under active parents, and not destroyed.</summary>
    // Asked for every behaviour in every step: kept up to date as activity, parents and destruction change, rather
    // than found by a walk up the parents each time.
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Works out <see cref="ActiveInHierarchy"/> again after a change here or above, down the hierarchy as far as it changes.</summary>
    private void RefreshActivity()
    {
        var now = activeSelf && !isDestroyed && (Parent == null || Parent.activeInHierarchy);
        if (now == activeInHierarchy)
        {
            return;
        }
        activeInHierarchy = now;
        foreach (var b in behaviours)
        {
            b.OwnerActive = now;
        }
        foreach (var child in children)
        {
            child.RefreshActivity();
        }
    }

    public void SetActive(bool value)
    {
        if (value && !activeSelf)
        {
            World.ActivationVersion++;
        }
        if (activeSelf != value)
        {
            activeSelf = value;
            RefreshActivity();
            Changed();
            Parent?.ChildChanged();
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Changed();
        }
    }

    /// <summary>World position; children follow their parent's position and scale (rotation is not inherited).</summary>
    public Vector3 Position
    {
        // An object at the root, as most are, is read without a call: the walk up the parents lives apart, since a
        // recursive getter is never inlined.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => Parent == null ? localPosition : PositionUnder(Parent);
        set
        {
            localPosition = Parent == null ? value : (value - Parent.Position) / NonZero(Parent.LossyScale);
            Changed();
        }
    }

    private Vector3 PositionUnder(GameObject parent) => parent.Position + localPosition * parent.LossyScale;

    /// <summary>Rotation about the view axis in degrees.</summary>
    public float Rotation
    {
        get => localRotation;
        set => localRotation = value;
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Changed();
            Parent?.ChildChanged();
        }
    }

    public Vector3 LossyScale
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => Parent == null ? localScale : ScaleUnder(Parent);
    }

    private Vector3 ScaleUnder(GameObject parent) => parent.LossyScale * localScale;

    /// <summary>
    /// <see cref="Position"/> and <see cref="LossyScale"/> from one walk up the parents, with the same arithmetic,
    /// for code that needs both every step.
    /// </summary>
    public void GetWorldPlacement(out Vector3 position, out Vector3 scale)
    {
        if (Parent == null)
        {
            position = localPosition;
            scale = localScale;
            return;
        }
        Parent.GetWorldPlacement(out var parentPosition, out var parentScale);
        position = parentPosition + localPosition * parentScale;
        scale = parentScale * localScale;
    }

    public void SetParent(GameObject? parent, bool keepWorldPosition = true)
    {
        World.HierarchyVersion++;
        // A new object put in its place holds nothing that could have been waiting for an active parent.
        if (behaviours.Count > 0 || children.Count > 0)
        {
            World.ActivationVersion++;
        }
        var world = Position;
        Parent?.children.Remove(this);
        Parent?.ChildChanged();
        Parent = parent;
        parent?.children.Add(this);
        RefreshActivity();
        parent?.ChildChanged();
        Changed();
        if (keepWorldPosition)
        {
            Position = world;
        }
    }

    public GameObject? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name && !child.IsDestroyed)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>Holds a behaviour that a system keeps by this object's layer (see <see cref="Behaviour.KeptByLayer"/>).</summary>
    internal bool HoldsKeptByLayer { get; private set; }

    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        behaviour.Attach(this);
        HoldsKeptByLayer |= behaviour.KeptByLayer;
        behaviours.Add(behaviour);
        Parent?.ChildChanged();
        World.Track(behaviour);
        return behaviour;
    }

    public T AddBehaviour<T>() where T : Behaviour, new() => AddBehaviour(new T());

    // Inlined into its callers, where the kind is known and the type test is a plain comparison for a sealed class.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in behaviours)
        {
            if (b is T t)
            {
                return t;
            }
        }
        return null;
    }

    public T Require<T>() where T : class =>
        GetBehaviour<T>() ?? throw new InvalidOperationException($"{Name} has no {typeof(T).Name}");

    public T? GetBehaviourInChildren<T>() where T : class
    {
        if (GetBehaviour<T>() is { } own)
        {
            return own;
        }
        foreach (var child in children)
        {
            if (child.GetBehaviourInChildren<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    public IEnumerable<T> GetBehaviours<T>() where T : class => behaviours.OfType<T>();

    /// <summary>Lets go of a destroyed object: nothing under it can become active, so what waits to start need not look.</summary>
    internal void DetachFromParent()
    {
        World.HierarchyVersion++;
        Parent?.children.Remove(this);
        Parent?.ChildChanged();
        Parent = null;
        RefreshActivity();
        Changed();
    }

    private static Vector3 NonZero(Vector3 v) =>
        new(v.X == 0 ? 1 : v.X, v.Y == 0 ? 1 : v.Y, v.Z == 0 ? 1 : v.Z);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

public static class ObjectExtensions
{
    /// <summary>True for a live object; false for null and for an object that was destroyed.</summary>
    public static bool Exists(this GameObject? obj) => obj is { IsDestroyed: false };

    /// <summary>True for a live behaviour on a live object.</summary>
    public static bool Exists(this Behaviour? behaviour) => behaviour is { Object.IsDestroyed: false };
}
