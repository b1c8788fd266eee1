/*
 * Checks what an agent's path does when its destination moves while it walks. Both tests plan once
 * round the wall, then compare Pathfinder.Searches before and after further SetDestination calls:
 * small shifts should move only the path's last corner, long jumps should each cost a search. The
 * counter is read before the moves, so the first plan is not counted.
 */
using System.Numerics;
using Hyogen.Platform.Navigation;

namespace Hyogen.Platform.Tests.Navigation;

public class MovingTargetTests
{
    // The wall with one gap at the top: the path has a corner at the gap.
    private static readonly string[] GapAtTop = PathTests.GapAtTop;

    [Fact]
    public void A_target_walking_on_in_sight_of_the_last_corner_moves_the_end_without_a_new_search()
    {
        var f = new NavField(2, GapAtTop);
        var agent = f.Agent(NavField.Cell(1, 1), speed: 1);
        var target = NavField.Cell(8, 1);
        agent.SetDestination(target);
        f.Steps(1);
        var searches = f.Grid.Pathfinder.Searches;
        var corners = agent.Corners.Count;
        for (var i = 1; i <= 10; i++)
        {
            // Ten shifts of 0.06 add up to 0.6, less than one cell, while the agent itself walks
            // only 0.2.
            agent.SetDestination(target + new Vector2(0.06f * i, 0));
            f.Steps(1);
        }
        Assert.Equal(searches, f.Grid.Pathfinder.Searches);
        Assert.Equal(corners, agent.Corners.Count);
        Assert.Equal(target + new Vector2(0.6f, 0), agent.Corners[^1]);
        f.WalkToEnd(agent, 20);
        Assert.True(Vector2.Distance(agent.Position, target + new Vector2(0.6f, 0)) < 0.05f);
    }

    [Fact]
    public void A_target_that_jumps_more_than_a_cell_gets_a_fresh_plan()
    {
        var f = new NavField(2, GapAtTop);
        var agent = f.Agent(NavField.Cell(1, 1), speed: 1);
        agent.SetDestination(NavField.Cell(8, 1));
        f.Steps(1);
        var searches = f.Grid.Pathfinder.Searches;
        agent.SetDestination(NavField.Cell(4, 0));
        // No step runs before this check, so the search happens inside SetDestination.
        Assert.Equal(searches + 1, f.Grid.Pathfinder.Searches);
        agent.SetDestination(NavField.Cell(4, 3));
        Assert.Equal(searches + 2, f.Grid.Pathfinder.Searches);
        f.WalkToEnd(agent, 20);
        Assert.True(Vector2.Distance(agent.Position, NavField.Cell(4, 3)) < 0.05f);
    }
}
