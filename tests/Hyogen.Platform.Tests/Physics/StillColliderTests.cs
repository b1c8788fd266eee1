using System.Numerics;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Physics;
using Hyogen.Platform.Randomness;

namespace Hyogen.Platform.Tests.Physics;

/// <summary>
/// The physics step takes colliders that did not change since the last step as they were. Two worlds fed the same
/// random changes, one keeping still colliders and one looking at every collider afresh each step, must agree on
/// every contact begun (and its order), every touching pair and every position, step by step.
/// </summary>
public class StillColliderTests
{
    private const int Layers = 4;

    [Theory]
    [InlineData(1, 0.05f)]
    [InlineData(2, 0.2f)]
    [InlineData(3, 0.6f)]
    [InlineData(4, 0.02f)]
    [InlineData(5, 0.1f)]
    [InlineData(6, 0.35f)]
    public void Keeping_still_colliders_changes_no_result(ulong seed, float changeChance)
    {
        var kept = new Scenario(keepsStill: true);
        var fresh = new Scenario(keepsStill: false);
        var random = new SeededRandom(seed);
        for (var i = 0; i < 30; i++)
        {
            var op = Operation.Random(random, 0, 0);
            kept.Apply(op);
            fresh.Apply(op);
        }
        for (var step = 0; step < 400; step++)
        {
            // Long still stretches with bursts of change: most colliders are still most steps.
            var changes = random.Value() < changeChance ? random.Range(1, 6) : 0;
            for (var c = 0; c < changes; c++)
            {
                var op = Operation.Random(random, kept.Objects.Count, kept.Colliders.Count);
                kept.Apply(op);
                fresh.Apply(op);
            }
            kept.Step();
            fresh.Step();
            Assert.Equal(fresh.Log, kept.Log);
            Assert.Equal(fresh.Physics.ContactCount, kept.Physics.ContactCount);
            for (var a = 0; a < kept.Colliders.Count; a++)
            {
                Assert.Equal(fresh.Objects[a].Position, kept.Objects[a].Position);
                for (var b = a + 1; b < kept.Colliders.Count; b++)
                {
                    Assert.True(fresh.Physics.IsTouching(fresh.Colliders[a], fresh.Colliders[b]) == kept.Physics.IsTouching(kept.Colliders[a], kept.Colliders[b]),
                        $"step {step}: {a} and {b}");
                }
            }
        }
    }

    /// <summary>
    /// The step keeps the list of colliders that the layers in use leave out. A collider made after another was
    /// dropped from the world, or one whose layer a new rule lets meet the others, must still be found.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_left_out_or_made_after_a_drop_is_found(bool byRule)
    {
        var f = new PhysicsFixture();
        for (var layer = 0; layer < PhysicsWorld.LayerCount; layer++)
        {
            f.Physics.IgnoreLayerCollision(1, layer);
        }
        f.Box("wall", 0, 0);
        var gone = f.Box("gone", 5, 0);
        f.Circle("scout", 0, 0.4f, 0.3f, layer: 1);
        f.Steps(2);
        if (byRule)
        {
            f.Physics.SetLayerCollision(0, 1, true);
        }
        else
        {
            // Dropped at the end of the next step, so the newcomer takes its place in the world's list.
            f.World.Destroy(gone);
            f.Steps(1);
            // A bare collider, attached right after the last one the step has read.
            f.World.Create("newcomer", new Vector3(0, -0.4f, 0)).AddBehaviour(new CircleCollider { Radius = 0.3f });
        }
        f.Steps(2);
        Assert.Equal(byRule ? ["wall>scout", "scout>wall"] : ["wall>newcomer"], f.Contacts);
    }

