using System.Numerics;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Navigation;
using Hyogen.Platform.Tests.Core;
using Hyogen.Platform.Timing;

namespace Hyogen.Platform.Tests.Navigation;

/// <summary>
/// A field drawn as text, top row first: '.' area 0, '#' not walkable, a digit that area. The grid sits off the
/// world origin so that a mix-up of world and grid coordinates shows.
/// </summary>
internal sealed class NavField
{
    public static readonly Vector2 Origin = new(-3.5f, 2f);

    private readonly char[][] rows;

    public NavField(int spotsPerCell, params string[] map)
    {
        rows = map.Select(r => r.ToCharArray()).ToArray();
        Host = TestWorld.Host();
        Nav = new NavigationSystem();
        Host.Engine.AddSystem(Nav);
        Grid = NavGrid.FromCells(Origin, 1f, rows[0].Length, rows.Length, spotsPerCell, AreaOf);
        Nav.SetGrid(Grid);
    }

    public HeadlessHost Host { get; }
    public NavigationSystem Nav { get; }
    public NavGrid Grid { get; }

    /// <summary>World centre of a cell, x from the left and y from the bottom row.</summary>
    public static Vector2 Cell(float x, float y) => Origin + new Vector2(x + 0.5f, y + 0.5f);

    public void Draw(int x, int y, char c) => rows[rows.Length - 1 - y][x] = c;

    public NavAgent Agent(Vector2 at, float speed = 2f, float radius = 0.25f, int mask = NavAgent.AllAreas)
    {
        var obj = Host.Engine.World.Create("agent", new Vector3(at, 1f));
        var agent = obj.AddBehaviour(new NavAgent { Speed = speed, Radius = radius, AreaMask = mask });
        return agent;
    }

    public void Steps(int count) => Host.RunGameSeconds(count * Clock.FixedDelta);

    /// <summary>Runs until the agent reaches the end of its path; fails after the given time.</summary>
    public int WalkToEnd(NavAgent agent, float maxSeconds, Action? eachStep = null)
    {
        var steps = 0;
        while (agent.RemainingDistance > 0)
        {
            Assert.True(steps * Clock.FixedDelta < maxSeconds, $"still {agent.RemainingDistance} to go at {agent.Position}");
            Steps(1);
            eachStep?.Invoke();
            steps++;
        }
        return steps;
    }

    private int AreaOf(int x, int y)
    {
        var c = rows[rows.Length - 1 - y][x];
        return c switch
        {
            '.' => 0,
            '#' => -1,
            _ when char.IsAsciiDigit(c) => c - '0',
            _ => throw new InvalidOperationException($"unknown field mark {c}"),
        };
    }
}
