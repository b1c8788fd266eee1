/*
 * Checks when PhysicsWorld begins, keeps and ends a contact between two colliders, and who is told
 * in which order. A test builds a PhysicsFixture, places shapes through it, advances fixed steps
 * with Steps and compares the text log in Contacts. One contact between two logging objects gives
 * two entries, the older collider's first. Moves, switches and layer changes reach the log only
 * through a step, so the order of change, Steps and assert matters. Many shapes here are triggers
 * without a body, so they stay where they are put.
 */
using System.Numerics;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Physics;

namespace Hyogen.Platform.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_pair_reports_once_while_overlapping_and_again_after_separating()
    {
        var f = new PhysicsFixture();
        f.Circle("a", 0, 0, trigger: true);
        var b = f.Box("b", 0.5f, 0, trigger: true);
        // The circle ends at x = 0.5 and the box starts at x = 0, so they overlap through five
        // steps, yet only the first one reports.
        f.Steps(5);
        Assert.Equal(["a>b", "b>a"], f.Contacts);

        b.Position = new Vector3(5, 0, 0);
        // The world has to step while the two are apart; moving b away and back between two steps
        // would leave no separation to notice.
        f.Steps(2);
        Assert.False(f.Physics.IsTouching(f.World.Find("a")!.Require<Collider>(), b.Require<Collider>()));
        b.Position = new Vector3(0.2f, 0, 0);
        f.Steps(3);
        Assert.Equal(["a>b", "b>a", "a>b", "b>a"], f.Contacts);
    }

    /// <summary>
    /// Ways for a collider to begin taking part while it already lies inside another one.
    /// </summary>
    public enum Arrival
    {
        Created,
        ColliderEnabled,
        ObjectActivated,
        ParentActivated,
    }

    [Theory]
    [InlineData(Arrival.Created)]
    [InlineData(Arrival.ColliderEnabled)]
    [InlineData(Arrival.ObjectActivated)]
    [InlineData(Arrival.ParentActivated)]
    public void A_collider_that_arrives_already_overlapping_reports_on_the_next_step_and_not_before(Arrival arrival)
    {
        var f = new PhysicsFixture();
        f.Box("cell", 0, 0, layer: 12, trigger: true);
        var parent = f.World.Create("unit");
        GameObject? range = null;
        // In the Created case range stays null until the second switch; the other cases build it
        // now and switch it off before any step can see it.
        if (arrival != Arrival.Created)
        {
            range = f.Circle("range", 0.3f, 0.3f, radius: 2f, layer: 13, trigger: true);
            range.SetParent(parent);
            switch (arrival)
            {
                case Arrival.ColliderEnabled: range.Require<Collider>().Enabled = false; break;
                case Arrival.ObjectActivated: range.SetActive(false); break;
                case Arrival.ParentActivated: parent.SetActive(false); break;
            }
        }
        // Steps run while the range is absent, so the later report can only come from its arrival.
        f.Steps(3);
        Assert.Empty(f.Contacts);

        switch (arrival)
        {
            case Arrival.Created: f.Circle("range", 0.3f, 0.3f, radius: 2f, layer: 13, trigger: true); break;
            case Arrival.ColliderEnabled: range!.Require<Collider>().Enabled = true; break;
            case Arrival.ObjectActivated: range!.SetActive(true); break;
            case Arrival.ParentActivated: parent.SetActive(true); break;
        }
        // Arriving delivers nothing by itself; the contact waits for the next step.
        Assert.Empty(f.Contacts);
        f.Steps(1);
        Assert.Equal(["cell>range", "range>cell"], f.Contacts);
        // The pair is still touching, so three more steps must leave the count at two.
        f.Steps(3);
        Assert.Equal(2, f.Contacts.Count);
    }

    /// <summary>
    /// A layer that meets only one other is left out while nothing is on that other layer; the first partner to come,
    /// made, switched on or moved over from another layer, meets it on the next step. Pairs are told in creation order
    /// even when the older collider took part later.
    /// </summary>
    [Theory]
    [InlineData(false, "range>cell")]
    [InlineData(true, "range>cell")]
    [InlineData(true, "cell>range", true)]
    [InlineData(false, "cell>range", true, true)]
    public void A_layer_whose_only_partner_is_absent_meets_the_first_partner_to_come(bool switchedOn, string toldFirst, bool cellOlder = false, bool changesLayer = false)
    {
        // The four rows are: cell made late, cell made late and switched on later, older cell
        // switched on late, and older cell moved from layer 5 to 12.
        var f = new PhysicsFixture();
        for (var layer = 0; layer < PhysicsWorld.LayerCount; layer++)
        {
            // Leaves 12 and 13 meeting only each other. At layer 12 the first call turns 12-12 off
            // and the second turns 13-12 on; at layer 13 the first turns 12-13 on and the second
            // turns 13-13 off, so neither call undoes the other.
            f.Physics.SetLayerCollision(12, layer, layer == 13);
            f.Physics.SetLayerCollision(13, layer, layer == 12);
        }
        GameObject? cell = null;
        if (cellOlder)
        {
            cell = f.Box("cell", 0, 0, layer: changesLayer ? 5 : 12, trigger: true);
            // An older cell stays active only when it waits on layer 5; otherwise it waits on
            // layer 12, switched off.
            cell.SetActive(changesLayer);
        }
        f.Circle("range", 0.3f, 0.3f, radius: 2f, layer: 13, trigger: true);
        f.Steps(3);
        if (changesLayer)
        {
            Assert.Empty(f.Contacts);
            cell!.Layer = 12;
        }
        else if (switchedOn)
        {
            // An older cell is kept and a missing one is made here. A new cell is switched off
            // before a step runs, so it has not met the range yet.
            cell ??= f.Box("cell", 0, 0, layer: 12, trigger: true);
            cell.SetActive(false);
            f.Steps(2);
            Assert.Empty(f.Contacts);
            cell.SetActive(true);
        }
        else if (!cellOlder)
        {
            f.Box("cell", 0, 0, layer: 12, trigger: true);
        }
        Assert.Empty(f.Contacts);
        f.Steps(1);
        Assert.Equal(2, f.Contacts.Count);
        // Only the first entry is compared, because it shows which collider counts as older: a
        // cell made before the range is told first even though it joined later.
        Assert.Equal(toldFirst, f.Contacts[0]);
    }

    /// <summary>
    /// Both orders of 12 and 13 are tried because the matrix is symmetric; 12-12 and 10-13 show
    /// that ignoring one pair leaves other pairs of those layers on.
    /// </summary>
    [Theory]
    [InlineData(12, 13, false)]
    [InlineData(13, 12, false)]
    [InlineData(12, 12, true)]
    [InlineData(10, 13, true)]
    public void The_layer_matrix_decides_which_layers_meet(int layerA, int layerB, bool meet)
    {
        var f = new PhysicsFixture();
        f.Physics.IgnoreLayerCollision(12, 13);
        f.Circle("a", 0, 0, layer: layerA, trigger: true);
        f.Circle("b", 0.5f, 0, layer: layerB, trigger: true);
        f.Steps(2);
        Assert.Equal(meet, f.Contacts.Count > 0);
        Assert.Equal(meet, f.Physics.GetLayerCollision(layerA, layerB));
        Assert.Equal(meet, f.Physics.GetLayerCollision(layerB, layerA));
    }

    [Fact]
    public void A_layer_pair_switched_off_while_touching_separates_and_reports_again_when_switched_back()
    {
        var f = new PhysicsFixture();
        f.Circle("a", 0, 0, layer: 3);
        f.Circle("b", 0.5f, 0, layer: 4, trigger: true);
        f.Steps(2);
        f.Physics.SetLayerCollision(3, 4, false);
        f.Steps(2);
        // ContactCount counts touching pairs, not log entries, so one touching pair would be 1
        // here although it wrote two entries.
        Assert.Equal(0, f.Physics.ContactCount);
        // The layers are named in the opposite order to the call that switched them off, and the
        // pair must still come back: two entries from before plus two new ones make four.
        f.Physics.SetLayerCollision(4, 3, true);
        f.Steps(2);
        Assert.Equal(4, f.Contacts.Count);
    }

    /// <summary>
    /// Valid layer numbers run from 0 to 31; one row goes below the range in the first place, the
    /// other above it in the second.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    public void Layer_numbers_outside_the_matrix_are_refused(int a, int b) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new PhysicsFixture().Physics.SetLayerCollision(a, b, true));

    /// <summary>
    /// Ways for a collider to be left out of contacts, pushing and queries alike.
    /// </summary>
    public enum Absence
    {
        ColliderDisabled,
        ObjectInactive,
        ParentInactive,
        Destroyed,
        LayerOutOfRange,
    }

    [Theory]
    [InlineData(Absence.ColliderDisabled)]
    [InlineData(Absence.ObjectInactive)]
    [InlineData(Absence.ParentInactive)]
    [InlineData(Absence.Destroyed)]
    [InlineData(Absence.LayerOutOfRange)]
    public void An_absent_collider_takes_part_in_nothing(Absence absence)
    {
        var f = new PhysicsFixture();
        var camera = f.Camera();
        f.Circle("wall", 0, 0);
        var parent = f.World.Create("parent");
        // A dynamic body 0.4 from a wall of the same radius 0.5 overlaps it deeply, so it would be
        // pushed if it took part.
        var ghost = f.Circle("ghost", 0.4f, 0, body: Body.Dynamic);
        ghost.SetParent(parent);
        // Nearer the camera than the wall, so a ray would pick it if it were there.
        ghost.Position = new Vector3(0.4f, 0, -1);
        switch (absence)
        {
            case Absence.ColliderDisabled: ghost.Require<Collider>().Enabled = false; break;
            case Absence.ObjectInactive: ghost.SetActive(false); break;
            case Absence.ParentInactive: parent.SetActive(false); break;
            case Absence.Destroyed: f.World.Destroy(ghost); break;
            case Absence.LayerOutOfRange: ghost.Layer = 40; break;
        }
        f.Steps(3);
        Assert.Empty(f.Contacts);
        // Compared exactly, since even a small push would change it.
        Assert.Equal(0.4f, ghost.Position.X);
        // The ghost would cover x from -0.1 to 0.9 while the wall ends at 0.5, so at 0.6 only the
        // ghost could be found.
        Assert.DoesNotContain(ghost.GetBehaviour<Collider>(), f.Physics.OverlapPoint(new Vector2(0.6f, 0)));
        Assert.Equal("wall", f.Physics.RaycastFromCamera(camera, camera.WorldToScreen(new Vector2(0.4f, 0)))?.Object.Name);
    }

    [Fact]
    public void A_collider_going_away_while_touching_ends_the_pair()
    {
        var f = new PhysicsFixture();
        f.Circle("a", 0, 0, trigger: true);
        var b = f.Circle("b", 0.5f, 0, trigger: true);
        f.Steps(2);
        Assert.Equal(1, f.Physics.ContactCount);
        // Disabling ends the pair on the next step and enabling begins it afresh, although neither
        // circle moved; that brings the log from two entries to four.
        b.Require<Collider>().Enabled = false;
        f.Steps(1);
        Assert.Equal(0, f.Physics.ContactCount);
        b.Require<Collider>().Enabled = true;
        f.Steps(1);
        Assert.Equal(4, f.Contacts.Count);
    }

    [Fact]
    public void Contacts_are_delivered_in_creation_order_and_never_to_a_collider_destroyed_earlier_in_the_step()
    {
        var f = new PhysicsFixture();
        // Created in the order a, b, c, d; all overlap a; a destroys c when it meets b.
        var a = f.Circle("a", 0, 0, radius: 3, trigger: true);
        f.Circle("b", 1, 0, trigger: true);
        var c = f.Circle("c", -1, 0, trigger: true);
        f.Circle("d", 0, 1, trigger: true);
        a.Require<ContactLog>().React = (_, other) =>
        {
            if (other.Object.Name == "b")
            {
                // The a-c pair overlaps in this same step and comes after a-b, so destroying c
                // here must drop a pair whose turn has not come yet.
                f.World.Destroy(c);
            }
        };
        f.Steps(1);
        Assert.Equal(["a>b", "b>a", "a>d", "d>a"], f.Contacts);
    }

    [Fact]
    public void A_listener_may_create_and_destroy_objects_and_the_new_ones_report_next_step()
    {
        var f = new PhysicsFixture();
        var trap = f.Box("trap", 0, 0, 4, 4, trigger: true);
        var spawned = 0;
        trap.Require<ContactLog>().React = (self, other) =>
        {
            f.World.Destroy(other.Object);
            // The counter lets only the first contact spawn, otherwise each destroyed circle would
            // bring another.
            if (spawned++ == 0)
            {
                f.Circle("second", 1, 1, trigger: true);
            }
        };
        f.Circle("first", 0, 0, trigger: true);
        f.Steps(1);
        // The trap is older and hears first; it destroys the circle, so "first>trap" is never
        // written. "second" lies inside the trap but was made during delivery, so it waits for the
        // next step.
        Assert.Equal(["trap>first"], f.Contacts);
        f.Steps(1);
        Assert.Equal(["trap>first", "trap>second"], f.Contacts);
    }

    [Fact]
    public void Every_listener_on_both_objects_hears_the_contact_with_its_own_collider_as_self()
    {
        var f = new PhysicsFixture();
        var a = f.Circle("a", 0, 0, trigger: true);
        // The fixture already gave a one log; this second one writes to the same list, which is
        // why "a>b" is expected twice.
        var second = a.AddBehaviour(new ContactLog(f.Contacts));
        Collider? seenSelf = null;
        second.React = (self, _) => seenSelf = self;
        f.Box("b", 0.5f, 0);
        f.Steps(1);
        Assert.Equal(["a>b", "a>b", "b>a"], f.Contacts);
        Assert.Same(a.Require<Collider>(), seenSelf);
    }

    [Fact]
    public void Colliders_of_one_hierarchy_never_meet_each_other()
    {
        var f = new PhysicsFixture();
        var unit = f.Circle("unit", 0, 0, layer: 10, body: Body.Dynamic);
        // The range is centred on its own parent and overlaps it fully, so only the shared
        // hierarchy keeps them from reporting. The enemy, 2 away, is inside the range's reach of 3
        // but clear of the unit, whose radius is 0.5.
        var range = f.Circle("range", 0, 0, radius: 3, layer: 30, trigger: true);
        range.SetParent(unit);
        var enemy = f.Circle("enemy", 2, 0, layer: 10);
        f.Steps(2);
        Assert.Equal(["range>enemy", "enemy>range"], f.Contacts);
        // The range is a trigger, so its contact with the enemy moves neither of them.
        Assert.Equal(Vector3.Zero, unit.Position);
        Assert.Equal(2f, enemy.Position.X);
    }

    [Fact]
    public void Shapes_sharing_many_hash_cells_and_shapes_far_larger_than_a_cell_meet_once()
    {
        var f = new PhysicsFixture();
        f.Box("field", 0, 0, 100, 100, trigger: true);
        f.Box("wide", 0, 0, 3, 3, trigger: true);
        f.Box("also-wide", 1, 1, 3, 3, trigger: true);
        f.Circle("far", 40, 40, trigger: true);
        f.Box("huge", 45, 45, 50, 50, trigger: true);
        f.Steps(1);
        // Each contact writes two neighbouring entries, older first, so the even indexes hold one
        // entry per pair. A pair reported twice would show up as an extra name.
        var pairs = f.Contacts.Where((_, i) => i % 2 == 0).ToList();
        // Sorted by the older collider, then by the younger. "huge" spans 20 to 70 on both axes,
        // so it meets the field and "far" but neither of the wide boxes, which end at 1.5 and 2.5.
        Assert.Equal(
            ["field>wide", "field>also-wide", "field>far", "field>huge", "wide>also-wide", "far>huge"],
            pairs);
    }
}
