using System.Numerics;
using Hyogen.Platform.Objects;

namespace Hyogen.Platform.Physics;

/// <summary>
/// A shape on its object's <see cref="GameObject.Layer"/> (0..31) that takes part in contacts and queries while it is
/// enabled on an active object. Shapes follow the object's world position and scale; boxes ignore rotation.
/// Colliders on one hierarchy (same root object) form one compound shape: they never touch each other.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports contacts but is never pushed and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            NoteChanged();
        }
    }

    private bool isTrigger;
    private Vector2 offset;

    /// <summary>Shift of the shape's centre from the object's position, in the object's scaled units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            NoteChanged();
        }
    }

    public int Layer => Object.Layer;

    internal override bool KeptByLayer => true;

    /// <summary>Numbered by the physics world the first time it sees the collider; orders pairs stably.</summary>
    internal int PhysicsId { get; set; }

    internal bool LayerWarned { get; set; }

    /// <summary>Its record in the physics world that has seen it (-1: none yet), where the step keeps what it needs of it.</summary>
    internal int Record { get; set; } = -1;

    /// <summary>Whether the collider meets others in the fixed step, or only answers queries.</summary>
    internal virtual bool TakesPartInContacts => true;

    /// <summary>The body that moves this collider: the nearest <see cref="Rigidbody"/> on its object or a parent.</summary>
    public Rigidbody? AttachedBody
    {
        get
        {
            for (var o = Object; o != null; o = o.Parent)
            {
                if (o.GetBehaviour<Rigidbody>() is { } body)
                {
                    return body;
                }
            }
            return null;
        }
    }

    private Rigidbody? body;
    private long bodyVersion = -1;

    /// <summary><see cref="AttachedBody"/>, looked up again only after the hierarchy changed.</summary>
    internal Rigidbody? Body
    {
        get
        {
            var version = Object.World.HierarchyVersion;
            if (bodyVersion != version)
            {
                body = AttachedBody;
                bodyVersion = version;
            }
            return body;
        }
    }

    /// <summary>World centre of the shape.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            Object.GetWorldPlacement(out var p, out var s);
            return CenterAt(p, s);
        }
    }

    private protected Vector2 CenterAt(Vector3 position, Vector3 scale) =>
        new(position.X + Offset.X * scale.X, position.Y + Offset.Y * scale.Y);

    /// <summary>Depth along the view axis; smaller is nearer a camera at the usual negative z.</summary>
    public float Depth => Object.Position.Z;

    /// <summary>The shape in world units, as the fixed step and the queries see it.</summary>
    internal abstract Shape WorldShape();

    public virtual bool OverlapPoint(Vector2 point) => WorldShape().Contains(point);

    public virtual bool OverlapCircle(Vector2 center, float radius) =>
        Shape.Separation(WorldShape(), Shape.Circle(center, radius)) < 0f;
}

/// <summary>A circle whose radius grows with the larger of the object's x and y scale.</summary>
public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value >= 0 && float.IsFinite(value)
                ? value
                : throw new ArgumentOutOfRangeException(nameof(value), value, "radius must be finite and not negative");
            NoteChanged();
        }
    }

    internal override Shape WorldShape()
    {
        Object.GetWorldPlacement(out var p, out var s);
        return Shape.Circle(CenterAt(p, s), radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }
}

/// <summary>An axis-aligned box: the object's rotation does not turn it.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = value is { X: >= 0, Y: >= 0 } && float.IsFinite(value.X) && float.IsFinite(value.Y)
                ? value
                : throw new ArgumentOutOfRangeException(nameof(value), value, "size must be finite and not negative");
            NoteChanged();
        }
    }

    internal override Shape WorldShape()
    {
        Object.GetWorldPlacement(out var p, out var s);
        return Shape.Box(CenterAt(p, s), new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y)) / 2f);
    }
}
