using System.Numerics;
using System.Runtime.InteropServices;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Timing;

namespace Hyogen.Platform.Navigation;

/// <summary>
/// Holds the world's walkable grid and, once per fixed step, walks every active <see cref="NavAgent"/> in
/// creation order, then pushes apart agents that stand closer than their radii allow.
/// </summary>
public sealed class NavigationSystem : IWorldSystem
{
    // The step's agents and what it knows of each, by the agent's place in the step.
    private NavAgent[] agents = new NavAgent[64];
    private int count;
    private Vector2[] before = new Vector2[64];
    private Vector2[] positions = new Vector2[64];
    private Vector2[] pushes = new Vector2[64];
    private float[] radii = new float[64];
    private readonly CrowdPushes crowd = new();
    private float separationStrength = 0.25f;
    private float maxPushPerStep = 0.05f;

    public NavGrid? Grid { get; private set; }

    /// <summary>Share of an overlap that each of the two agents gives way per step.</summary>
    public float SeparationStrength
    {
        get => separationStrength;
        set => separationStrength = value is >= 0 and <= 0.5f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "strength must be 0..0.5");
    }

    /// <summary>Longest push one agent gets in a step, so that a crowd spreads gently.</summary>
    public float MaxPushPerStep
    {
        get => maxPushPerStep;
        set => maxPushPerStep = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "push must be zero or more");
    }

    /// <summary>Makes this the grid agents walk on; agents plan again on their next step.</summary>
    public void SetGrid(NavGrid? grid) => Grid = grid;

    public void FixedStep(World world)
    {
        var all = world.KindList<NavAgent>();
        if (agents.Length < all.Count)
        {
            Grow(all.Count);
        }
        var n = 0;
        foreach (var behaviour in CollectionsMarshal.AsSpan(all))
        {
            if (behaviour is NavAgent agent && agent.IsActiveAndEnabled)
            {
                agents[n++] = agent;
            }
        }
        count = n;
        for (var i = 0; i < n; i++)
        {
            var agent = agents[i];
            before[i] = agent.Position;
            positions[i] = agent.Walk(this, Clock.FixedDelta);
        }
        Separate();
        for (var i = 0; i < n; i++)
        {
            var agent = agents[i];
            var push = pushes[i];
            var final = positions[i] + push;
            if (push != Vector2.Zero)
            {
                agent.Object.Position = new Vector3(final, agent.Object.Position.Z);
            }
            agent.Settle(positions[i]);
            agent.Velocity = (final - before[i]) / Clock.FixedDelta;
        }
        // The agents are not held past the step, so that a destroyed one can go.
        Array.Clear(agents, 0, n);
    }

    public void SceneCleared()
    {
        Grid = null;
        Array.Clear(agents, 0, count);
        count = 0;
    }

    private void Grow(int least)
    {
        var size = Math.Max(least, agents.Length * 2);
        agents = new NavAgent[size];
        before = new Vector2[size];
        positions = new Vector2[size];
        pushes = new Vector2[size];
        radii = new float[size];
    }

    /// <summary>
    /// Pairs in creation order, each agent's pushes summed before any is applied, so the result does not depend on
    /// which agent of a pair moves first. A push that would end on ground the agent may not walk is dropped, or
    /// kept along the one axis that stays walkable.
    /// </summary>
    private void Separate()
    {
        var n = count;
        Array.Clear(pushes, 0, n);
        if (separationStrength <= 0 || maxPushPerStep <= 0)
        {
            return;
        }
        for (var i = 0; i < n; i++)
        {
            radii[i] = agents[i].Radius;
        }
        crowd.Sum(positions.AsSpan(0, n), radii.AsSpan(0, n), pushes.AsSpan(0, n), separationStrength);
        for (var i = 0; i < n; i++)
        {
            var push = pushes[i];
            var length = PlaneMath.Length(push);
            if (length == 0)
            {
                continue;
            }
            if (length > maxPushPerStep)
            {
                push *= maxPushPerStep / length;
            }
            pushes[i] = Walkable(agents[i], positions[i], push);
        }
    }

    private Vector2 Walkable(NavAgent agent, Vector2 from, Vector2 push)
    {
        if (Grid == null)
        {
            return push;
        }
        var mask = agent.AreaMask;
        if (Grid.IsWalkable(from + push, mask))
        {
            return push;
        }
        if (Grid.IsWalkable(from + new Vector2(push.X, 0), mask))
        {
            return new Vector2(push.X, 0);
        }
        if (Grid.IsWalkable(from + new Vector2(0, push.Y), mask))
        {
            return new Vector2(0, push.Y);
        }
        return Vector2.Zero;
    }
}
