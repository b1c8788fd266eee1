using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform.Navigation;
using Hyogen.Platform.Physics;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Store;

namespace Hyogen.Actors;

public sealed partial class c4
{
    /// <summary>What the label of a base shows until its number is first written.</summary>
    public const string OwnBaseLabel = "自軍拠点";

    /// <summary>A player's watch-tower, and every structure of an online battle, tops out here.</summary>
    public const int StructureMaxHp = 500;

    public const int OnlineStructureHp = 20;
    public const int OnlineWallHp = 10;
    public const int OnlineWallMaxHp = 1000;

    /// <summary>Areas 0 to 4: the enemy side never walks through the player's walls (area 5).</summary>
    public const int EnemyAreaMask = 0b01_1111;

    /// <summary>Areas 0, 1, 2, 4 and 5: the player side never walks through the enemy's walls (area 3).</summary>
    public const int PlayerAreaMask = 0b11_0111;

    /// <summary>The cavalry rides round its own side's walls rather than through them when it can.</summary>
    public const float CavalryWallCost = 6f;

    private const int Dragon = 13;
    private const int Cavalry = 9;
    private const int Ballista = 100;
    private const int Cannon = 101;
    private const int Tower = 102;

    protected override void Start()
    {
        // The battle controller lives on the main camera.
        MAP = World.Find("Main Camera");
        var battle = MAP?.GetBehaviour<map>();
        var online = battle?.OnlneMode == true;
        var store = Engine.Store;

        // Extra income of player buildings, bought in the home scene; never online.
        ADDGold = online ? 0 : store.GetInt(SaveKeys.AddGold, SaveDefaults.AddGold);

        if (!online)
        {
            // Offline: the player's trained stats, then the town's strength.
            if (PorE == 1 && UnitCatalogue.ByUnitNo(UnitNo) is { IsEquippable: true, KeyPrefix: { } prefix })
            {
                TakeStoredStats(store, prefix);
            }
            if (PorE == 1)
            {
                TakeStructureLevel(store);
            }
            ScaleByTownStrength(battle?.TownLv ?? 0);
        }
        else
        {
            // Online: the same fixed values on both devices.
            TakeOnlineValues();
        }

        // The sprite is made as the actor's child at its point, so it follows the actor already.
        bpos = Position;

        // Own collider and label.
        col = Object.GetBehaviour<Collider>();
        hptext = my?.GetBehaviourInChildren<WorldText>();
        slidervar();

        // Walkers get their agent: only they carry one, fairies and structures not.
        agent = Object.GetBehaviour<NavAgent>();
        if (agent != null)
        {
            agent.Speed = MoveSpeed;
        }
        MoveSpeedNow = MoveSpeed;

        // The attack speed is the animation's speed.
        if (!IsWallOrBuilding)
        {
            if (anim != null)
            {
                anim.Speed = AtSpeed;
            }
            AtSpeedNow = AtSpeed;
        }

        if (hptext != null)
        {
            // Label colour by side.
            hptext.Color = PorE == 1 ? Color.White : Color.Red;

            // Bases are marked; online each device marks both sides' bases.
            if (Object.Layer == BattleLayers.Building && (PorE == 1 || online))
            {
                hptext.Text = OwnBaseLabel;
                battle?.BaseLabelMarked(hptext);
            }
        }

        // Each side is kept out of the other side's walls.
        if (agent != null)
        {
            agent.AreaMask = PorE == 0 ? EnemyAreaMask : PlayerAreaMask;
            if (UnitNo == Cavalry)
            {
                agent.SetAreaCost(PorE == 0 ? map.EnemyWallArea : map.PlayerWallArea, CavalryWallCost);
            }
        }

        // Under construction.
        if (TaihouNaositeiru)
        {
            daiku?.SetActive(true);
        }
    }

    private bool IsWallOrBuilding => Object.Layer is BattleLayers.Wall or BattleLayers.Building;

    private void TakeStoredStats(ISaveStore store, string prefix)
    {
        int Read(UnitStat stat) => SaveDefaults.ReadUnitStat(store, prefix, stat, StatReader.Actor);
        AtSpeed = TemplateStats.AtSpeedOf(Read(UnitStat.AS));
        at = Read(UnitStat.AT);
        hp = MaxHp = Read(UnitStat.HP);
        MagicGuard = Read(UnitStat.MagicGuard);
        KnightDamage = Read(UnitStat.KnightGuard);
        TaihouGuard = Read(UnitStat.TaihouGuard);
        Kaihuku = Read(UnitStat.Kaihuku);
        GoldGet = Read(UnitStat.Gold);
        YumiDef = Read(UnitStat.YumiDef);
        Buki = Read(UnitStat.Weapon);
    }

    /// <summary>Ballista and cannon grow with their level; the creator's hit points stand.</summary>
    private void TakeStructureLevel(ISaveStore store)
    {
        if (UnitNo is Ballista or Cannon)
        {
            var prefix = UnitNo == Ballista ? SaveKeys.Arch : SaveKeys.Taiho;
            var level = SaveDefaults.ReadUnitStat(store, prefix, UnitStat.Lv, StatReader.Actor);
            at = map.Scale(level, at);
            MaxHp = map.Scale(level, MaxHp);
        }
        else if (UnitNo == Tower)
        {
            MaxHp = StructureMaxHp;
        }
    }

    /// <summary>The rules one after another, each seeing what the previous left.</summary>
    private void ScaleByTownStrength(int townLv)
    {
        int S(int v) => map.Scale(townLv, v);
        if (PorE == 0 && UnitNo <= 19 && UnitNo != UnitCatalogue.LayoutWallUnitNo && UnitNo != Dragon)
        {
            hp = S(hp);
            at = S(at);
            MaxHp = hp;
        }
        if (UnitNo == Dragon)
        {
            hp = S(hp);
            at = S(at);
            MaxHp = hp;
        }
        if (PorE == 0 && (UnitNo == 0 || UnitNo == UnitCatalogue.LayoutWallUnitNo || UnitNo > 20))
        {
            MaxHp = S(MaxHp);
            hp = MaxHp;
        }
        if (PorE == 1 && UnitNo == 0)
        {
            MaxHp = S(MaxHp);
            hp = MaxHp - 50;
        }
        if (PorE == 0 && UnitNo is Ballista or Cannon)
        {
            at = S(at);
        }
    }

    private void TakeOnlineValues()
    {
        MaxHp = hp;
        if (UnitNo is Ballista or Cannon or Tower)
        {
            hp = OnlineStructureHp;
            TaihouNaositeiru = true;
            MaxHp = StructureMaxHp;
        }
        else if (UnitNo == UnitCatalogue.BuiltWallUnitNo)
        {
            Object.Layer = BattleLayers.Wall;
            hp = OnlineWallHp;
            MaxHp = OnlineWallMaxHp;
        }
    }
}
