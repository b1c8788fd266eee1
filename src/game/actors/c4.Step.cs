using System.Runtime.CompilerServices;
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform.Navigation;
using Hyogen.Platform.Timing;

namespace Hyogen.Actors;

public sealed partial class c4
{
    private map? controller;
    private Platform.Objects.GameObject? controllerOwner;

    /// <summary>Income and unit creation of town buildings; sets <paramref name="ended"/> to end this step.</summary>
    partial void EconomyStep(ref bool ended);

    /// <summary>Wall death and the change of side of buildings at 0 hit points.</summary>
    partial void DeathAndCaptureStep();

    /// <summary>Construction, regeneration and firing cadence; sets <paramref name="ended"/> to end this step.</summary>
    partial void StructureStep(ref bool ended);

    /// <summary>The battle controller on <see cref="MAP"/>; null outside a battle.</summary>
    public map? Map
    {
        get
        {
            if (!ReferenceEquals(controllerOwner, MAP))
            {
                controllerOwner = MAP;
                controller = MAP?.GetBehaviour<map>();
            }
            return controller;
        }
    }

    // These few are asked many times in every actor's step: they are kept inlined there.
    public bool OnWallLayer
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Object.Layer == BattleLayers.Wall;
    }

    public bool OnBuildingLayer
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Object.Layer == BattleLayers.Building;
    }

    /// <summary>Neither wall nor building: something that walks or flies.</summary>
    public bool IsMobile
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Object.Layer is not (BattleLayers.Wall or BattleLayers.Building);
    }

    public bool IsBallistaOrCannon => (NameKinds & NameKind.BallistaOrCannon) != 0;

    [Flags]
    private enum NameKind
    {
        None = 0,
        BallistaOrCannon = 1,
        Tower = 2,
        Cave = 4,
        TownBuilding = 8,
    }

    /// <summary>What the object's name makes this actor.</summary>
    // Asked several times a step by every actor; the name is compared again only when it changed.
    private NameKind NameKinds
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => ReferenceEquals(Object.Name, kindsOfName) ? nameKinds : KindsOfNewName();
    }

    private NameKind KindsOfNewName()
    {
        var name = Object.Name;
        kindsOfName = name;
        nameKinds = (name is "arch(Clone)" or "taiho(Clone)" ? NameKind.BallistaOrCannon : NameKind.None)
            | (name == TowerName ? NameKind.Tower : NameKind.None)
            | (name == CaveName ? NameKind.Cave : NameKind.None)
            | (name is CastleName or HouseName or PubName or FarmName or CaveName ? NameKind.TownBuilding : NameKind.None);
        return nameKinds;
    }

    private string? kindsOfName;
    private NameKind nameKinds;
    public bool IsFairy => UnitNo == 5;
    public bool IsRanged => UnitCatalogue.IsRanged(UnitNo);

    // Fairies, walls and buildings never walk an agent even if a template gave them one.
    private NavAgent? WalkingAgent => OnBuildingLayer || IsFairy ? null : agent;

    /// <summary>One physics step of the actor; the order of its steps is the game's rule and must not change.</summary>
    protected override void FixedStep()
    {
        var m = Map;
        if (m is { ActorsPaused: true })
        {
            Pause();
            return;
        }
        if (IsMobile)
        {
            RecoverSpeeds();
        }
        var ended = false;
        if (OnBuildingLayer && !IsBallistaOrCannon)
        {
            EconomyStep(ref ended);
            if (ended)
            {
                return;
            }
        }
        if (anim != null && !anim.Enabled && (IsMobile || IsBallistaOrCannon))
        {
            anim.Enabled = true;
        }
        DeathAndCaptureStep();
        time += Clock.FixedDelta;
        StructureStep(ref ended);
        if (ended || (!IsMobile && !IsBallistaOrCannon))
        {
            return;
        }
        CombatStep(m);
    }

    private void Pause()
    {
        if (IsMobile)
        {
            if (WalkingAgent is { } walker)
            {
                walker.IsStopped = true;
            }
            if (anim != null)
            {
                anim.Enabled = false;
            }
        }
        else if (IsBallistaOrCannon && anim != null)
        {
            anim.Enabled = false;
        }
    }

    // Slowing by wind wears off a little every step; the walking speed may overshoot by one increment.
    private void RecoverSpeeds()
    {
        if (MoveSpeedNow < MoveSpeed)
        {
            MoveSpeedNow += 0.03f;
            if (WalkingAgent is { } walker)
            {
                walker.Speed = Math.Max(0f, MoveSpeedNow);
            }
        }
        if (AtSpeed > AtSpeedNow)
        {
            AtSpeedNow += 0.003f;
        }
        if (anim != null)
        {
            anim.Speed = AtSpeedNow;
        }
    }
}
