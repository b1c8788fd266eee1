/*
 * Drives agents over small fields drawn as text and checks paths, area masks and costs,
 * replanning, separation and the grid itself. A NavField sets up the host, the navigation system
 * and the grid; a test then adds an agent, gives it a destination and advances fixed steps, by
 * count or with WalkToEnd until no distance remains. With a grid in place SetDestination plans at
 * once, so path properties can be read before the first step. Cells count from the bottom row, so
 * the last string of a map is y 0.
 */
using System.Numerics;
using Hyogen.Platform.Navigation;

namespace Hyogen.Platform.Tests.Navigation;

public class PathTests
{
    // A wall with one gap at the top; the straight line from left to right runs into it.
    internal static readonly string[] GapAtTop =
    [
        "..........",
        ".....#....",
        ".....#....",
        ".....#....",
        ".....#....",
    ];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_agent_walks_around_a_wall_on_open_ground_only(int spotsPerCell)
    {
        var f = new NavField(spotsPerCell, GapAtTop);
        var agent = f.Agent(NavField.Cell(1, 0));
        agent.SetDestination(NavField.Cell(8, 0));

        Assert.True(agent.HasPath);
        Assert.False(agent.IsPathPartial);
        Assert.False(agent.PathPending);
        // Smoothed: a few corners, not a staircase of spots.
        Assert.InRange(agent.Corners.Count, 2, 4);
        // Measured from the field's corner, the shortest way runs from (1.5, 0.5) to the wall's
        // top at (5, 4), 4.95 long, then 1 across and 4.30 down to (8.5, 0.5): 10.25 in all. The
        // straight line through the wall would be 7.
        var start = agent.RemainingDistance;
        // Up past the wall's top at x 5..6 and down again is at least about 10.
        Assert.True(start > 10, $"path of {start} cannot clear the wall");

        var highest = float.MinValue;
        f.WalkToEnd(agent, 20, () =>
        {
            Assert.True(f.Grid.IsWalkable(agent.Position, NavAgent.AllAreas), $"on blocked ground at {agent.Position}");
            highest = MathF.Max(highest, agent.Position.Y);
        });
        // Exact equality holds because the last step lands on the destination itself instead of
        // stopping near it.
        Assert.Equal(NavField.Cell(8, 0), agent.Position);
        // A cell's centre less 0.5 is its lower edge, here y 4, the top of the wall.
        Assert.True(highest > NavField.Cell(0, 4).Y - 0.5f, "went through the wall instead of over it");
    }

    /// <summary>
    /// FromSpots asks its callback once per spot, where FromCells asks once per cell. Four by two
    /// cells at two spots each make 8 by 4 spots, so x 4 is the strip from 2.0 to 2.5 and y 3 the
    /// topmost half unit.
    /// </summary>
    [Fact]
    public void Ground_given_per_spot_opens_passages_narrower_than_a_cell()
    {
        var f = new NavField(2, "....", "....");
        // A wall half a cell thick at x 2.0..2.5 with a gap of half a cell at the top.
        var spots = NavGrid.FromSpots(NavField.Origin, 1, 4, 2, 2, (x, y) => x == 4 && y != 3 ? -1 : 0);
        // Replaces the grid the agent plans on; f.Grid still holds the open field, so the walk
        // below is checked against spots.
        f.Nav.SetGrid(spots);
        var agent = f.Agent(NavField.Cell(0, 0));
        agent.SetDestination(NavField.Cell(3, 0));
        Assert.False(agent.IsPathPartial);
        f.WalkToEnd(agent, 10, () => Assert.True(spots.IsWalkable(agent.Position, NavAgent.AllAreas), $"on blocked ground at {agent.Position}"));
        Assert.Equal(NavField.Cell(3, 0), agent.Position);
    }

    [Fact]
    public void Remaining_distance_falls_with_the_walk_and_is_zero_at_arrival()
    {
        var f = new NavField(2, GapAtTop);
        var agent = f.Agent(NavField.Cell(1, 0), speed: 2);
        agent.SetDestination(NavField.Cell(8, 0));
        var length = agent.RemainingDistance;
        var last = length;
        // The callback runs after each step, the last one included, so the distance has to fall
        // strictly each time, down to 0.
        var steps = f.WalkToEnd(agent, 20, () =>
        {
            Assert.True(agent.RemainingDistance < last, "remaining distance did not fall");
            last = agent.RemainingDistance;
        });
        Assert.Equal(0, agent.RemainingDistance);
        // Arrival does not drop the path: HasPath stays true with nothing left to walk.
        Assert.True(agent.HasPath);
        // Speed x fixed step per step: the walk takes the path's length at the agent's speed.
        Assert.InRange(steps * 0.02f * 2, length, length + 0.04f);
        Assert.Equal(1, agent.PlanCount);
        f.Steps(5);
        Assert.Equal(Vector2.Zero, agent.Velocity);
    }

