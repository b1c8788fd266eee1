using System.Numerics;
using Hyogen.Platform.Animation;
using Hyogen.Platform.Navigation;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Physics;
using Hyogen.Platform.Rendering;

namespace Hyogen.Actors;

/// <summary>
/// The actor every unit, wall and building carries. What it does follows from its kind code, its object layer and,
/// for buildings and a few units, its object name. Its behaviour is split by concern into partial files: start-up,
/// targeting and attack, damage, buildings and walls. Fields keep the names the game's rules give them.
/// </summary>
public sealed partial class c4 : Behaviour
{
    public const string PlayerTag = "Player";
    public const string EnemyTag = "Enemy";

    // Scene references found at start-up.
    public Collider? col;
    public Animator? anim;
    public NavAgent? agent;
    public GameObject? target;
    public GameObject? overtarget;

    // Template references.
    public ObjectTemplate? GoldADD;
    public ObjectTemplate? HpADD;
    public Collider? towercollider;
    public GameObject? my;
    public ObjectTemplate? ya;
    public GameObject? daiku;
    public ObjectTemplate? heisi;
    public ObjectTemplate? knight;
    public ObjectTemplate? yumi;
    public ObjectTemplate? ninja;
    public ObjectTemplate? wiz;
    public ObjectTemplate? king;
    public ObjectTemplate? faily;
    public ObjectTemplate? baba;
    public ObjectTemplate? uma;
    public ObjectTemplate? seiji;
    public ObjectTemplate? yumiL;
    public ObjectTemplate? doragon;

    /// <summary>Side: 1 player, 0 enemy. The object's tag changes with it (<see cref="SetSide"/>).</summary>
    public int PorE
    {
        get => side;
        set
        {
            side = value;
            look?.SideChanged();
        }
    }

    private int side;

    /// <summary>A unit's look, told when the facing or the side changes; null for walls and buildings.</summary>
    public ActorLook? look;

    public int UnitNo;
    public int MaxHp;
    public int MagicGuard;
    public int KnightDamage;
    public int Kaihuku;
    public int GoldGet;
    public int TaihouGuard;
    public int YumiDef;
    public int Buki;
    /// <summary>The distance of the last candidate a target search weighed (a structure weighs only those near it).</summary>
    public float dis;
    public float neardis;
    public float overdis;
    public float rottime;
    public float x;
    public float y;
    public float HouseTime;
    public Vector3 bpos;
    public Vector2 vec;
    public bool AtMode;
    public bool AirUnitEnabled;
    public bool AirAttackEnabled;
    public float time;

    /// <summary>Facing angle in degrees, −180..180, 0 = +x, counter-clockwise.</summary>
    public float rot
    {
        get => facing;
        set
        {
            facing = value;
            look?.Faced();
        }
    }

    private float facing;

    public float tatemonotime;
    public float syatei;
    public float MoveSpeed;
    public float MoveSpeedNow;
    public float AtSpeed;
    public float AtSpeedNow;
    public float TekiDasuTime;
    public WorldText? hptext;
    public bool AtPoint;
    public bool AtaackSwitch;

    /// <summary>Under construction: the hit points count the construction down.</summary>
    public bool TaihouNaositeiru;

    public int ADDGold;
    public GameObject? MAP;
    public int hp;
    public int at;

    /// <summary>The kind's template name ("heisi", "siro", "Wall"...), for the look and the tables.</summary>
    public string Kind = "";

    public static string TagOf(int side) => side == 1 ? PlayerTag : EnemyTag;

    /// <summary>Sets the side and the matching tag together.</summary>
    public void SetSide(int side)
    {
        PorE = side;
        Object.Tag = TagOf(side);
    }

    public Vector3 Position => Object.Position;
}
