using System.Numerics;
using Hyogen.Battle;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Physics;
using Hyogen.Platform.Timing;

namespace Hyogen.Actors;

/// <summary>
/// A projectile in flight: arrows, bolts, fireballs and cannon balls home in on the launcher's target; a wind flies
/// straight and hurts every enemy it passes. Side and attack numbers travel with it, the victim applies its guards.
/// </summary>
public sealed class ya : Behaviour, IContactListener
{
    public const string ArrowName = "ya(Clone)";
    public const string BoltName = "ArchYa(Clone)";
    public const string FireballName = "fireball(Clone)";
    public const string CannonBallName = "tama(Clone)";
    public const string WindName = "wind(Clone)";

    /// <summary>A projectile cannot hit anything this early, so it never strikes its own launcher's neighbours.</summary>
    public const float ArmingSeconds = 0.1f;

    public const float FlightSeconds = 1f;
    public const float RemovalAfterHit = 0.1f;

    /// <summary>A wind slows its victims to this share of their speeds.</summary>
    public const float WindSlow = 0.3f;

    public GameObject? target;
    public Rigidbody? rb;
    public Vector2 v;
    public int at;
    public int PorE;
    public int KnightAt;
    public int DoragonAt;
    public float rot;
    public Vector2 ve;
    public float x;
    public float y;
    public float time;
    public float speed;
    public Collider? col;

    /// <summary>The blast a fireball or cannon ball leaves.</summary>
    public ObjectTemplate? fire;

    // Set once the projectile has done what it came for: a burst or a hit happens once, never again on the way out.
    private bool spent;

    private bool IsWind => Object.Name == WindName;
    private bool Bursts => Object.Name is FireballName or CannonBallName;

    protected override void Start()
    {
        col = Object.GetBehaviour<Collider>();
        rb = Object.GetBehaviour<Rigidbody>();
        if (col != null)
        {
            col.Enabled = false;
        }
        speed = Object.Name == BoltName ? 6f : 5f;
    }

    protected override void FixedStep()
    {
        time += Clock.FixedDelta;
        if (time > ArmingSeconds && col != null && !spent)
        {
            col.Enabled = true;
        }
        if (time > FlightSeconds)
        {
            if (Bursts && !spent)
            {
                Burst(Object.Position, knightAt: 0, doragonAt: 0);
            }
            spent = true;
            Destroy(Object);
            return;
        }
        if (!IsWind && target.Exists())
        {
            var own = Object.Position;
            var aim = target!.Position;
            x = own.X - aim.X;
            y = own.Y - aim.Y;
            var away = new Vector2(x, y);
            ve = away == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(away);
            rot = MathF.Atan2(ve.Y, ve.X) * 180f / 3.1415927f;
        }
        v = new Vector2(-MathF.Cos(rot * 0.017453292f) * speed, -MathF.Sin(rot * 0.017453292f) * speed);
        if (rb != null)
        {
            rb.Velocity = v;
            if (!IsWind)
            {
                rb.Rotation = rot;
            }
        }
    }

    public void OnContactBegin(Collider self, Collider other)
    {
        if (spent || c4.OwnerOf(other.Object) is not { } victim)
        {
            return;
        }
        if (IsWind)
        {
            if (other.Object.Layer is >= BattleLayers.Wind and <= BattleLayers.Building && victim.PorE != PorE)
            {
                WindHit(victim);
            }
            return;
        }
        if (!ReferenceEquals(victim.Object, target))
        {
            return;
        }
        if (Bursts)
        {
            Burst(victim.Object.Position, KnightAt, DoragonAt > 0 ? c4.DragonSlayerBonus : 0);
        }
        else if (victim.PorE != PorE)
        {
            victim.TakeDamage(victim.OnBuildingLayer ? at : Math.Max(ArrowDamage(victim), 1), c4.DeathDelay);
        }
        spent = true;
        if (col != null)
        {
            col.Enabled = false;
        }
        Destroy(Object, RemovalAfterHit);
    }

    /// <summary>An arrow's or bolt's damage to an actor off the building layer, before the minimum of 1.</summary>
    public int ArrowDamage(c4 victim)
    {
        var d = at;
        if (Object.Name == ArrowName)
        {
            d -= victim.YumiDef;
        }
        else if (Object.Name == BoltName)
        {
            d -= victim.TaihouGuard;
        }
        return d + Bonus(victim);
    }

    private int Bonus(c4 victim)
    {
        var d = 0;
        if (victim.IsKnightLike)
        {
            d += KnightAt;
        }
        if (victim.IsDragon && DoragonAt > 0)
        {
            d += c4.DragonSlayerBonus;
        }
        return d;
    }

    private void WindHit(c4 victim)
    {
        if (victim.OnBuildingLayer)
        {
            victim.TakeDamage(at, c4.DeathDelay);
            return;
        }
        if (victim.UnitNo != 6)
        {
            victim.MoveSpeedNow = victim.MoveSpeed * WindSlow;
            victim.AtSpeedNow = victim.AtSpeed * WindSlow;
        }
        victim.TakeDamage(Math.Max(at - victim.MagicGuard + Bonus(victim), 1), c4.DeathDelay);
    }

    private void Burst(Vector3 where, int knightAt, int doragonAt)
    {
        if (fire == null)
        {
            return;
        }
        var blast = World.Instantiate(fire, new Vector3(where.X, where.Y, 0)).GetBehaviour<global::Hyogen.Actors.fire>();
        if (blast != null)
        {
            blast.at = at;
            blast.PorE = PorE;
            blast.KnightAt = knightAt;
            blast.DoragonAt = doragonAt;
        }
    }
}