    /// <summary>
    /// The open cell inside the box is walkable but cannot be reached, so nearness counts only over
    /// ground connected to the agent. From (7.5, 2.2) the way out below is 1.2, to either side 1.5
    /// and above 1.8, hence the end at y 1.
    /// </summary>
    [Theory]
    [InlineData(4.3f, 2.6f, 4, 2.6f)] // destination on a blocked cell: the open edge nearest to it
    [InlineData(7.5f, 2.2f, 7.5f, 1)] // destination inside a closed box: below its lower wall
    [InlineData(20f, 2.5f, 10, 2.5f)] // destination off the grid: the right edge
    public void An_unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_point(float dx, float dy, float endX, float endY)
    {
        var f = new NavField(2,
            "..........",
            "....#.###.",
            "....#.#.#.",
            "......###.",
            "..........");
        var agent = f.Agent(NavField.Cell(0, 2));
        var destination = NavField.Origin + new Vector2(dx, dy);
        agent.SetDestination(destination);

        Assert.True(agent.HasPath);
        Assert.True(agent.IsPathPartial);
        f.WalkToEnd(agent, 20);
        var end = NavField.Origin + new Vector2(endX, endY);
        // The margin of 0.3 lets the path end a little inside the half-unit spot at the expected
        // edge.
        Assert.True(Vector2.Distance(agent.Position, end) < 0.3f, $"ended at {agent.Position - NavField.Origin}, not near {end - NavField.Origin}");
        Assert.True(agent.HasPath);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Paths_do_not_squeeze_between_blocked_corners(int spotsPerCell)
    {
        // The two open cells touch only at one point. Were a diagonal move between them allowed,
        // the path would be complete and not partial.
        var squeeze = new NavField(spotsPerCell,
            "#.",
            ".#");
        var boxed = squeeze.Agent(NavField.Cell(0, 0));
        boxed.SetDestination(NavField.Cell(1, 1));
        Assert.True(boxed.IsPathPartial);

        // One blocked corner: the sight line grazing it is no shortcut either.
        var graze = new NavField(spotsPerCell,
            "...",
            ".#.",
            "...");
        var agent = graze.Agent(NavField.Cell(0, 1));
        agent.SetDestination(NavField.Cell(1, 2));
        // The straight line from (0.5, 1.5) to (1.5, 2.5) is 1.414 long and passes exactly through
        // (1, 2), a corner of the blocked cell. A path kept clear of it needs one more corner and
        // comes out longer than 1.45.
        Assert.Equal(2, agent.Corners.Count);
        Assert.True(agent.RemainingDistance > 1.45f, $"{agent.RemainingDistance} is the straight line");
    }

    [Fact]
    public void A_rebuilt_grid_opens_the_way_to_a_destination_that_was_cut_off()
    {
        var f = new NavField(2,
            "..#..",
            "..#..",
            "..#..");
        var agent = f.Agent(NavField.Cell(0, 1));
        agent.SetDestination(NavField.Cell(4, 1));
        Assert.True(agent.IsPathPartial);
        f.Steps(10);

        // Draw changes only the map's characters. The grid keeps its old ground until Rebuild
        // reads each cell again.
        f.Draw(2, 1, '.');
        f.Grid.Rebuild();
        // Unlike SetDestination, a rebuild does not plan on the spot: it leaves the path pending,
        // and the next step plans to the destination the agent still holds.
        Assert.True(agent.PathPending);
        f.Steps(1);
        Assert.False(agent.IsPathPartial);
        f.WalkToEnd(agent, 10);
        Assert.Equal(NavField.Cell(4, 1), agent.Position);
    }

    [Theory]
    [InlineData(0, 0)] // centre of a blocked cell
    [InlineData(0.2f, -0.4f)] // off centre
    public void An_agent_started_on_blocked_ground_steps_off_it_first(float ox, float oy)
    {
        var f = new NavField(2,
            ".....",
            ".###.",
            ".###.",
            ".###.",
            ".....");
        var agent = f.Agent(NavField.Cell(2, 2) + new Vector2(ox, oy));
        agent.SetDestination(NavField.Cell(4, 4));
        Assert.True(agent.HasPath);
        // Latches once the agent stands on walkable ground; from then on a blocked position fails
        // the test, while blocked positions before that are expected.
        var left = false;
        f.WalkToEnd(agent, 20, () =>
        {
            var walkable = f.Grid.IsWalkable(agent.Position, NavAgent.AllAreas);
            Assert.False(left && !walkable, "went back onto blocked ground");
            left |= walkable;
        });
        Assert.Equal(NavField.Cell(4, 4), agent.Position);
        // Walking off the blocked ground is part of the first plan and does not set off another.
        Assert.Equal(1, agent.PlanCount);
    }

    [Fact]
    public void An_agent_pushed_out_of_sight_of_its_next_corner_plans_again()
    {
        var f = new NavField(2, GapAtTop);
        var agent = f.Agent(NavField.Cell(4, 1), speed: 1);
        agent.SetDestination(NavField.Cell(6, 1));
        f.Steps(1);
        Assert.Equal(1, agent.PlanCount);
        // Something else (a collision, a script) moves the object below the gap's far side.
        agent.Object.Position = new Vector3(NavField.Cell(4, 0), 1);
        // Cell (4, 0) lies on the same side of the wall, with the next corner still in view, so
        // the plan stands.
        f.Steps(1);
        Assert.Equal(1, agent.PlanCount);
        // Now the wall stands between the agent and its next corner, and the old path can no
        // longer be followed from here.
        agent.Object.Position = new Vector3(NavField.Cell(6, 0), 1);
        f.Steps(1);
        Assert.Equal(2, agent.PlanCount);
        f.WalkToEnd(agent, 20, () => Assert.True(f.Grid.IsWalkable(agent.Position, NavAgent.AllAreas)));
    }

    // A line from closed ground is closed at its start, which an agent pushed onto such ground takes as no reason to
    // plan again; a line that meets closed ground further on is closed.
    [Fact]
    public void A_sight_line_tells_a_closed_start_from_ground_closed_further_on()
    {
        var sight = new NavField(2, GapAtTop).Grid.Pathfinder;
        Assert.Equal(SightLine.Clear, sight.Sight(NavField.Cell(1, 2), NavField.Cell(4, 2), NavAgent.AllAreas));
        // Cell (5, 2) is part of the wall, so the line is closed where it begins; the next one
        // starts on open ground and meets the same wall on its way.
        Assert.Equal(SightLine.ClosedAtStart, sight.Sight(NavField.Cell(5, 2), NavField.Cell(8, 2), NavAgent.AllAreas));
        Assert.Equal(SightLine.Closed, sight.Sight(NavField.Cell(4, 2), NavField.Cell(6, 2), NavAgent.AllAreas));
        // Clear answers only yes or no, so a closed start counts as not clear. Code that must tell
        // the two cases apart needs Sight.
        Assert.False(sight.Clear(NavField.Cell(5, 2), NavField.Cell(8, 2), NavAgent.AllAreas));
    }
}

public class AreaTests
{
    /// <summary>
    /// Bit n of the mask opens area n: 31 is 1+2+4+8+16, areas 0 to 4, and 55 is 1+2+4+16+32, which
    /// lacks the 8 of area 3.
    /// </summary>
    [Theory]
    [InlineData('3', 31, true)] // areas 0..4: through the 3 wall
    [InlineData('5', 31, false)]
    [InlineData('3', 55, false)] // areas 0, 1, 2, 4 and 5: closed at 3
    [InlineData('5', 55, true)]
    [InlineData('3', NavAgent.AllAreas, true)]
    public void A_mask_opens_or_closes_a_wall_area(char wall, int mask, bool crosses)
    {
        // The same row four times makes the wall run the full height, so there is no way round and
        // a closed area must give a partial path.
        var row = "..." + wall + "...";
        var f = new NavField(2, row, row, row, row);
        var agent = f.Agent(NavField.Cell(0, 1), mask: mask);
        agent.SetDestination(NavField.Cell(6, 2));
        Assert.True(agent.HasPath);
        f.WalkToEnd(agent, 20, () => Assert.True(f.Grid.IsWalkable(agent.Position, mask), $"on an area outside the mask at {agent.Position}"));
        Assert.Equal(!crosses, agent.IsPathPartial);
        // A partial path ends on the near side, left of the wall column's centre; a complete one
        // ends at x 6.
        Assert.Equal(crosses, agent.Position.X > NavField.Cell(3, 0).X);
    }

