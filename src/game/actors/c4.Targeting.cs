using System.Numerics;
using Hyogen.Battle;
using Hyogen.Platform.Animation;
using Hyogen.Platform.Objects;

namespace Hyogen.Actors;

public sealed partial class c4
{
    public const string FieldTag = "ine";

    /// <summary>Distance that stands for "no candidate yet".</summary>
    public const float NoCandidate = 10000f;

    /// <summary>Ballistas and cannons only take targets nearer than this, whatever their range.</summary>
    public const float StructureSearchRadius = 5f;

    public const float MeleeReach = 0.7f;

    /// <summary>A unit this far from a target it cannot reach gives up on it for its fallback.</summary>
    public const float PathFallbackDistance = 5f;

    public const float PathFallbackDelay = 0.3f;

    public const float FairyStepFactor = 0.02f;

    public const int RipeStage = 6;


    private static readonly (float Above, float UpTo, string Bool)[] StructureSectors =
    [
        (-22f, 22f, "6"), (22f, 67f, "9"), (67f, 113f, "8"), (113f, 158f, "7"),
        (-157f, -112f, "1"), (-112f, -67f, "2"), (-67f, -22f, "3"),
    ];

    public bool IsMelee => !IsRanged;

    /// <summary>The animation relay among the actor's children; it times strikes and shots.</summary>
    public mainchara? Relay => relay ??= Object.GetBehaviourInChildren<mainchara>();

    private mainchara? relay;

    private void CombatStep(map? m)
    {
        if (!target.Exists())
        {
            target = null;
            if (AtMode)
            {
                AtMode = false;
                Resume();
                neardis = NoCandidate;
            }
        }
        if (time > 1 && !AtMode && !OnBuildingLayer)
        {
            time = 0;
            target = null;
        }
        if (target == null && PorE == 1)
        {
            SearchAsPlayer(m);
        }
        if (target == null && PorE == 0)
        {
            SearchAsEnemy(m);
        }
        if (target == null)
        {
            return;
        }

        var targetActor = ActorOf(target);
        var isField = target.Tag == FieldTag;
        if (!isField && (targetActor == null || targetActor.PorE == PorE))
        {
            target = null;
            return;
        }
        if (AtMode && AtPoint && !AtaackSwitch)
        {
            if (isField)
            {
                Harvest(target.GetBehaviour<ine>(), m);
                return;
            }
            Strike(targetActor!, m);
        }
        Face();
        KeepRange();
        Move();
        Animate();
    }

    /// <summary>The actor on the target, looked up once per target: an object never loses a behaviour.</summary>
    private c4? ActorOf(GameObject obj)
    {
        if (!ReferenceEquals(obj, actorLookedUpOn) || actorLookedUp == null)
        {
            actorLookedUpOn = obj;
            actorLookedUp = obj.GetBehaviour<c4>();
        }
        return actorLookedUp;
    }

    private GameObject? actorLookedUpOn;
    private c4? actorLookedUp;

    private void Resume()
    {
        if (WalkingAgent is { } walker)
        {
            walker.IsStopped = false;
        }
    }

    private void Halt()
    {
        if (WalkingAgent is { } walker)
        {
            walker.IsStopped = true;
        }
    }

    private void Disarm()
    {
        AtaackSwitch = false;
        if (Relay is { } r)
        {
            r.AtackSwitch = false;
            r.at = false;
        }
        neardis = NoCandidate;
    }

    private void SearchAsPlayer(map? m)
    {
        Disarm();
        overdis = 0;
        ConsiderAll(EnemyTag);
        if (Object.Name is "heisi(Clone)" or "baba(Clone)" && m is { syukaku: true })
        {
            SearchFields();
        }
    }

    private void SearchAsEnemy(map? m)
    {
        // The fallback's distance is kept from earlier searches: only a farther candidate replaces it.
        time = 0;
        Disarm();
        ConsiderAll(PlayerTag);
        var harvests = m is { OnlneMode: true }
            ? Object.Name is "heisi(Clone)" or "baba(Clone)" && m.syukaku
            : IsMelee && !OnBuildingLayer;
        if (harvests)
        {
            SearchFields();
        }
    }

    private void ConsiderAll(string tag)
    {
        var position = Position;
        // A ballista or cannon takes only what is near, and the farthest candidate is a walker's fallback (Move), so
        // a structure, which searches every step it has no target, passes over the rest without a look.
        var reach = OnBuildingLayer ? StructureSearchRadius : float.PositiveInfinity;
        foreach (var candidate in World.EachWithTag(tag))
        {
            if (candidate.Layer == BattleLayers.Wall)
            {
                continue;
            }
            // Most candidates are farther than the best so far: they are dropped before their actor is looked up.
            var distance = Vector3.Distance(candidate.Position, position);
            if (!(neardis > distance || distance == 0) || !(distance < reach) || candidate.GetBehaviour<c4>() is not { } other)
            {
                continue;
            }
            dis = distance;
            if (dis > overdis)
            {
                overdis = dis;
                overtarget = candidate;
            }
            if (!other.AirUnitEnabled || AirAttackEnabled)
            {
                if (!OnBuildingLayer || dis < StructureSearchRadius)
                {
                    neardis = dis;
                    target = candidate;
                    AtMode = false;
                }
                Resume();
            }
        }
    }