    /// <summary>
    /// A collider destroyed just before the step that drops the ones flushed is dropped with them while the world still
    /// lists it. A newcomer on a layer that a left-out collider meets then makes the step look at the whole list again,
    /// the destroyed one included: it must be passed over, and the left-out one found.
    /// </summary>
    [Fact]
    public void A_look_again_at_every_collider_passes_over_one_destroyed_since_the_last_drop()
    {
        var f = new PhysicsFixture();
        for (var layer = 0; layer < PhysicsWorld.LayerCount; layer++)
        {
            f.Physics.IgnoreLayerCollision(1, layer, ignore: layer != 2);
        }
        f.Box("wall", 0, 0);
        var first = f.Box("first", 10, 0);
        var second = f.Box("second", -10, 0);
        f.Circle("scout", 5, 5, 0.3f, layer: 1);
        f.Steps(2);
        f.World.Destroy(first);
        f.Steps(1);
        f.World.Destroy(second);
        f.Circle("target", 5, 5.4f, 0.3f, layer: 2);
        f.Steps(2);
        Assert.Equal(["scout>target", "target>scout"], f.Contacts);
    }

    private enum Kind
    {
        Create,
        Move,
        MoveParent,
        Scale,
        Resize,
        Offset,
        Enable,
        Activate,
        Layer,
        Trigger,
        Kinematic,
        Velocity,
        Reparent,
        Destroy,
        Rule,
        ContactOffset,
    }

    /// <summary>One random change, drawn once and applied to both worlds alike.</summary>
    private readonly record struct Operation(Kind Kind, int Target, int Other, float X, float Y, int Choice)
    {
        public static Operation Random(SeededRandom random, int objects, int colliders)
        {
            var kind = objects == 0 || random.Value() < 0.08f ? Kind.Create : (Kind)random.Range(1, (int)Kind.ContactOffset + 1);
            var target = colliders == 0 ? 0 : random.Range(0, colliders);
            return new Operation(kind, target, objects == 0 ? 0 : random.Range(0, objects),
                random.Value() * 12f - 6f, random.Value() * 12f - 6f, random.Range(0, 1000));
        }
    }

    private sealed class Scenario
    {
        private readonly PhysicsFixtureWith fixture;

        public Scenario(bool keepsStill)
        {
            fixture = new PhysicsFixtureWith(keepsStill);
            Physics = fixture.Physics;
        }

        public PhysicsWorld Physics { get; }

        /// <summary>The collider holders in creation order; the same index names the same thing in both worlds.</summary>
        public List<GameObject> Objects { get; } = new();

        public List<Collider> Colliders { get; } = new();

        public List<string> Log { get; } = new();

        private int step;

        public void Step()
        {
            step++;
            fixture.Steps(1);
        }

