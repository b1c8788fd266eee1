using Hyogen.Battle;

namespace Hyogen.Actors;

public sealed partial class c4
{
    public const int DragonSlayerWeapon = 205;
    public const int DragonSlayerBonus = 20;
    public const int HarvestGold = 50;

    /// <summary>Timer a harvested field restarts from, so it grows again sooner than a fresh one.</summary>
    public const float HarvestRegrowTimer = 2.9f;

    public const float WallRecoilShare = 0.05f;

    /// <summary>Delay between a unit's fatal hit and its removal, so the blow can be seen.</summary>
    public const float DeathDelay = 0.5f;

    public bool IsKnightLike => UnitNo is 3 or 9;
    public bool IsDragon => UnitNo == 13;
    public bool IsCavalry => UnitNo == 9;

    /// <summary>A melee blow on an actor of the other side.</summary>
    private void Strike(c4 victim, map? m)
    {
        if (IsMelee && !OnBuildingLayer)
        {
            m?.ken.Play();
        }
        var d = at;
        if (victim.IsKnightLike)
        {
            d += KnightDamage;
        }
        if (victim.IsDragon && Buki == DragonSlayerWeapon)
        {
            d += DragonSlayerBonus;
        }
        var onWall = victim.OnWallLayer;
        if (onWall && IsCavalry)
        {
            d *= 2;
        }
        victim.hp -= d;
        victim.slidervar();
        GainPerAttack(m);
        if (onWall)
        {
            if (!IsCavalry)
            {
                hp -= (int)((float)MaxHp * WallRecoilShare);
            }
            if (hp <= 0)
            {
                Destroy(Object, DeathDelay);
            }
            slidervar();
        }
        AtPoint = false;
        AtaackSwitch = true;
        if (victim.hp < 1 && victim.IsMobile)
        {
            Destroy(victim.Object, DeathDelay);
        }
    }

    /// <summary>Gold per attack for the player side, and life drain up to twice the maximum.</summary>
    private void GainPerAttack(map? m)
    {
        if (GoldGet >= 1 && PorE == 1 && m != null)
        {
            Credit(m, 1, GoldGet);
        }
        if (Kaihuku >= 1)
        {
            hp = (int)Math.Min((long)hp + Kaihuku, 2L * MaxHp);
            slidervar();
        }
    }

    private void Harvest(ine? field, map? m)
    {
        if (field is { hp: >= RipeStage })
        {
            field.hp = 1;
            field.time = HarvestRegrowTimer;
            if (m != null)
            {
                Credit(m, PorE, HarvestGold);
            }
            field.inekari();
        }
        AtaackSwitch = true;
        target = null;
    }

    /// <summary>
    /// Credits a side's gold on this device: its own side's earnings go to the purse it spends from, the opponent's
    /// to the other one; the labels follow at once.
    /// </summary>
    public static void Credit(map m, int side, int amount)
    {
        if (side == m.OwnSide)
        {
            m.Bgold = SaturatingAdd(m.Bgold, amount);
        }
        else
        {
            m.Rgold = SaturatingAdd(m.Rgold, amount);
        }
        m.goldtext();
    }

    /// <summary>A bonus edited into the save by hand can be as large as any number the save holds; the purse then
    /// stays full instead of wrapping round to a debt.</summary>
    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
