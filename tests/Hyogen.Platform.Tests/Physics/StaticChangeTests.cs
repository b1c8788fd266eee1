/*
 * Lets a row of walls rest for 120 steps, changes some of them in the way the test row names, and
 * checks the touching pairs against a plain search. The check runs before the change, after each
 * of the next three steps and once more 100 steps later, so that an update that comes late and a
 * leftover that stays are both caught.
 */
using System.Numerics;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Physics;

namespace Hyogen.Platform.Tests.Physics;

/// <summary>
/// Colliders that stood still for a long time and then change must be seen as they are now: the touching pairs
/// after the change are exactly those a search of every pair finds.
/// </summary>
public class StaticChangeTests
{
    [Theory]
    [InlineData("destroy")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("move")]
    [InlineData("resize")]
    [InlineData("layer")]
    [InlineData("create")]
    public void Pairs_after_a_long_still_collider_changes_match_a_search_of_every_pair(string change)
    {
        var f = new PhysicsFixture();
        // Walls do not meet each other, which leaves the pairs with other colliders to count.
        // Layer 2 does not meet layer 0, so a wall moved there must lose its guard.
        f.Physics.SetLayerCollision(1, 1, false);
        f.Physics.SetLayerCollision(2, 0, false);
        var walls = new List<GameObject>();
        for (var x = 0; x < 10; x++)
        {
            walls.Add(f.Box($"wall{x}", x * 1.5f, 0, layer: 1));
        }
        for (var x = 0; x < 10; x += 2)
        {
            f.Circle($"guard{x}", x * 1.5f, 0.6f, 0.3f, trigger: true);
        }
        // Keeps one collider moving while the rest stand still, so the steps before the change are
        // not idle.
        var walker = f.Circle("walker", -3, 3, 0.3f, trigger: true, body: Body.Kinematic);
        walker.GetBehaviour<Rigidbody>()!.Velocity = new Vector2(1, 0);
        f.Circle("far", 4.5f, 6f, 0.3f, trigger: true);
        f.Steps(120);
        AssertPairsMatch(f);

        var wall = walls[4];
        switch (change)
        {
            case "destroy":
                f.World.Destroy(wall);
                break;
            case "disable":
                wall.GetBehaviour<BoxCollider>()!.Enabled = false;
                break;
            case "deactivate":
                wall.SetActive(false);
                break;
            // The wall lands on the far circle, so a new pair has to appear as well.
            case "move":
                wall.Position = new Vector3(4.5f, 6f, 0);
                break;
            case "resize":
                wall.GetBehaviour<BoxCollider>()!.Size = new Vector2(1f, 4f);
                walls[5].GetBehaviour<BoxCollider>()!.Size = new Vector2(0.2f, 0.2f);
                break;
            case "layer":
                wall.Layer = 2;
                walls[6].Layer = 3;
                break;
            case "create":
                f.Box("late wall", 4.5f, 6f, layer: 1);
                break;
        }
        for (var s = 0; s < 3; s++)
        {
            f.Steps(1);
            AssertPairsMatch(f);
        }
        f.Steps(100);
        AssertPairsMatch(f);
    }

    /// <summary>
    /// Colliders that are disabled or gone are not in the list, so the pair checks cannot see a
    /// contact still kept for them; the count at the end can.
    /// </summary>
    private static void AssertPairsMatch(PhysicsFixture f)
    {
        var all = f.World.OfKind<Collider>().OfType<Collider>().Where(c => c.IsActiveAndEnabled).ToList();
        var expected = 0;
        for (var a = 0; a < all.Count; a++)
        {
            for (var b = a + 1; b < all.Count; b++)
            {
                var meet = f.Physics.GetLayerCollision(all[a].Layer, all[b].Layer)
                    && Shape.Separation(all[a].WorldShape(), all[b].WorldShape(), out _) < 0;
                expected += meet ? 1 : 0;
                Assert.True(meet == f.Physics.IsTouching(all[a], all[b]),
                    $"{all[a].Object.Name} and {all[b].Object.Name}: touching should be {meet}");
            }
        }
        Assert.Equal(expected, f.Physics.ContactCount);
    }
}