    // A short way through area 2 and a detour over area 0 around the top.
    private static readonly string[] Shortcut =
    [
        ".......",
        ".#####.",
        ".#####.",
        "..222..",
        "#######",
    ];

    /// <summary>
    /// Of the direct 6 units, 3 cross area 2. At cost 2 that is 3 + 3 x 2 = 9, under the detour; at
    /// cost 6 it is 3 + 3 x 6 = 21, well over it.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(2f, true)] // 3 of the 6 at double cost is still cheaper than the detour of about 12
    [InlineData(6f, false)]
    public void Area_costs_choose_between_a_short_dear_way_and_a_cheap_detour(float cost, bool throughArea)
    {
        var f = new NavField(2, Shortcut);
        var agent = f.Agent(NavField.Cell(0, 1));
        agent.SetAreaCost(2, cost);
        agent.SetDestination(NavField.Cell(6, 1));
        var touched = false;
        // Sampled after each step of 0.04, which is far too short to jump the three cells of area
        // 2 unseen.
        f.WalkToEnd(agent, 30, () => touched |= f.Grid.AreaAt(agent.Position) == 2);
        Assert.Equal(throughArea, touched);
        Assert.Equal(NavField.Cell(6, 1), agent.Position);
    }

    /// <summary>
    /// The default mask leaves the pond walkable, so a smoothing that asked only whether ground is
    /// open would draw the straight line. That line costs 5 + 3 x 10 = 35, against just under 9
    /// round the pond's corners.
    /// </summary>
    [Fact]
    public void Smoothing_does_not_cut_across_a_dear_area_the_search_avoided()
    {
        // Open ground with a dear pond in the middle: the straight line crosses it, the path goes round.
        var f = new NavField(2,
            ".........",
            "...444...",
            "...444...",
            "...444...",
            ".........");
        var agent = f.Agent(NavField.Cell(0, 2));
        agent.SetAreaCost(4, 10);
        agent.SetDestination(NavField.Cell(8, 2));
        f.WalkToEnd(agent, 30, () => Assert.NotEqual(4, f.Grid.AreaAt(agent.Position)));
    }
}

public class ReplanTests
{
    private static readonly string[] Open =
    [
        "..........",
        "..........",
        "....#.....",
        "..........",
    ];

