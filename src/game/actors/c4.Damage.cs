using System.Numerics;
using Hyogen.Battle;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Physics;

namespace Hyogen.Actors;

public sealed partial class c4 : IContactListener
{
    public const int LightningDamage = 300;
    public const int LightningDamageToTownBuilding = 100;

    /// <summary>What a fairy takes from a fire blast before its guard: it is mostly above the flames.</summary>
    public const int FairyFireDamage = 2;

    public const string FireBlastName = "fire(Clone)";
    public const string CannonBlastName = "kemuri(Clone)";

    /// <summary>
    /// Launches one projectile at the target. One shot per attack cycle: the switch stays set until the relay
    /// re-arms it or the next search clears it. Gold and life drain come at launch, whether the shot lands or not.
    /// </summary>
    public void yautu()
    {
        if (AtaackSwitch)
        {
            return;
        }
        AtaackSwitch = true;
        if (!target.Exists() || ya == null)
        {
            return;
        }
        var from = Position;
        var to = target!.Position;
        var back = new Vector2(from.X - to.X, from.Y - to.Y);
        back = back == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(back);
        var angle = MathF.Atan2(back.Y, back.X) * 180f / 3.1415927f;
        var shot = World.Instantiate(ya, new Vector3(from.X, from.Y, 0));
        shot.Rotation = my?.Rotation ?? 0f;
        if (shot.GetBehaviour<global::Hyogen.Actors.ya>() is { } projectile)
        {
            projectile.PorE = PorE;
            projectile.rot = angle;
            projectile.at = at;
            projectile.target = target;
            projectile.KnightAt = KnightDamage;
            if (Buki == DragonSlayerWeapon)
            {
                projectile.DoragonAt = DragonSlayerBonus;
            }
        }
        GainPerAttack(Map);
    }

    public void OnContactBegin(Collider self, Collider other)
    {
        // Only the actor's own body reacts; a tower's area or other helper shapes on the object do not.
        if (col != null && !ReferenceEquals(self, col))
        {
            return;
        }
        var layer = other.Object.Layer;
        if (!other.IsTrigger)
        {
            if (layer == BattleLayers.Wall && !self.IsTrigger && IsMobile && !IsFairy && OwnerOf(other.Object) is { } wall)
            {
                TakeContactTarget(wall.Object);
            }
            return;
        }
        switch (layer)
        {
            case BattleLayers.Lightning:
                if (FindUp<lightning>(other.Object) is { } spell && spell.PorE != PorE)
                {
                    TakeDamage(UnitNo == 0 ? LightningDamageToTownBuilding : LightningDamage, removeAfter: 0);
                }
                break;
            case BattleLayers.WallRemover:
                if (OnWallLayer)
                {
                    Destroy(Object);
                }
                break;
            case BattleLayers.Blast:
                if (FindUp<fire>(other.Object) is { } blast && blast.PorE != PorE)
                {
                    TakeDamage(Math.Max(BlastDamage(blast), 1), removeAfter: 0);
                }
                break;
            case BattleLayers.Targeting:
                if (IsMobile && !IsFairy)
                {
                    TakeContactTarget(Root(other.Object));
                }
                break;
        }
    }

    /// <summary>What a blast does to this actor before the minimum of 1.</summary>
    public int BlastDamage(fire blast)
    {
        var name = blast.Object.Name;
        var d = 0;
        if (!IsFairy || name == CannonBlastName)
        {
            d = blast.at;
        }
        if (IsFairy && name == FireBlastName)
        {
            d = FairyFireDamage;
        }
        if (name == FireBlastName)
        {
            d -= MagicGuard;
        }
        else if (name == CannonBlastName)
        {
            d -= TaihouGuard;
        }
        if (IsKnightLike)
        {
            d += blast.KnightAt;
        }
        else if (IsDragon)
        {
            d += blast.DoragonAt;
        }
        return d;
    }

    /// <summary>
    /// Takes damage already reduced by guards; a unit at 0 or below goes after the delay (0: at once). Walls and
    /// buildings end by their own rules.
    /// </summary>
    public void TakeDamage(int damage, float removeAfter)
    {
        hp -= damage;
        slidervar();
        if (hp <= 0 && IsMobile)
        {
            Destroy(Object, removeAfter);
        }
    }

    /// <summary>The actor an object belongs to: its own or its nearest parent's.</summary>
    public static c4? OwnerOf(GameObject? obj) => FindUp<c4>(obj);

    private static T? FindUp<T>(GameObject? obj) where T : class
    {
        for (; obj != null; obj = obj.Parent)
        {
            if (obj.GetBehaviour<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static GameObject Root(GameObject obj)
    {
        while (obj.Parent != null)
        {
            obj = obj.Parent;
        }
        return obj;
    }
}
