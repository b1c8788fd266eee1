/*
 * Checks what can be asked of the physics world directly: the pick ray from the camera, point and
 * circle overlaps, and colliders that take their shape from a tile layer. Shapes are placed
 * through PhysicsFixture, and the queries see them at their current place without a step. Ray
 * tests turn a world point into screen pixels with WorldToScreen and pass that to
 * RaycastFromCamera. Only the last test runs steps, to show that tiles stay out of contacts.
 */
using System.Numerics;
using Hyogen.Platform.Physics;
using Hyogen.Platform.Tiles;

namespace Hyogen.Platform.Tests.Physics;

public class QueryTests
{
    // The camera sits at z = -10 as in the battle; "behind" is 10 units behind it, "top" 9.5 in front.
    [Theory]
    [InlineData(float.PositiveInfinity, "behind")]
    [InlineData(100f, "behind")]
    [InlineData(10f, "behind")]
    [InlineData(9.9f, "top")]
    [InlineData(9.5f, "top")]
    [InlineData(9f, null)]
    public void The_ray_from_the_camera_hits_the_smallest_z_within_its_length(float maxLength, string? expected)
    {
        // The length limits the distance in z on either side of the camera, and the smallest z
        // among what is left wins. From z = -10, "ground" and "behind" are 10 away and "top" 9.5,
        // so 10 picks "behind" at z = -20, 9.9 leaves only "top", 9.5 still includes it and 9
        // reaches nothing.
        var f = new PhysicsFixture();
        var camera = f.Camera();
        f.Box("ground", 0, 0, 4, 4);
        f.Box("top", 0, 0, 2, 2).Position = new Vector3(0, 0, -0.5f);
        f.Circle("behind", 0, 0).Position = new Vector3(0.5f, 0.5f, -20);
        // Has the smallest z of all but lies away from the aimed point, so it must not win.
        f.Circle("off-point", 0, 0).Position = new Vector3(5, 5, -30);
        var hit = f.Physics.RaycastFromCamera(camera, camera.WorldToScreen(new Vector2(0.5f, 0.5f)), maxLength);
        Assert.Equal(expected, hit?.Object.Name);
    }

    [Fact]
    public void Behind_the_camera_counts_by_distance_and_smallest_z_wins()
    {
        var f = new PhysicsFixture();
        var camera = f.Camera();
        f.Box("front", 0, 0).Position = new Vector3(0, 0, -9);
        f.Box("back", 0, 0).Position = new Vector3(0, 0, -11);
        var centre = camera.WorldToScreen(Vector2.Zero);
        // Both boxes are 1 from the camera and within 1.5; z = -11 is smaller than -9, so the one
        // behind wins.
        Assert.Equal("back", f.Physics.RaycastFromCamera(camera, centre, 1.5f)?.Object.Name);
        f.World.Find("back")!.Position = new Vector3(0, 0, -12);
        // At z = -12 the back box is 2 away, beyond 1.5, which leaves the front one.
        Assert.Equal("front", f.Physics.RaycastFromCamera(camera, centre, 1.5f)?.Object.Name);
    }