        public void Apply(Operation op)
        {
            if (op.Kind == Kind.Create)
            {
                Create(op);
                return;
            }
            var collider = Colliders[op.Target];
            var obj = collider.Object;
            if (obj.IsDestroyed)
            {
                return;
            }
            var body = obj.GetBehaviour<Rigidbody>();
            switch (op.Kind)
            {
                case Kind.Move:
                    obj.Position = new Vector3(op.X, op.Y, 0);
                    break;
                case Kind.MoveParent when obj.Parent is { } parent:
                    parent.Position = new Vector3(op.X, op.Y, 0);
                    break;
                case Kind.Scale:
                    (obj.Parent ?? obj).LocalScale = new Vector3(0.5f + op.Choice % 3 * 0.5f, 1f, 1f);
                    break;
                case Kind.Resize when collider is BoxCollider box:
                    box.Size = new Vector2(0.2f + op.Choice % 10 * 0.3f, 0.2f + op.Choice / 10 % 10 * 0.3f);
                    break;
                case Kind.Resize when collider is CircleCollider circle:
                    circle.Radius = 0.1f + op.Choice % 10 * 0.2f;
                    break;
                case Kind.Offset:
                    collider.Offset = new Vector2(op.X / 10f, op.Y / 10f);
                    break;
                case Kind.Enable:
                    collider.Enabled = !collider.Enabled;
                    break;
                case Kind.Activate:
                    (op.Choice % 2 == 0 || obj.Parent == null ? obj : obj.Parent).SetActive(!(op.Choice % 2 == 0 || obj.Parent == null ? obj : obj.Parent).ActiveSelf);
                    break;
                case Kind.Layer:
                    obj.Layer = op.Choice % Layers;
                    break;
                case Kind.Trigger:
                    collider.IsTrigger = !collider.IsTrigger;
                    break;
                case Kind.Kinematic when body != null:
                    if (op.Choice % 3 == 0)
                    {
                        body.Enabled = !body.Enabled;
                    }
                    else
                    {
                        body.IsKinematic = !body.IsKinematic;
                    }
                    break;
                case Kind.Velocity when body != null:
                    body.Velocity = op.Choice % 2 == 0 ? Vector2.Zero : new Vector2(op.X, op.Y) / 4f;
                    break;
                case Kind.Reparent:
                    var other = Objects[op.Other];
                    if (!ReferenceEquals(other, obj) && !other.IsDestroyed && other.Parent == null && obj.Children.Count == 0)
                    {
                        obj.SetParent(op.Choice % 3 == 0 ? null : other, keepWorldPosition: op.Choice % 2 == 0);
                    }
                    break;
                case Kind.Destroy:
                    fixture.World.Destroy(op.Choice % 4 == 0 && obj.Parent != null ? obj.Parent : obj);
                    break;
                case Kind.Rule:
                    Physics.SetLayerCollision(op.Choice % Layers, op.Choice / Layers % Layers, op.Choice % 3 != 0);
                    break;
                case Kind.ContactOffset:
                    Physics.ContactOffset = op.Choice % 5 * 0.02f;
                    break;
            }
        }

        private void Create(Operation op)
        {
            var index = Objects.Count;
            GameObject? parent = null;
            if (op.Choice % 5 == 0)
            {
                parent = fixture.World.Create($"holder{index}", new Vector3(op.X, op.Y, 0));
                if (op.Choice % 10 == 0)
                {
                    parent.AddBehaviour(new Rigidbody { Velocity = new Vector2(op.Y, op.X) / 8f });
                }
            }
            var obj = fixture.World.Create($"o{index}", new Vector3(op.X, op.Y, 0), parent);
            if (parent != null)
            {
                obj.LocalPosition = new Vector3(0.3f, 0, 0);
            }
            obj.Layer = op.Choice % Layers;
            obj.AddBehaviour(new ContactLog(Log) { React = (self, other) => Log.Add($"@{step}") });
            var body = (op.Choice / 5) % 4;
            if (body == 1 || body == 2)
            {
                obj.AddBehaviour(new Rigidbody { IsKinematic = body == 2, Velocity = op.Choice % 7 == 0 ? new Vector2(op.X, op.Y) / 6f : Vector2.Zero });
            }
            Collider collider = op.Choice % 2 == 0
                ? new BoxCollider { Size = new Vector2(0.5f + op.Choice % 4 * 0.5f, 0.5f + op.Choice / 4 % 4 * 0.5f) }
                : new CircleCollider { Radius = 0.2f + op.Choice % 5 * 0.2f };
            collider.IsTrigger = op.Choice % 6 == 1;
            obj.AddBehaviour(collider);
            Objects.Add(obj);
            Colliders.Add(collider);
        }
    }

    /// <summary>The usual fixture's engine with a physics world that does or does not keep still colliders.</summary>
    private sealed class PhysicsFixtureWith
    {
        private readonly Hosting.HeadlessHost host = Core.TestWorld.Host();

        public PhysicsFixtureWith(bool keepsStill)
        {
            Physics = new PhysicsWorld(World) { KeepsStillColliders = keepsStill };
            host.Engine.AddSystem(Physics);
        }

        public World World => host.Engine.World;

        public PhysicsWorld Physics { get; }

        public void Steps(int count) => host.RunGameSeconds(count * Timing.Clock.FixedDelta);
    }
}
