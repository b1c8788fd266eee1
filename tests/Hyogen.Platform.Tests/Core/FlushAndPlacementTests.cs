/*
 * Checks that destroyed objects leave the world's lists without disturbing the order of the rest,
 * and that two ways of reading an object's placement agree. Both tests work directly on the world
 * of a fresh host. Destruction is checked after a frame has run.
 */
using System.Numerics;

namespace Hyogen.Platform.Tests.Core;

public class FlushAndPlacementTests
{
    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 5 })]
    [InlineData(new[] { 9 })]
    [InlineData(new[] { 8, 2, 9 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void The_destroyed_leave_the_lists_and_the_rest_keep_creation_order(int[] doomed)
    {
        var host = TestWorld.Host();
        var w = host.Engine.World;
        var made = Enumerable.Range(0, 10).Select(i => w.Create($"o{i}")).ToList();
        foreach (var o in made)
        {
            o.Tag = "Kept";
        }
        // Looks the tag up before anything is destroyed, so a tag list that is already in use must
        // also lose the doomed objects.
        _ = w.FindAllWithTag("Kept");
        foreach (var i in doomed)
        {
            w.Destroy(made[i]);
        }
        host.Frame();
        var expected = made.Where((_, i) => !doomed.Contains(i)).Select(o => o.Name).ToList();
        // The name filter leaves out whatever else the world may hold.
        Assert.Equal(expected, w.Objects.Where(o => o.Name.StartsWith('o')).Select(o => o.Name).ToList());
        Assert.Equal(expected, w.FindAllWithTag("Kept").Select(o => o.Name).ToList());
    }

    [Fact]
    public void One_walk_gives_the_same_placement_as_position_and_scale()
    {
        var w = TestWorld.Host().Engine.World;
        // Uneven fractions and a negative scale at three levels make rounding visible: multiplying
        // or adding in another order could change the last bits.
        var root = w.Create("root", new Vector3(1.3f, -2.7f, 0.1f));
        root.LocalScale = new Vector3(1.7f, -0.3f, 1f);
        var mid = w.Create("mid", new Vector3(0.11f, 0.9f, 0), root);
        mid.LocalScale = new Vector3(0.45f, 2.2f, 1f);
        var leaf = w.Create("leaf", new Vector3(-3.1f, 0.07f, 0), mid);
        leaf.GetWorldPlacement(out var position, out var scale);
        // Exactly equal: physics shapes built from either must not differ by a bit.
        Assert.Equal(leaf.Position, position);
        Assert.Equal(leaf.LossyScale, scale);
    }
}
