using Hyogen.Battle;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Tiles;
using Hyogen.Platform.Timing;

namespace Hyogen.Actors;

public sealed partial class c4
{
    public const float ConstructionTickSeconds = 1f;
    public const int FinishedHp = 10;
    public const int CapturedTownBuildingHp = 20;
    public const int CapturedStructureHp = 30;
    public const float RegenerationSeconds = 3.5f;
    public const float RegenerationShare = 0.03f;
    public const float FiringSeconds = 1.5f;
    public const int EnemyWallBounty = 100;

    /// <summary>A wall at 0 leaves the field; a building at 0 changes sides.</summary>
    partial void DeathAndCaptureStep()
    {
        var m = Map;
        if (OnWallLayer && hp < 1)
        {
            m?.del(Position);
            if (PorE == 0)
            {
                ShowPopup(gold: true, EnemyWallBounty);
                if (m != null)
                {
                    Credit(m, 1, EnemyWallBounty);
                }
            }
            m?.goldtext();
            World.Destroy(Object);
        }
        if (OnBuildingLayer && hp < 1)
        {
            ChangeSide(m);
        }
    }

    private void ChangeSide(map? m)
    {
        var newSide = PorE == 1 ? 0 : 1;
        if (IsTownBuilding)
        {
            if (m != null)
            {
                SetSideTile(m, newSide);
            }
            hp = CapturedTownBuildingHp;
            SetSide(newSide);
            if (newSide == 1)
            {
                m?.Sakebi.Play();
            }
        }
        else if (IsBallistaOrCannon)
        {
            hp = CapturedStructureHp;
            daiku?.SetActive(true);
            SetSide(newSide);
            if (newSide == 1)
            {
                m?.Lare.Play();
            }
            time = 0;
            TaihouNaositeiru = true;
            target = null;
        }
        // A watch-tower keeps its side: it is removed by its own structure step.
        if (hptext != null)
        {
            hptext.Color = newSide == 1 ? Color.White : Color.Red;
        }
        slidervar();
        m?.Lose();
    }

    /// <summary>The object-layer cell under the building takes the tile of the building's kind for <paramref name="side"/>.</summary>
    private void SetSideTile(map m, int side)
    {
        if (m.Objmap == null || SideTiles(m.Tiles) is not var (player, enemy))
        {
            return;
        }
        m.Objmap.SetTile(m.Objmap.CellOf(Position), side == 1 ? player : enemy);
    }

    private (TileAsset Player, TileAsset Enemy)? SideTiles(BattleTiles t) => Object.Name switch
    {
        CastleName => (t.Psiro, t.Esiro),
        HouseName => (t.Pie, t.Tie),
        PubName => (t.Ppub, t.Tpub),
        FarmName => (t.Pfarm, t.Tfarm),
        CaveName => (t.Pdoukutu, t.Tdoukutu),
        _ => null,
    };

    /// <summary>
    /// Construction countdown, regeneration and the firing cadence of walls and buildings. Only a ballista or cannon
    /// goes on to aim after it; the step of any other wall or building ends here without being told.
    /// </summary>
    partial void StructureStep(ref bool ended)
    {
        if (IsTower && TaihouNaositeiru)
        {
            if (ConstructionTick())
            {
                if (towercollider != null)
                {
                    towercollider.Enabled = true;
                }
            }
            return;
        }
        if (IsTower && hp < 1)
        {
            World.Destroy(Object);
        }
        if (IsBallistaOrCannon && TaihouNaositeiru)
        {
            if (anim != null)
            {
                LowerAim(anim);
            }
            ConstructionTick();
            ended = true;
            return;
        }
        if (!OnWallLayer && !OnBuildingLayer)
        {
            return;
        }
        tatemonotime += Clock.FixedDelta;
        if (tatemonotime > RegenerationSeconds && hp < MaxHp)
        {
            // No cap: the last step may lift the hit points above the maximum.
            var gain = (int)(MaxHp * RegenerationShare);
            hp += gain;
            slidervar();
            ShowPopup(gold: false, gain);
        }
        if (tatemonotime > RegenerationSeconds)
        {
            tatemonotime = 0;
        }
        if (time > FiringSeconds)
        {
            time = 0;
            if (IsBallistaOrCannon)
            {
                if (AtMode)
                {
                    yautu();
                }
                // The next search re-arms the shot.
                target = null;
            }
        }
    }

    /// <summary>One second of construction costs one hit point; at 0 the structure is finished. True when it finished.</summary>
    private bool ConstructionTick()
    {
        if (time > ConstructionTickSeconds)
        {
            time = 0;
            hp -= 1;
            slidervar();
        }
        if (hp > 0)
        {
            return false;
        }
        hp = FinishedHp;
        slidervar();
        daiku?.SetActive(false);
        TaihouNaositeiru = false;
        return true;
    }
}
