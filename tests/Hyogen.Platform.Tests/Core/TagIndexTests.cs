/*
 * Checks the world's searches by tag and by name after objects are retagged, renamed, switched
 * off, created and destroyed. The tests search once first, so that later changes must be followed
 * by whatever the world keeps from that search, and then compare results in creation order.
 * Destruction is checked twice where it matters: right after Destroy, and again after host.Frame,
 * which flushes the destroyed objects. Two further tests cover the tag walk itself: which changes
 * it tolerates while running, and that it allocates no memory.
 */
using Hyogen.Platform.Objects;

namespace Hyogen.Platform.Tests.Core;

/// <summary>The tag and name searches stay right while objects change tags or names, come and go after the first search.</summary>
public class TagIndexTests
{
    /// <summary>
    /// Collects the names by walking EachWithTag and requires FindAllWithTag to give the same names
    /// in the same order, so each call tests both searches.
    /// </summary>
    private static List<string> Names(World w, string tag)
    {
        var names = new List<string>();
        foreach (var o in w.EachWithTag(tag))
        {
            names.Add(o.Name);
        }
        // Both ways of searching see the same objects.
        Assert.Equal(names, w.FindAllWithTag(tag).Select(o => o.Name));
        return names;
    }

    [Fact]
    public void Retagged_made_and_destroyed_objects_keep_creation_order_after_the_first_search()
    {
        var host = TestWorld.Host();
        var w = host.Engine.World;
        var objs = Enumerable.Range(0, 6).Select(i => w.Create($"u{i}")).ToList();
        objs[2].Tag = "Player";
        objs[4].Tag = "Player";
        Assert.Equal(["u2", "u4"], Names(w, "Player"));
        Assert.Equal(["u0", "u1", "u3", "u5"], Names(w, World.DefaultTag));

        // An older object joins in its place by creation order, not at the end.
        objs[0].Tag = "Player";
        objs[3].Tag = "Player";
        objs[4].Tag = "Enemy";
        var late = w.Create("late");
        late.Tag = "Player";
        // u0 was tagged after u2 but was created before it, so it comes first; u4 has left for
        // Enemy.
        Assert.Equal(["u0", "u2", "u3", "late"], Names(w, "Player"));
        Assert.Equal(["u4"], Names(w, "Enemy"));
        Assert.Equal(["u1", "u5"], Names(w, World.DefaultTag));

        w.Destroy(objs[2]);
        // u3 keeps its tag while inactive, which is why switching it on again below brings it back
        // between u0 and late.
        objs[3].SetActive(false);
        Assert.Equal(["u0", "late"], Names(w, "Player"));
        host.Frame();
        Assert.Equal(["u0", "late"], Names(w, "Player"));
        objs[3].SetActive(true);
        Assert.Equal(["u0", "u3", "late"], Names(w, "Player"));

        // A flushed object that is retagged stays out of every search.
        objs[2].Tag = "Enemy";
        Assert.Equal(["u4"], Names(w, "Enemy"));
    }

    [Fact]
    public void A_child_under_an_inactive_parent_is_left_out()
    {
        var host = TestWorld.Host();
        var w = host.Engine.World;
        var parent = w.Create("p");
        var child = w.Create("c", parent: parent);
        child.Tag = "Player";
        Assert.Equal(["c"], Names(w, "Player"));
        // The child's own switch is untouched; only its parent's state takes it out of the search.
        parent.SetActive(false);
        Assert.Empty(Names(w, "Player"));
    }

    [Fact]
    public void Changing_the_walked_tag_during_a_walk_throws_and_other_tags_do_not()
    {
        var host = TestWorld.Host();
        var w = host.Engine.World;
        w.Create("a").Tag = "Player";
        w.Create("b").Tag = "Player";
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var o in w.EachWithTag("Player"))
            {
                // The object is tagged before the walk throws, so it stays in the world as a third
                // Player.
                w.Create("c").Tag = "Player";
            }
        });
        var seen = 0;
        foreach (var o in w.EachWithTag("Player"))
        {
            w.Create("e").Tag = "Enemy";
            seen++;
        }
        // a, b and the c left over from the interrupted walk make three; the Enemy objects made
        // meanwhile do not disturb the walk.
        Assert.Equal(3, seen);
    }

    [Fact]
    public void A_walk_allocates_nothing()
    {
        var host = TestWorld.Host();
        var w = host.Engine.World;
        for (var i = 0; i < 50; i++)
        {
            w.Create($"u{i}").Tag = i % 2 == 0 ? "Player" : "Enemy";
        }
        var count = 0;
        // This first walk is left out of the measurement, so one-time costs such as building the
        // index or compiling the code do not count.
        foreach (var o in w.EachWithTag("Player"))
        {
            count++;
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var o in w.EachWithTag("Player"))
        {
            count++;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The even numbers from 0 to 48 give 25 players, and two walks count them twice: 50.
        Assert.Equal(50, count);
    }

    [Fact]
    public void Find_by_name_stays_right_after_the_first_search()
    {
        var host = TestWorld.Host();
        var w = host.Engine.World;
        var a = w.Create("camera");
        var b = w.Create("camera");
        // Two objects share the name, and the one created first wins.
        Assert.Same(a, w.Find("camera"));
        Assert.Null(w.Find("other"));

        a.SetActive(false);
        Assert.Same(b, w.Find("camera"));
        a.SetActive(true);
        // Renamed away and back: its place by creation order comes first again.
        a.Name = "moved";
        Assert.Same(b, w.Find("camera"));
        Assert.Same(a, w.Find("moved"));
        a.Name = "camera";
        Assert.Same(a, w.Find("camera"));
        Assert.Null(w.Find("moved"));

        // Made, renamed into the name, and destroyed after the first search.
        var late = w.Create("other");
        Assert.Same(late, w.Find("other"));
        var renamed = w.Create("x");
        // late already has this name and is older than renamed, so the search must go on finding
        // late until it is destroyed.
        renamed.Name = "other";
        w.Destroy(a);
        Assert.Same(b, w.Find("camera"));
        host.Frame();
        Assert.Same(b, w.Find("camera"));
        w.Destroy(b);
        host.Frame();
        Assert.Null(w.Find("camera"));
        Assert.Same(late, w.Find("other"));
        // A flushed object that is renamed stays out of the search.
        a.Name = "other";
        w.Destroy(late);
        host.Frame();
        // a is older than renamed and now has the same name, but it was flushed earlier, so
        // renamed is the one found.
        Assert.Same(renamed, w.Find("other"));
    }
}
