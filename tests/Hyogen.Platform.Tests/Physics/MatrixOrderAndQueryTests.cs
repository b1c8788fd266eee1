/*
 * Pins down the edges of PhysicsWorld's contract: the symmetric layer matrix and its range,
 * delivery by age, colliders that leave or outlive a scene, and the rules for query arguments and
 * result lists. Contact tests place shapes through PhysicsFixture, run steps and read Contacts or
 * ContactCount. The matrix and query tests call the physics world directly, and the queries there
 * answer without a step having run.
 */
using System.Numerics;
using Hyogen.Platform.Physics;

namespace Hyogen.Platform.Tests.Physics;

/// <summary>The layer matrix both ways, who hears a contact first, colliders coming and going, and the queries' contracts.</summary>
public sealed class MatrixOrderAndQueryTests
{
    [Fact]
    public void A_layer_pair_switched_back_on_meets_again_both_ways()
    {
        var f = new PhysicsFixture();
        f.Physics.SetLayerCollision(5, 9, false);
        Assert.False(f.Physics.GetLayerCollision(5, 9) || f.Physics.GetLayerCollision(9, 5));
        f.Physics.SetLayerCollision(5, 9, true);
        Assert.True(f.Physics.GetLayerCollision(5, 9) && f.Physics.GetLayerCollision(9, 5));
        // Other pairs of either layer were never touched.
        Assert.True(f.Physics.GetLayerCollision(5, 5) && f.Physics.GetLayerCollision(9, 0) && f.Physics.GetLayerCollision(5, 31));
        // The older circle is on layer 9 and the younger on 5, the reverse of the order used in
        // the matrix calls.
        f.Circle("a", 0, 0, layer: 9, trigger: true);
        f.Circle("b", 0.5f, 0, layer: 5, trigger: true);
        f.Steps(2);
        Assert.Equal(["a>b", "b>a"], f.Contacts);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(32, 0)]
    [InlineData(0, -1)]
    [InlineData(0, 32)]
    public void Layer_numbers_outside_the_matrix_are_refused_in_either_place_and_change_nothing(int a, int b)
    {
        var f = new PhysicsFixture();
        // Passes false because layers meet by default: a write that slipped through to pair 0-0
        // would then be visible in the last assert.
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Physics.SetLayerCollision(a, b, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Physics.GetLayerCollision(a, b));
        // 32 would wrap round to layer 0 in a bit mask.
        Assert.True(f.Physics.GetLayerCollision(0, 0));
    }

    [Theory]
    [InlineData(32)]
    [InlineData(-1)]
    public void A_collider_on_a_layer_just_outside_the_matrix_takes_part_in_nothing(int layer)
    {
        var f = new PhysicsFixture();
        f.Circle("wall", 0, 0);
        var stray = f.Circle("stray", 0.4f, 0);
        // The layer is changed after creation but before any step. The stray covers x from -0.1 to
        // 0.9, so both the wall and the point at 0.2 lie within its reach and it would show up if
        // it counted.
        stray.Layer = layer;
        f.Steps(2);
        Assert.Empty(f.Contacts);
        Assert.Equal(["wall"], f.Physics.OverlapPoint(new Vector2(0.2f, 0)).Select(c => c.Object.Name));
    }

    [Fact]
    public void The_older_colliders_listeners_hear_first_whichever_the_search_meets_first()
    {
        var f = new PhysicsFixture();
        // The younger one lies left of the older, so a sweep along x meets it first.
        f.Circle("older", 1f, 0, trigger: true);
        f.Circle("younger", 0.4f, 0, trigger: true);
        f.Steps(1);
        Assert.Equal(["older>younger", "younger>older"], f.Contacts);
    }

    [Fact]
    public void A_collider_made_after_another_went_away_still_meets_the_rest()
    {
        var f = new PhysicsFixture();
        // Far enough away to touch nothing, so the log is still empty when the new circle arrives.
        var gone = f.Circle("gone", -5, 0, trigger: true);
        f.Circle("stays", 0, 0, trigger: true);
        f.Steps(1);
        f.World.Destroy(gone);
        // A step runs between the removal and the new arrival, so the world has already gone on
        // without the old collider.
        f.Steps(1);
        f.Circle("new", 0.5f, 0, trigger: true);
        f.Steps(1);
        Assert.Equal(["stays>new", "new>stays"], f.Contacts);
    }

    [Fact]
    public void A_new_scene_starts_with_no_contact()
    {
        var f = new PhysicsFixture();
        f.Circle("a", 0, 0, trigger: true);
        f.Circle("b", 0.5f, 0, trigger: true);
        f.Steps(1);
        Assert.Equal(1, f.Physics.ContactCount);
        // Loading drops the touching pair at once; no step runs before the count is read.
        f.Host.Engine.Scenes.LoadNow("test");
        Assert.Equal(0, f.Physics.ContactCount);
    }

    [Fact]
    public void Colliders_that_survive_a_scene_load_meet_again_and_meet_the_new_scene()
    {
        var f = new PhysicsFixture();
        var a = f.Circle("a", 0, 0, trigger: true);
        var b = f.Circle("b", 0.5f, 0, trigger: true);
        // Both circles must be marked before the load, or they would go away with the old scene.
        a.SurvivesSceneLoad = true;
        b.SurvivesSceneLoad = true;
        f.Steps(2);
        f.Host.Engine.Scenes.LoadNow("test");
        // Removes the entries from before the load. The a-b pair must then report again without
        // ever having moved apart, because the load forgot it.
        f.Contacts.Clear();
        // The new circle is 0.5 from a but exactly 1 from b, the sum of their radii; just touching
        // is no overlap, so no "b>new" is expected.
        f.Circle("new", -0.5f, 0, trigger: true);
        f.Steps(2);
        Assert.Equal(["a>b", "b>a", "a>new", "new>a"], f.Contacts);
    }

        [Fact]
    public void Queries_fill_the_list_afresh_and_refuse_what_they_cannot_answer()
    {
        var f = new PhysicsFixture();
        f.Circle("a", 0, 0);
        var results = new List<Collider>();
        Assert.Equal(1, f.Physics.OverlapPoint(Vector2.Zero, results));
        // The same list is passed twice: the result stays at one entry because the query empties
        // the list before filling it.
        Assert.Equal(1, f.Physics.OverlapPoint(Vector2.Zero, results));
        Assert.Single(results);
        // A query without a hit empties the list too, so callers never read results left from an
        // earlier call.
        Assert.Equal(0, f.Physics.OverlapCircle(new Vector2(5, 0), 1f, results));
        Assert.Empty(results);

        Assert.Throws<ArgumentNullException>(() => f.Physics.OverlapPoint(Vector2.Zero, null!));
        Assert.Throws<ArgumentNullException>(() => f.Physics.OverlapCircle(Vector2.Zero, 1f, null!));
        // NaN compares false with everything, so a plain test for less than zero would let it
        // through; it needs its own refusal, as does infinity.
        foreach (var radius in new[] { -0.1f, float.NaN, float.PositiveInfinity })
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => f.Physics.OverlapCircle(Vector2.Zero, radius, results));
            Assert.Throws<ArgumentOutOfRangeException>(() => f.Physics.ContactOffset = radius);
        }
        // Zero is a valid radius: the circle shrinks to a point, which still hits the shape it
        // lies in.
        Assert.Equal(1, f.Physics.OverlapCircle(new Vector2(0.2f, 0), 0f, results));
        f.Physics.ContactOffset = 0f;
        Assert.Equal(0f, f.Physics.ContactOffset);
    }
}