    [Fact]
    public void Only_a_moved_destination_or_a_rebuilt_grid_makes_a_new_plan()
    {
        var f = new NavField(2, Open);
        var agent = f.Agent(NavField.Cell(0, 0), speed: 0.5f);
        var target = NavField.Cell(9, 3);
        var plans = new List<int>();
        // Sets the destination again before each step, the way a follower would, and records the
        // plan count after it.
        void Step(Vector2 destination)
        {
            agent.SetDestination(destination);
            f.Steps(1);
            plans.Add(agent.PlanCount);
        }

        for (var i = 0; i < 20; i++)
        {
            Step(target);
        }
        Assert.All(plans, p => Assert.Equal(1, p));

        // Drifting by less than the tolerance per step still replans once the drift adds up.
        for (var i = 1; i <= 6; i++)
        {
            Step(target + new Vector2(0, -0.009f * i));
        }
        // The drift is measured from the destination last planned for, not from the previous call:
        // after five calls it is 0.045 and the plan stands, the sixth brings it to 0.054 and a new
        // plan is made.
        Assert.Equal([1, 1, 1, 1, 1, 2], plans[^6..]);

        Step(target + new Vector2(0, -1));
        Assert.Equal(3, agent.PlanCount);

        f.Grid.Rebuild();
        Step(target + new Vector2(0, -1));
        Step(target + new Vector2(0, -1));
        // Two steps after the rebuild add only one plan: the first takes up the new grid version,
        // the second finds nothing changed. The rebuild counts even though the ground is the same.
        Assert.Equal(4, agent.PlanCount);

        // A changed area cost calls for a new plan too, even for an area that no cell of this
        // field has.
        agent.SetAreaCost(3, 2);
        Step(target + new Vector2(0, -1));
        Assert.Equal(5, agent.PlanCount);
    }

