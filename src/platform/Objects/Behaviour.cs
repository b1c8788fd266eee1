using System.Diagnostics.CodeAnalysis;

namespace Hyogen.Platform.Objects;

/// <summary>
/// Logic attached to an object. The world calls <see cref="Start"/> once before the first step or frame that sees
/// the behaviour enabled on an active object, then <see cref="FixedStep"/> each fixed step and <see cref="Frame"/>
/// each frame, always in creation order of the objects and attach order within one object.
/// </summary>
// Kept whole by the native compiler for every kind of behaviour, so that it can still be told which calls a kind overrides.
[DynamicallyAccessedMembers(BehaviourCalls.Looked)]
public abstract class Behaviour
{
    private GameObject? owner;
    private bool enabled = true;

    // The owner's ActiveInHierarchy, which the object keeps here: the engine's walks then need not read the object.
    private bool ownerActive;

    // The throw lives apart so this getter, read everywhere in every step, can be inlined.
    public GameObject Object => owner ?? NotAttached();
    public World World => Object.World;
    public Engine Engine => World.Engine;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (value && !enabled && owner != null)
            {
                owner.World.ActivationVersion++;
            }
            if (enabled != value)
            {
                enabled = value;
                owner?.Changed();
            }
        }
    }

    internal bool Started { get; set; }

    /// <summary>A behaviour that a system keeps by its object's layer: the object then tells the world of a new layer.</summary>
    internal virtual bool KeptByLayer => false;

    /// <summary>Attach order in the world: every behaviour list of the world is sorted by it.</summary>
    internal long AttachSerial { get; set; }

    /// <summary>Enabled, on an active live object.</summary>
    public bool IsActiveAndEnabled => enabled && ownerActive;

    internal bool OwnerActive
    {
        set => ownerActive = value;
    }

    internal bool Attached => owner != null;

    internal void Attach(GameObject obj)
    {
        owner = obj;
        ownerActive = obj.ActiveInHierarchy;
    }

    /// <summary>Notes on the object that something of this behaviour that systems keep has changed.</summary>
    private protected void NoteChanged() => owner?.Changed();

    /// <summary>Tells the parent of this behaviour's object that something its arrangement reads has changed.</summary>
    private protected void NoteChangedToParent() => owner?.Parent?.ChildChanged();

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static GameObject NotAttached() => throw new InvalidOperationException("behaviour is not attached");

    protected internal virtual void Start() { }
    protected internal virtual void FixedStep() { }
    protected internal virtual void Frame() { }
    protected internal virtual void OnDestroyed() { }

    // Conveniences so that behaviour code reads like the world it lives in.
    protected Timing.Clock Clock => Engine.Clock;
    protected GameObject Instantiate(ObjectTemplate template, System.Numerics.Vector3 position) => World.Instantiate(template, position);
    protected void Destroy(GameObject obj, float delaySeconds = 0) => World.Destroy(obj, delaySeconds);
    protected void Invoke(Action action, float delaySeconds) => World.Scheduler.Invoke(Object, action, delaySeconds);
}

/// <summary>Which of the engine's calls a kind of behaviour overrides, so the loop skips the ones that do nothing.</summary>
internal static class BehaviourCalls
{
    public const DynamicallyAccessedMemberTypes Looked = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool FixedStep, bool Frame)> Cache = new();

    public static (bool FixedStep, bool Frame) Of([DynamicallyAccessedMembers(Looked)] Type type) =>
        Cache.TryGetValue(type, out var calls) ? calls : Cache[type] = (Overrides(type, "FixedStep"), Overrides(type, "Frame"));

    private static bool Overrides([DynamicallyAccessedMembers(Looked)] Type type, string name) =>
        type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes)
            ?.DeclaringType != typeof(Behaviour);
}
