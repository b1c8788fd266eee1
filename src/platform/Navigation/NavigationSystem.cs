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
    private readonly List<NavAgent> agents = new();
    private readonly List<Vector2> before = new();
    private readonly List<Vector2> positions = new();
    private readonly List<Vector2> pushes = new();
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
        agents.Clear();
        var all = world.OfKind<NavAgent>();
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is NavAgent agent && agent.IsActiveAndEnabled)
            {
                agents.Add(agent);
            }
        }
        before.Clear();
        positions.Clear();
        foreach (var agent in agents)
        {
            before.Add(agent.Position);
            positions.Add(agent.Walk(this, Clock.FixedDelta));
        }
        Separate();
        for (var i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            var final = positions[i] + pushes[i];
            if (pushes[i] != Vector2.Zero)
            {
                agent.Object.Position = new Vector3(final, agent.Object.Position.Z);
            }
            agent.Settle(positions[i]);
            agent.Velocity = (final - before[i]) / Clock.FixedDelta;
        }
    }

    public void SceneCleared()
    {
        Grid = null;
        agents.Clear();
    }

    /// <summary>
    /// Pairs in creation order, each agent's pushes summed before any is applied, so the result does not depend on
    /// which agent of a pair moves first. A push that would end on ground the agent may not walk is dropped, or
    /// kept along the one axis that stays walkable.
    /// </summary>
    private void Separate()
    {
        pushes.Clear();
        for (var i = 0; i < agents.Count; i++)
        {
            pushes.Add(Vector2.Zero);
        }
        if (separationStrength <= 0 || maxPushPerStep <= 0)
        {
            return;
        }
        var n = agents.Count;
        if (radii.Length < n)
        {
            radii = new float[Math.Max(n, radii.Length * 2)];
        }
        for (var i = 0; i < n; i++)
        {
            radii[i] = agents[i].Radius;
        }
        crowd.Sum(CollectionsMarshal.AsSpan(positions), radii.AsSpan(0, n), CollectionsMarshal.AsSpan(pushes), separationStrength);
        for (var i = 0; i < agents.Count; i++)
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