    private void SearchFields()
    {
        var position = Position;
        foreach (var candidate in World.EachWithTag(FieldTag))
        {
            var distance = Vector3.Distance(candidate.Position, position);
            if (!(distance == 0 || distance < neardis) || candidate.GetBehaviour<ine>() is not { hp: >= RipeStage })
            {
                continue;
            }
            dis = distance;
            neardis = dis;
            target = candidate;
            AtMode = false;
        }
    }

    private void KeepRange()
    {
        neardis = Vector3.Distance(target!.Position, Position);
        if (target.Layer == BattleLayers.Wall)
        {
            AtMode = true;
        }
        else if (IsRanged || OnBuildingLayer)
        {
            AtMode = neardis < syatei;
        }
        else
        {
            AtMode = neardis < MeleeReach;
        }
        if (AtMode)
        {
            Halt();
        }
        else
        {
            Resume();
        }
    }

    private void Move()
    {
        if (OnBuildingLayer)
        {
            return;
        }
        var goal = target!.Position;
        if (IsFairy)
        {
            if (!AtMode)
            {
                bpos = Position;
                Object.Position = MoveTowards(Position, goal, MoveSpeedNow * FairyStepFactor);
            }
            return;
        }
        if (agent == null)
        {
            return;
        }
        agent.SetDestination(new Vector2(goal.X, goal.Y));
        if (!agent.HasPath && time > PathFallbackDelay && agent.RemainingDistance > PathFallbackDistance)
        {
            target = overtarget.Exists() ? overtarget : null;
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var gap = to - from;
        var length = gap.Length();
        return length <= maxStep || length == 0 ? to : from + gap / length * maxStep;
    }

    private void Face()
    {
        if (rottime == 0 && !IsFairy && !OnBuildingLayer)
        {
            bpos = Position;
        }
        rottime += 1;
        if (rottime <= 5)
        {
            return;
        }
        Vector3 towards;
        if (!AtMode && !OnBuildingLayer)
        {
            towards = Position - bpos;
        }
        else
        {
            towards = target!.Position - Position;
        }
        rottime = 0;
        x = towards.X;
        y = towards.Y;
        var direction = new Vector2(x, y);
        vec = direction == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(direction);
        rot = MathF.Atan2(vec.Y, vec.X) * 180f / 3.1415927f;
    }

    private void Animate()
    {
        if (OnBuildingLayer)
        {
            if (anim == null)
            {
                return;
            }
            LowerAim(anim);
            anim.SetBool(AnimIds(anim).Aim[StructureSector(rot)], true);
            return;
        }
        // Mirroring follows the facing in ActorLook: our unit pictures are side views that face right, so a unit
        // faces left exactly when it heads left, rather than by the quadrant rule that front and back views need.
        if (anim == null || rot == -180f)
        {
            return;
        }
        var upper = rot > 0f;
        var unit = AnimIds(anim);
        anim.SetBool(unit.Xw, upper && !AtMode);
        anim.SetBool(unit.Xa, upper && AtMode);
        anim.SetBool(unit.Yw, !upper && !AtMode);
        anim.SetBool(unit.Ya, !upper && AtMode);
    }

    /// <summary>Every aiming direction of a ballista or cannon off.</summary>
    private void LowerAim(Animator animator)
    {
        foreach (var id in AnimIds(animator).Directions)
        {
            animator.SetBool(id, false);
        }
    }

    /// <summary>The numbers of the bools this actor sets every step, on the animator it has now.</summary>
    // The check inlines into the step; the numbers are worked out apart, once per animator.
    private AnimatorIds AnimIds(Animator animator) =>
        animIds is { } ids && ReferenceEquals(ids.For, animator) ? ids : NewAnimIds(animator);

    private AnimatorIds NewAnimIds(Animator animator) =>
        animIds = new AnimatorIds(animator, animator.ParameterId("xw"), animator.ParameterId("xa"), animator.ParameterId("yw"),
            animator.ParameterId("ya"), UnitAnimator.AimBools.Select(animator.ParameterId).ToArray(),
            [.. StructureSectors.Select(s => s.Bool).Append(LeftSector).Select(animator.ParameterId)]);

    private AnimatorIds? animIds;

    /// <param name="Aim">The bool of each sector of <see cref="StructureSector"/>.</param>
    private sealed record AnimatorIds(Animator For, int Xw, int Xa, int Yw, int Ya, int[] Directions, int[] Aim);

    private const string LeftSector = "4";

    /// <summary>
    /// Which keypad digit a ballista or cannon shows for a facing angle: the index in the sector table, or one past its
    /// end for the left ("4"), which takes the rest.
    /// </summary>
    private static int StructureSector(float angle)
    {
        for (var i = 0; i < StructureSectors.Length; i++)
        {
            if (angle > StructureSectors[i].Above && angle <= StructureSectors[i].UpTo)
            {
                return i;
            }
        }
        return StructureSectors.Length;
    }

    /// <summary>Stops the agent at once: a wall or a targeting trigger just made this the target.</summary>
    private void TakeContactTarget(GameObject newTarget)
    {
        target = newTarget;
        Halt();
    }
}
