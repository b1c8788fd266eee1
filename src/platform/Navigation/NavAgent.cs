using System.Numerics;
using Hyogen.Platform.Objects;

namespace Hyogen.Platform.Navigation;

/// <summary>
/// Walks its object over the world's <see cref="NavGrid"/> toward a destination. The <see cref="NavigationSystem"/>
/// moves every agent once per fixed step, after the behaviours' own steps, so a behaviour may set the destination
/// every step: the agent plans again only when the destination moved, the grid was rebuilt, its areas or costs
/// changed, or it was pushed off its path.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>A destination closer than this to the planned one keeps the path.</summary>
    public const float DestinationTolerance = 0.05f;

    public const int AllAreas = -1;

    private readonly float[] areaCosts = CreateCosts();
    private readonly List<Vector2> waypoints = new();
    private readonly List<float> remainingAfter = new();
    private int nextWaypoint;
    private float speed = 2f;
    private float radius = 0.25f;
    private int areaMask = AllAreas;
    private bool hasDestination;
    private bool planWanted;
    private Vector2 plannedDestination;
    private NavGrid? plannedGrid;
    private int plannedVersion;
    private Vector2 leftAt;
    private bool leftAtKnown;
    private NavigationSystem? system;

    /// <summary>World units per second along the path.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "speed must be zero or more");
    }

    /// <summary>Reach of the agent for keeping apart from others.</summary>
    public float Radius
    {
        get => radius;
        set => radius = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "radius must be zero or more");
    }

    /// <summary>One bit per area the agent may walk (bit n for area n).</summary>
    public int AreaMask
    {
        get => areaMask;
        set
        {
            if (areaMask != value)
            {
                areaMask = value;
                planWanted = hasDestination;
            }
        }
    }

    public Vector2 Destination { get; private set; }

    public bool HasDestination => hasDestination;

    /// <summary>A stopped agent stands still and keeps its path; clearing the flag walks on along it.</summary>
    public bool IsStopped { get; set; }

    /// <summary>
    /// The agent has a path to follow, full or partial; it stays true at the end of the path until a new destination
    /// or <see cref="ResetPath"/>.
    /// </summary>
    public bool HasPath { get; private set; }

    /// <summary>A destination waits for a plan: there is no grid yet, or the grid changed since the last plan.</summary>
    public bool PathPending => hasDestination && (planWanted || plannedGrid == null || plannedGrid.Version != plannedVersion || plannedGrid != CurrentGrid());

    /// <summary>The path ends short of the destination, at the reachable point nearest to it.</summary>
    public bool IsPathPartial { get; private set; }

    /// <summary>How often this agent has planned; a plan is an A* search.</summary>
    public int PlanCount { get; private set; }

    /// <summary>Movement of the last fixed step in world units per second, the push from other agents included.</summary>
    public Vector2 Velocity { get; internal set; }

    /// <summary>The corners still ahead, the last being the end of the path.</summary>
    public IReadOnlyList<Vector2> Corners => waypoints.GetRange(nextWaypoint, waypoints.Count - nextWaypoint);

    public Vector2 Position => new(Object.Position.X, Object.Position.Y);

    /// <summary>
    /// Distance along the path to its end; 0 at the end. Without a path, the straight distance to the destination
    /// (0 with no destination).
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (HasPath)
            {
                return nextWaypoint >= waypoints.Count ? 0 : Vector2.Distance(Position, waypoints[nextWaypoint]) + remainingAfter[nextWaypoint];
            }
            return hasDestination ? Vector2.Distance(Position, Destination) : 0;
        }
    }

    public float GetAreaCost(int area) => areaCosts[CheckedArea(area)];

    /// <summary>Makes steps through an area count this many times their length (1 by default).</summary>
    public void SetAreaCost(int area, float cost)
    {
        CheckedArea(area);
        if (!float.IsFinite(cost) || cost <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(cost), cost, "area cost must be positive");
        }
        if (areaCosts[area] != cost)
        {
            areaCosts[area] = cost;
            planWanted = hasDestination;
        }
    }

    /// <summary>Sets where to go and plans at once when the world has a grid.</summary>
    public void SetDestination(Vector2 destination)
    {
        if (!float.IsFinite(destination.X) || !float.IsFinite(destination.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(destination), destination, "destination must be finite");
        }
        Destination = destination;
        if (hasDestination && !PathPending
            && (PlaneMath.Distance(destination, plannedDestination) <= DestinationTolerance || TryMoveEnd(destination)))
        {
            return;
        }
        hasDestination = true;
        planWanted = true;
        var grid = CurrentGrid();
        if (grid != null)
        {
            Plan(grid);
        }
    }

    /// <summary>Forgets the destination and the path.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        planWanted = false;
        HasPath = false;
        IsPathPartial = false;
        waypoints.Clear();
        remainingAfter.Clear();
        nextWaypoint = 0;
        plannedGrid = null;
    }

    /// <summary>Puts the agent at a point at once; a destination is planned again from there.</summary>
    public void Warp(Vector2 position)
    {
        Object.Position = new Vector3(position, Object.Position.Z);
        Velocity = Vector2.Zero;
        leftAtKnown = false;
        if (hasDestination)
        {
            planWanted = true;
            var grid = CurrentGrid();
            if (grid != null)
            {
                Plan(grid);
            }
        }
    }

    protected internal override void OnDestroyed() => ResetPath();

    private NavGrid? CurrentGrid() => (system ??= Engine.System<NavigationSystem>())?.Grid;

    /// <summary>One fixed step of walking; returns the position it reached.</summary>
    internal Vector2 Walk(NavigationSystem owner, float delta)
    {
        if (!ReferenceEquals(system, owner))
        {
            system = owner;
        }
        var grid = owner.Grid;
        var position = Position;
        if (grid != null && hasDestination)
        {
            if (planWanted || plannedGrid != grid || plannedVersion != grid.Version)
            {
                Plan(grid);
            }
            else if (leftAtKnown && HasPath && nextWaypoint < waypoints.Count
                     && PlaneMath.DistanceSquared(position, leftAt) > 1e-8f
                     && grid.Pathfinder.Sight(position, waypoints[nextWaypoint], areaMask) == SightLine.Closed)
            {
                // Pushed (by others or by physics) to where the next corner is out of sight; pushed onto ground it
                // may not walk, it walks on as it is.
                Plan(grid);
            }
        }
        if (!IsStopped && HasPath)
        {
            var budget = speed * delta;
            while (budget > 0 && nextWaypoint < waypoints.Count)
            {
                var target = waypoints[nextWaypoint];
                var gap = PlaneMath.Distance(position, target);
                if (gap <= budget)
                {
                    position = target;
                    budget -= gap;
                    nextWaypoint++;
                }
                else
                {
                    position += (target - position) * (budget / gap);
                    budget = 0;
                }
            }
            Object.Position = new Vector3(position, Object.Position.Z);
        }
        return position;
    }

    /// <summary>Remembers where the agent's own walking left it, to notice pushes in the next step.</summary>
    internal void Settle(Vector2 walkedTo)
    {
        leftAt = walkedTo;
        leftAtKnown = true;
    }

    private void Plan(NavGrid grid)
    {
        PlanCount++;
        planWanted = false;
        plannedGrid = grid;
        plannedVersion = grid.Version;
        plannedDestination = Destination;
        nextWaypoint = 0;
        HasPath = grid.Pathfinder.Plan(Position, Destination, areaMask, areaCosts, waypoints, out var complete);
        IsPathPartial = HasPath && !complete;
        remainingAfter.Clear();
        var after = 0f;
        for (var i = waypoints.Count - 1; i >= 0; i--)
        {
            remainingAfter.Add(after);
            if (i > 0)
            {
                after += Vector2.Distance(waypoints[i - 1], waypoints[i]);
            }
        }
        remainingAfter.Reverse();
    }

    /// <summary>How far the end of a whole path may move before it is planned afresh rather than moved.</summary>
    public const float EndShiftLimit = 1f;

    /// <summary>
    /// A target that walks on moves the destination a little every step; when the new end is in sight of the path's
    /// last corner, on ground of the same area, the path keeps its corners and only its end moves. That is the path a
    /// fresh plan would mostly give, for a fraction of the search.
    /// </summary>
    private bool TryMoveEnd(Vector2 destination)
    {
        var grid = CurrentGrid();
        if (grid == null || !HasPath || IsPathPartial || waypoints.Count == 0)
        {
            return false;
        }
        var last = waypoints.Count - 1;
        var end = waypoints[last];
        if (PlaneMath.Distance(destination, end) > EndShiftLimit)
        {
            return false;
        }
        var area = grid.AreaAt(destination);
        if (area != grid.AreaAt(end) || !NavGrid.Allows(area, areaMask))
        {
            return false;
        }
        var from = last > nextWaypoint ? waypoints[last - 1] : Position;
        if (!grid.Pathfinder.Clear(from, destination, areaMask))
        {
            return false;
        }
        PlanCount++;
        plannedDestination = destination;
        waypoints[last] = destination;
        if (last > 0)
        {
            var change = PlaneMath.Distance(waypoints[last - 1], destination) - PlaneMath.Distance(waypoints[last - 1], end);
            for (var i = 0; i < last; i++)
            {
                remainingAfter[i] += change;
            }
        }
        if (nextWaypoint > last)
        {
            nextWaypoint = last;
        }
        return true;
    }

    private static int CheckedArea(int area) =>
        area is >= 0 and <= NavGrid.MaxArea ? area : throw new ArgumentOutOfRangeException(nameof(area), area, $"area must be 0..{NavGrid.MaxArea}");

    private static float[] CreateCosts()
    {
        var costs = new float[NavGrid.MaxArea + 1];
        Array.Fill(costs, 1f);
        return costs;
    }
}
