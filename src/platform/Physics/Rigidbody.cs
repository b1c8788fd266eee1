using System.Numerics;
using Hyogen.Platform.Objects;

namespace Hyogen.Platform.Physics;

/// <summary>
/// Moves its object by <see cref="Velocity"/> and turns it by <see cref="AngularVelocity"/> every fixed step. A
/// dynamic body is pushed out of solid colliders; a kinematic one still follows its velocity but nothing pushes it.
/// A disabled body neither moves nor is pushed. The colliders on its object and its children belong to it.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second added to the object's rotation.</summary>
    public float AngularVelocity { get; set; }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            NoteChanged();
        }
    }

    private bool isKinematic;

    /// <summary>The object's rotation in degrees.</summary>
    public float Rotation
    {
        get => Object.Rotation;
        set => Object.Rotation = value;
    }

    public Vector2 Position
    {
        get
        {
            var p = Object.Position;
            return new Vector2(p.X, p.Y);
        }
        set => Object.Position = new Vector3(value, Object.Position.Z);
    }

    internal bool IsPushable => !IsKinematic && IsActiveAndEnabled;

    internal void Integrate(float seconds)
    {
        if (Velocity != Vector2.Zero)
        {
            Position += Velocity * seconds;
        }
        if (AngularVelocity != 0)
        {
            Object.Rotation += AngularVelocity * seconds;
        }
    }
}

/// <summary>Told when one of its object's colliders starts to touch another collider.</summary>
public interface IContactListener
{
    void OnContactBegin(Collider self, Collider other);
}
