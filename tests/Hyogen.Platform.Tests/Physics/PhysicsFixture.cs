/*
 * Gives the physics tests a running world without a window. The constructor registers a
 * PhysicsWorld with the headless engine; Circle and Box then build objects through Make, which
 * attaches a ContactLog writing to the shared Contacts list. Steps advances time, and contacts
 * found on the way land in that list in delivery order. Age decides who is told first, so the
 * order in which a test calls Circle and Box matters.
 */
using System.Numerics;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Physics;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Tests.Core;
using Hyogen.Platform.Timing;

namespace Hyogen.Platform.Tests.Physics;

/// <summary>A headless engine with physics, and quick ways to put shapes into its world.</summary>
internal sealed class PhysicsFixture
{
    public PhysicsFixture()
    {
        // Host must be set first, because World reads through it.
        Host = TestWorld.Host();
        Physics = new PhysicsWorld(World);
        Host.Engine.AddSystem(Physics);
    }

    public HeadlessHost Host { get; }
    public World World => Host.Engine.World;
    public PhysicsWorld Physics { get; }

    /// <summary>Contacts in delivery order, as "self>other".</summary>
    public List<string> Contacts { get; } = new();

    public GameObject Circle(string name, float x, float y, float radius = 0.5f, int layer = 0, bool trigger = false, Body body = Body.None)
    {
        var obj = Make(name, x, y, layer, body);
        obj.AddBehaviour(new CircleCollider { Radius = radius, IsTrigger = trigger });
        return obj;
    }

    public GameObject Box(string name, float x, float y, float width = 1f, float height = 1f, int layer = 0, bool trigger = false, Body body = Body.None)
    {
        var obj = Make(name, x, y, layer, body);
        obj.AddBehaviour(new BoxCollider { Size = new Vector2(width, height), IsTrigger = trigger });
        return obj;
    }

    public Camera Camera(float x = 0, float y = 0, float z = -10)
    {
        var obj = World.Create("camera", new Vector3(x, y, z));
        return obj.AddBehaviour(new Camera());
    }

    /// <summary>
    /// Turns a number of fixed steps into game time, so Steps(3) runs three times FixedDelta.
    /// </summary>
    public void Steps(int count) => Host.RunGameSeconds(count * Clock.FixedDelta);

    private GameObject Make(string name, float x, float y, int layer, Body body)
    {
        // Shapes start at z = 0; a test that needs depth sets Position afterwards.
        var obj = World.Create(name, new Vector3(x, y, 0));
        obj.Layer = layer;
        obj.AddBehaviour(new ContactLog(Contacts));
        // Without a Rigidbody a shape still reports contacts, but is not pushed itself.
        if (body != Body.None)
        {
            obj.AddBehaviour(new Rigidbody { IsKinematic = body == Body.Kinematic });
        }
        return obj;
    }
}

internal enum Body
{
    None,
    Dynamic,
    Kinematic,
}

/// <summary>Writes down every contact begin; an optional reaction runs after that.</summary>
internal sealed class ContactLog(List<string> log) : Behaviour, IContactListener
{
    public Action<Collider, Collider>? React { get; set; }

    public void OnContactBegin(Collider self, Collider other)
    {
        // Written before the reaction, so the entry stands even if the reaction destroys one of
        // the objects.
        log.Add($"{self.Object.Name}>{other.Object.Name}");
        React?.Invoke(self, other);
    }
}