    [Fact]
    public void Equal_depths_go_to_the_earliest_made_and_the_layer_mask_filters()
    {
        var f = new PhysicsFixture();
        var camera = f.Camera();
        f.Box("ground", 0, 0, layer: 0);
        f.Box("shadow", 0, 0, layer: 12, trigger: true);
        var centre = camera.WorldToScreen(Vector2.Zero);
        Assert.Equal("ground", f.Physics.RaycastFromCamera(camera, centre)?.Object.Name);
        // The mask holds one bit per layer, so 1 << 12 admits only the shadow; being a trigger
        // does not hide it from the ray.
        Assert.Equal("shadow", f.Physics.RaycastFromCamera(camera, centre, layerMask: 1 << 12)?.Object.Name);
        Assert.Null(f.Physics.RaycastFromCamera(camera, camera.WorldToScreen(new Vector2(3, 0))));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Physics.RaycastFromCamera(camera, centre, -1));
    }

    [Fact]
    public void The_ray_follows_the_camera_position_and_zoom()
    {
        var f = new PhysicsFixture();
        var camera = f.Camera(x: 10, y: -3);
        // Half the visible height in world units: 5 units over 720 pixels give 144 pixels each.
        camera.OrthographicSize = 2.5f;
        f.Circle("unit", 11, -2, radius: 0.2f);
        // The unit lies one to the right of the camera and one above it; screen y grows downwards,
        // so up is minus 144. Its radius of 0.2 is about 29 pixels, so a wrong zoom or offset
        // would miss.
        var screen = new Vector2(1280 / 2f + 144, 720 / 2f - 144); // one world unit is 144 pixels at this zoom
        Assert.Equal("unit", f.Physics.RaycastFromCamera(camera, screen)?.Object.Name);
    }

    [Fact]
    public void Overlap_queries_return_every_hit_in_creation_order()
    {
        var f = new PhysicsFixture();
        // The names are deliberately out of alphabetical order, so a result sorted by name would
        // not pass for creation order.
        f.Circle("c", 0, 0, radius: 1, layer: 13, trigger: true);
        f.Box("b", 0.5f, 0, layer: 10);
        f.Box("far", 3, 0, layer: 10);
        f.Circle("a", 0, 0.5f, radius: 0.6f, layer: 10);
        Assert.Equal(["c", "b", "a"], f.Physics.OverlapPoint(new Vector2(0.2f, 0.3f)).Select(c => c.Object.Name));
        Assert.Equal(["b", "a"], f.Physics.OverlapPoint(new Vector2(0.2f, 0.3f), 1 << 10).Select(c => c.Object.Name));
        // The query circle spans x from 0.4 to 2.6, just past the left edge of "far" at 2.5.
        Assert.Equal(["c", "b", "far", "a"], f.Physics.OverlapCircle(new Vector2(1.5f, 0), 1.1f).Select(c => c.Object.Name));
        // Touching the edge is not overlapping.
        Assert.Empty(f.Physics.OverlapCircle(new Vector2(4, 0), 0.5f));
        // The right edge of "far" is at 3.5: from 3.9 it is 0.4 away, inside the radius of 0.5,
        // while from 4 it is exactly 0.5 and does not count.
        Assert.Equal(["far"], f.Physics.OverlapCircle(new Vector2(3.9f, 0), 0.5f).Select(c => c.Object.Name));
        // Starts with a stale entry, which the query has to remove for "far" to be at index 0.
        var reused = new List<Collider> { null! };
        Assert.Equal(1, f.Physics.OverlapPoint(new Vector2(3, 0), reused));
        Assert.Equal("far", reused[0].Object.Name);
    }

    [Fact]
    public void A_tile_layer_collider_makes_filled_cells_hit_and_follows_changes()
    {
        var f = new PhysicsFixture();
        var camera = f.Camera();
        // With this origin, cell (0, 0) covers -2 to -1 on both axes and cell (3, 3) covers 1 to
        // 2.
        var grid = new Grid(new Vector2(-2, -2));
        var ground = f.World.Create("daiti");
        var tiles = ground.AddBehaviour(new TileLayer(grid, 4, 4));
        var collider = ground.AddBehaviour(new TileLayerCollider());
        var snow = new TileSet(["daiti"]).Get("daiti");
        tiles.SetTile(0, 0, snow);
        tiles.SetTile(3, 3, snow);

        Assert.Same(collider, f.Physics.RaycastFromCamera(camera, camera.WorldToScreen(new Vector2(-1.5f, -1.5f))));
        Assert.Null(f.Physics.RaycastFromCamera(camera, camera.WorldToScreen(new Vector2(-0.5f, -1.5f))));
        Assert.True(collider.OverlapPoint(new Vector2(1.9f, 1.9f)));
        // x = 2.1 lies past the right edge of the 4 by 4 layer, which ends at 2.
        Assert.False(collider.OverlapPoint(new Vector2(2.1f, 1.9f)));

        // Moves the filled cell one to the right, to x from -1 to 0. The queries below must see it
        // straight away, with no step or rebuild call between.
        tiles.ClearTile(0, 0);
        tiles.SetTile(1, 0, snow);
        Assert.False(collider.OverlapPoint(new Vector2(-1.5f, -1.5f)));
        Assert.True(collider.OverlapPoint(new Vector2(-0.5f, -1.5f)));
        // The circle reaches x = -0.9, past the filled cell's edge at -1; the one centred at -1.5
        // stops at -1.2 and finds only the cleared cell.
        Assert.Equal([collider], f.Physics.OverlapCircle(new Vector2(-1.2f, -1.2f), 0.3f));
        Assert.Empty(f.Physics.OverlapCircle(new Vector2(-1.5f, -1.5f), 0.3f));
    }

    [Fact]
    public void A_tile_layer_collider_takes_no_part_in_contacts_and_needs_a_tile_layer()
    {
        var f = new PhysicsFixture();
        var ground = f.World.Create("daiti");
        var tiles = ground.AddBehaviour(new TileLayer(new Grid(), 4, 4));
        ground.AddBehaviour(new TileLayerCollider());
        tiles.SetTile(1, 1, new TileSet(["daiti"]).Get("daiti"));
        // The unit brings its own log and a dynamic body, so either a report or a push from the
        // tiles would show.
        var unit = f.Circle("unit", 1.5f, 1.5f, body: Body.Dynamic);
        f.Steps(2);
        Assert.Empty(f.Contacts);
        Assert.Equal(1.5f, unit.Position.X);

        // Adding the collider without a TileLayer is accepted; the first query throws, and its
        // message names the object so it can be found.
        var bare = f.World.Create("bare").AddBehaviour(new TileLayerCollider());
        var error = Assert.Throws<InvalidOperationException>(() => bare.OverlapPoint(Vector2.Zero));
        Assert.Contains("bare", error.Message);
    }
}
