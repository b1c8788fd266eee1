/*
 * Places circles and boxes in a physics fixture, runs fixed steps and checks where the objects end
 * up. A Rigidbody carries its object by its velocities, and overlapping solids are then pushed
 * apart according to the kind of body each has. The fixture's contact list names each meeting from
 * both sides, as "a>b" and "b>a".
 */
using System.Numerics;
using Hyogen.Platform.Physics;

namespace Hyogen.Platform.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void Velocity_and_angular_velocity_move_and_turn_the_object_each_fixed_step()
    {
        var f = new PhysicsFixture();
        var shot = f.Circle("shot", 0, 0, body: Body.Kinematic);
        var body = shot.Require<Rigidbody>();
        body.Velocity = new Vector2(-5, 2.5f);
        body.AngularVelocity = 90;
        f.Steps(50);
        // Fifty steps of 0.02 make one second, so the object has moved by its velocity and turned
        // by 90 degrees.
        Assert.Equal(-5f, shot.Position.X, 3);
        Assert.Equal(2.5f, shot.Position.Y, 3);
        Assert.Equal(90f, shot.Rotation, 2);

        // The velocity is still set; an enabled body would have gone on to x -6 in these ten
        // steps.
        body.Enabled = false;
        f.Steps(10);
        Assert.Equal(-5f, shot.Position.X, 3);
    }

    [Fact]
    public void A_body_moves_its_children_with_it_and_keeps_its_depth()
    {
        var f = new PhysicsFixture();
        var unit = f.World.Create("unit", new Vector3(1, 1, -2));
        unit.AddBehaviour(new Rigidbody { Velocity = new Vector2(1, 0) });
        var child = f.World.Create("child", new Vector3(1, 2, -2), unit);
        f.Steps(50);
        Assert.Equal(new Vector3(2, 1, -2), unit.Position, new ApproxVector(1e-3f));
        Assert.Equal(new Vector3(2, 2, -2), child.Position, new ApproxVector(1e-3f));
    }

    public enum Pair
    {
        TwoDynamic,
        DynamicAgainstStatic,
        DynamicAgainstKinematic,
        TwoKinematic,
        TriggerAgainstDynamic,
        DynamicAgainstBox,
    }

    /// <summary>
    /// The overlap is 0.5 + 0.6 - 0.6 = 0.5. Two dynamic bodies share it, 0.25 each; against a
    /// fixed or kinematic partner the dynamic one takes all of it, to 1.1. Two kinematic bodies and
    /// a trigger stay put.
    /// </summary>
    [Theory]
    [InlineData(Pair.TwoDynamic, -0.25f, 0.85f)]
    [InlineData(Pair.DynamicAgainstStatic, 0f, 1.1f)]
    [InlineData(Pair.DynamicAgainstKinematic, 0f, 1.1f)]
    [InlineData(Pair.TwoKinematic, 0f, 0.6f)]
    [InlineData(Pair.TriggerAgainstDynamic, 0f, 0.6f)]
    [InlineData(Pair.DynamicAgainstBox, 0f, 1.1f)]
    public void Solids_push_dynamic_bodies_out_and_leave_kinematic_static_and_trigger_ones(Pair pair, float expectedA, float expectedB)
    {
        var f = new PhysicsFixture();
        // A at 0 and B at 0.6 overlap by 0.5 (radii 0.5 and 0.6, or a unit box and B's circle).
        var (bodyA, bodyB, trigger) = pair switch
        {
            Pair.TwoDynamic => (Body.Dynamic, Body.Dynamic, false),
            Pair.DynamicAgainstStatic => (Body.None, Body.Dynamic, false),
            Pair.DynamicAgainstKinematic => (Body.Kinematic, Body.Dynamic, false),
            Pair.TwoKinematic => (Body.Kinematic, Body.Kinematic, false),
            Pair.TriggerAgainstDynamic => (Body.Dynamic, Body.Dynamic, true),
            _ => (Body.None, Body.Dynamic, false),
        };
        var a = pair == Pair.DynamicAgainstBox
            ? f.Box("a", 0, 0, body: bodyA)
            : f.Circle("a", 0, 0, radius: 0.5f, trigger: trigger, body: bodyA);
        var b = f.Circle("b", 0.6f, 0, radius: 0.6f, body: bodyB);
        f.Steps(1);
        Assert.Equal(expectedA, a.Position.X, 4);
        Assert.Equal(expectedB, b.Position.X, 4);
        Assert.Equal(0f, b.Position.Y, 4);
        // Contacts are reported both ways in each case, also where nothing is pushed.
        Assert.Equal(["a>b", "b>a"], f.Contacts);
    }

    [Fact]
    public void A_unit_walking_into_a_wall_stops_at_its_face_and_reports_the_wall_once()
    {
        var f = new PhysicsFixture();
        f.Box("wall", 2, 0, layer: 9);
        var unit = f.Circle("unit", 0, 0, radius: 0.3f, layer: 10, body: Body.Dynamic);
        unit.Require<Rigidbody>().Velocity = new Vector2(1, 0);
        f.Steps(100);
        // The wall's face is at 1.5, less the radius 0.3. Unhindered, the unit would reach 2, so
        // it presses on the wall for many steps, yet each side reports the contact only once.
        Assert.Equal(1.2f, unit.Position.X, 2);
        Assert.Equal(["wall>unit", "unit>wall"], f.Contacts);
    }

    [Fact]
    public void A_dynamic_circle_is_pushed_out_of_a_box_corner_diagonally()
    {
        var f = new PhysicsFixture();
        f.Box("box", 0, 0);
        var ball = f.Circle("ball", 0.7f, 0.7f, radius: 0.5f, body: Body.Dynamic);
        f.Steps(1);
        // The box point nearest the ball is its corner (0.5, 0.5), 0.283 away. Pushing out along
        // that line to the radius of 0.5 leaves equal x and y parts.
        var fromCorner = new Vector2(ball.Position.X, ball.Position.Y) - new Vector2(0.5f, 0.5f);
        Assert.Equal(0.5f, fromCorner.Length(), 4);
        Assert.Equal(fromCorner.X, fromCorner.Y, 4);
    }

    private sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors that differ within the tolerance count as equal and must share a hash code,
        /// which only a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