    [Fact]
    public void Stop_and_resume_keep_the_path()
    {
        var f = new NavField(2, Open);
        var agent = f.Agent(NavField.Cell(0, 0), speed: 1);
        agent.SetDestination(NavField.Cell(9, 0));
        f.Steps(25);
        var held = agent.Position;
        var remaining = agent.RemainingDistance;

        agent.IsStopped = true;
        f.Steps(25);
        Assert.Equal(held, agent.Position);
        Assert.Equal(Vector2.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        // Being stopped leaves both the path and the distance along it untouched, so resuming
        // needs no search and PlanCount stays at 1 to the end.
        Assert.Equal(remaining, agent.RemainingDistance);

        agent.IsStopped = false;
        f.Steps(1);
        Assert.Equal(1, agent.Velocity.Length(), 3);
        f.WalkToEnd(agent, 20);
        Assert.Equal(1, agent.PlanCount);
        Assert.Equal(NavField.Cell(9, 0), agent.Position);
    }

    [Fact]
    public void A_destination_set_before_there_is_a_grid_waits_and_then_plans()
    {
        var f = new NavField(2, Open);
        f.Nav.SetGrid(null);
        var agent = f.Agent(NavField.Cell(0, 0));
        agent.SetDestination(NavField.Cell(3, 0));
        f.Steps(3);
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);
        Assert.Equal(NavField.Cell(0, 0), agent.Position);
        // Without a grid there is no path to measure, and the distance is the straight line to the
        // destination, here 3 cells.
        Assert.Equal(3, agent.RemainingDistance, 4);

        // Supplying the grid is enough; the waiting destination is planned for in the next step
        // without being set again.
        f.Nav.SetGrid(f.Grid);
        f.Steps(1);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        f.WalkToEnd(agent, 5);
    }

    [Fact]
    public void Warp_and_reset_path()
    {
        var f = new NavField(2, Open);
        var agent = f.Agent(NavField.Cell(0, 0));
        agent.SetDestination(NavField.Cell(9, 0));
        // Warp keeps the destination and plans from the new place at once, so the count is 2
        // before any step and the distance is the one cell left.
        agent.Warp(NavField.Cell(8, 0));
        Assert.Equal(2, agent.PlanCount);
        Assert.Equal(1, agent.RemainingDistance, 4);

        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0, agent.RemainingDistance);
        f.Steps(10);
        Assert.Equal(NavField.Cell(8, 0), agent.Position);
    }
}

public class SeparationTests
{
    private static readonly string[] Room =
    [
        "........",
        "........",
        "........",
        "........",
        "........",
    ];

    /// <summary>
    /// Sends count agents from the left column to one shared cell and returns where they stand
    /// after 400 steps, 8 seconds, enough for 12 units at speed 1.5. It runs a fixed time because
    /// agents that hold each other off need not reach the shared point. With six agents the first
    /// and the last start on exactly the same point.
    /// </summary>
    private static List<Vector2> Crowd(int count)
    {
        var f = new NavField(2, Room);
        var agents = new List<NavAgent>();
        for (var i = 0; i < count; i++)
        {
            var a = f.Agent(NavField.Cell(0, i % 5), speed: 1.5f, radius: 0.3f);
            a.SetDestination(NavField.Cell(6, 2));
            agents.Add(a);
        }
        f.Steps(400);
        foreach (var a in agents)
        {
            Assert.True(f.Grid.IsWalkable(a.Position, NavAgent.AllAreas));
        }
        return agents.Select(a => a.Position).ToList();
    }

    [Fact]
    public void Agents_with_one_destination_do_not_collapse_onto_it()
    {
        var spots = Crowd(2);
        // Two radii of 0.3 touch at 0.6, so 0.5 allows a slight overlap; the crowd of six below
        // may press closer, down to 0.3.
        Assert.True(Vector2.Distance(spots[0], spots[1]) > 0.5f, $"only {Vector2.Distance(spots[0], spots[1])} apart");

        var crowd = Crowd(6);
        for (var i = 0; i < crowd.Count; i++)
        {
            for (var j = i + 1; j < crowd.Count; j++)
            {
                Assert.True(Vector2.Distance(crowd[i], crowd[j]) > 0.3f, $"{i} and {j} stand on each other");
            }
        }
        // A second run must give exactly the same positions in the same order, so separation may
        // not depend on chance or on an unstable order of agents.
        Assert.Equal(crowd, Crowd(6));
    }

