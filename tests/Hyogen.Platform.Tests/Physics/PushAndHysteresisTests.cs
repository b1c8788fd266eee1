using System.Numerics;
using Hyogen.Platform.Physics;

namespace Hyogen.Platform.Tests.Physics;

/// <summary>Pushing out whichever side of the pair the body is on, and the gap a touching pair may open and stay.</summary>
public sealed class PushAndHysteresisTests
{
    [Theory]
    // bodies of a (made first, at 0, radius 0.5) and b (at 0.6, radius 0.6): where each ends after one step
    [InlineData("dynamic", "static", -0.5f, 0.6f)]
    [InlineData("dynamic", "kinematic", -0.5f, 0.6f)]
    [InlineData("static", "dynamic", 0f, 1.1f)]
    public void A_pushable_body_is_pushed_out_whichever_of_the_pair_it_is(string bodyA, string bodyB, float expectedA, float expectedB)
    {
        static Body Of(string kind) => kind switch { "dynamic" => Body.Dynamic, "kinematic" => Body.Kinematic, _ => Body.None };
        var f = new PhysicsFixture();
        var a = f.Circle("a", 0, 0, radius: 0.5f, body: Of(bodyA));
        var b = f.Circle("b", 0.6f, 0, radius: 0.6f, body: Of(bodyB));
        f.Steps(1);
        Assert.Equal(expectedA, a.Position.X, 4);
        Assert.Equal(expectedB, b.Position.X, 4);
    }

    [Fact]
    public void A_touching_pair_stays_touching_within_the_contact_offset_and_separates_beyond_it()
    {
        var f = new PhysicsFixture();
        var offset = f.Physics.ContactOffset;
        var a = f.Circle("a", 0, 0, trigger: true).Require<Collider>();
        var b = f.Circle("b", 0.5f, 0, trigger: true);
        var bc = b.Require<Collider>();
        f.Steps(1);
        Assert.True(f.Physics.IsTouching(a, bc));

        // Radii 0.5 each: centres 1 + gap apart.
        b.Position = new Vector3(1f + offset * 0.5f, 0, 0);
        f.Steps(1);
        Assert.True(f.Physics.IsTouching(a, bc));
        b.Position = new Vector3(0.5f, 0, 0);
        f.Steps(1);
        Assert.Equal(["a>b", "b>a"], f.Contacts);

        b.Position = new Vector3(1f + offset * 2f, 0, 0);
        f.Steps(1);
        Assert.False(f.Physics.IsTouching(a, bc));
        // Merely near, not overlapping, begins nothing.
        b.Position = new Vector3(1f + offset * 0.5f, 0, 0);
        f.Steps(1);
        Assert.False(f.Physics.IsTouching(a, bc));
        b.Position = new Vector3(0.5f, 0, 0);
        f.Steps(1);
        Assert.Equal(["a>b", "b>a", "a>b", "b>a"], f.Contacts);
    }

    [Fact]
    public void A_pile_of_three_is_pushed_apart_in_the_order_the_bodies_were_made_wherever_they_lie()
    {
        // Mirrored left to right, the broad phase meets the pairs the other way round; pushed in one fixed order the
        // pile must come out as the mirror of the first. Each push moves the bodies the next one sees, so pushing in
        // the order the pairs were found would not.
        static Vector2[] Pushed(float mirror)
        {
            var f = new PhysicsFixture();
            (float X, float Y, float R)[] pile = [(0f, 0f, 0.5f), (0.55f, 0.15f, 0.45f), (1f, -0.2f, 0.6f)];
            var bodies = pile.Select((p, k) => f.Circle($"b{k}", mirror * p.X, p.Y, p.R, body: Body.Dynamic)).ToList();
            f.Steps(1);
            return bodies.Select(b => new Vector2(mirror * b.Position.X, b.Position.Y)).ToArray();
        }

        var plain = Pushed(1f);
        var mirrored = Pushed(-1f);
        Assert.True(Vector2.Distance(plain[0], Vector2.Zero) > 0.05f, "the pile was not pushed apart");
        for (var k = 0; k < plain.Length; k++)
        {
            Assert.Equal(plain[k].X, mirrored[k].X, 4);
            Assert.Equal(plain[k].Y, mirrored[k].Y, 4);
        }
    }
}