    /// <summary>
    /// Two agents on one point have no direction between them to part along; the test pins that the
    /// later one goes to the right. The pair would need a distance of 1, the whole width of the
    /// cell, so the push has to yield to the walls. Neither agent has a destination.
    /// </summary>
    [Fact]
    public void Agents_on_one_point_part_and_are_not_pushed_into_walls()
    {
        var f = new NavField(2,
            "###",
            "#.#",
            "###");
        var a = f.Agent(NavField.Cell(1, 1), radius: 0.5f);
        var b = f.Agent(NavField.Cell(1, 1), radius: 0.5f);
        f.Steps(100);
        Assert.True(b.Position.X > a.Position.X);
        Assert.True(f.Grid.IsWalkable(a.Position, NavAgent.AllAreas));
        Assert.True(f.Grid.IsWalkable(b.Position, NavAgent.AllAreas));
    }
}

public class GridTests
{
    [Fact]
    public void Cells_fill_their_spots_and_points_map_to_them()
    {
        // 25 by 22 cells at 3 spots each give 75 by 66 spots. The top right cell (24, 21) covers
        // spots 72 to 74 and 63 to 65, so spot (74, 63) has its area.
        var grid = NavGrid.FromCells(new Vector2(-12.5f, -11f), 1, 25, 22, 3, (x, y) => x == 24 && y == 21 ? 7 : x == 0 ? -1 : 0);
        Assert.Equal((75, 66), (grid.SpotsWide, grid.SpotsHigh));
        Assert.Equal(7, grid.AreaAt(74, 63));
        Assert.Equal(7, grid.AreaAt(new Vector2(12.4f, 10.9f)));
        Assert.Equal(NavGrid.NotWalkable, grid.AreaAt(new Vector2(-12.4f, 0)));
        // The grid ends at x 12.5; a point beyond it reads as not walkable instead of failing.
        Assert.Equal(NavGrid.NotWalkable, grid.AreaAt(new Vector2(13f, 0)));
        Assert.False(grid.IsWalkable(new Vector2(12.4f, 10.9f), ~(1 << 7)));
        Assert.True(Vector2.Distance(new Vector2(-12.5f + 0.5f / 3, -11f + 0.5f / 3), grid.SpotCenter(0, 0)) < 1e-5f);
    }

    [Fact]
    public void A_rebuild_with_a_bad_area_fails_and_keeps_the_old_ground()
    {
        var area = 2;
        // The callback reads the captured variable, so assigning to area changes what the next
        // Rebuild sees, not the ground already stored.
        var grid = NavGrid.FromSpots(Vector2.Zero, 1, 2, 2, 2, (_, _) => area);
        // Areas are bits of a 32-bit mask, so 31 is the highest. The failed rebuild changes
        // neither version nor ground.
        area = 32;
        var error = Assert.Throws<InvalidOperationException>(grid.Rebuild);
        Assert.Contains("spot (0, 0)", error.Message);
        Assert.Equal(0, grid.Version);
        Assert.Equal(2, grid.AreaAt(1, 1));
        // Any mark for closed ground is stored as NotWalkable: -5 reads back the same as -1 would.
        area = -5;
        grid.Rebuild();
        Assert.Equal(1, grid.Version);
        Assert.Equal(NavGrid.NotWalkable, grid.AreaAt(1, 1));
    }

    /// <summary>
    /// Each row breaks one value only. NaN needs its own row because it compares false with
    /// everything, so a plain check for zero or less would let it pass.
    /// </summary>
    [Theory]
    [InlineData(0f, 5, 5, 2)]
    [InlineData(1f, 0, 5, 2)]
    [InlineData(1f, 5, 5, 0)]
    [InlineData(1f, 5, 5, 9)]
    [InlineData(float.NaN, 5, 5, 2)]
    public void Bad_shapes_are_refused(float cellSize, int width, int height, int spots)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => NavGrid.FromCells(Vector2.Zero, cellSize, width, height, spots, (_, _) => 0));
    }

    [Fact]
    public void Agents_refuse_bad_settings()
    {
        var f = new NavField(1, "..");
        var agent = f.Agent(NavField.Cell(0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.SetAreaCost(32, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.SetAreaCost(0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.Speed = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.SetDestination(new Vector2(float.NaN, 0)));
        // The refused NaN point must not be kept, or the agent would count as having a
        // destination.
        Assert.False(agent.HasDestination);
    }
}
