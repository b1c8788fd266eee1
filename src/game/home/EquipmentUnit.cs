using Hyogen.Data;

namespace Hyogen.Home;

/// <summary>A unit's effective stats as the equipment screen computes and stores them.</summary>
public readonly record struct UnitStats(int HP, int AT, int AS, int MagicGuard, int YumiDef);

/// <summary>
/// A unit of the equipment screen: its level-0 values, which each level raises by a tenth, its base attack speed
/// (none for the ballista and the cannon, which carry no items) and its description. Level L needs 4L² + 4 EXP and
/// four times as many emeralds to reach L + 1.
/// </summary>
public sealed record EquipmentUnit(
    UnitKind Kind,
    int BaseHP,
    int BaseAT,
    int? BaseAS,
    string Description,
    int PassiveMagicGuard = 0,
    int PassiveYumiDef = 0)
{
    public string Prefix => Kind.KeyPrefix!;

    /// <summary>The code the screen selects the unit by (<c>UnitNo</c>).</summary>
    public int UnitNo => Kind.UnitNo!.Value;

    public string Name => Kind.DisplayName;

    public bool IsEquippable => Kind.IsEquippable;

    /// <summary>Hit points at a level without items, in single precision (truncate when shown or stored).</summary>
    public float HP0(int level) => BaseHP + BaseHP / 10f * level;

    public float AT0(int level) => BaseAT + BaseAT / 10f * level;

    /// <summary>HP and attack at a level with the accumulated items, truncated toward zero.</summary>
    public UnitStats StatsAt(int level, ItemStats items) => new(
        Truncate(HP0(level) + items.ItemHP),
        Truncate(AT0(level) + items.ItemAt),
        (BaseAS ?? 0) - items.ItemWeight,
        items.ItemMagicGuard + PassiveMagicGuard,
        items.ItemYumiDef + PassiveYumiDef);

    /// <summary>EXP the next level needs. In 64 bits and from a level held to a million, so that a damaged level in
    /// the save cannot wrap it round into a price the player could pay.</summary>
    public static long Need(int level)
    {
        long l = Math.Clamp(level, -1_000_000, 1_000_000);
        return 4 * l * l + 4;
    }

    /// <summary>Emeralds the next level costs.</summary>
    public static long EmeraldCost(int level) => 4 * Need(level);

    /// <summary>Toward zero, held inside the integer range.</summary>
    public static int Truncate(float v) =>
        v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)v;
}

/// <summary>The thirteen units of the equipment screen, in the order of their buttons.</summary>
public static class EquipmentUnits
{
    public const int DiscardMode = 1000;

    public static readonly IReadOnlyList<EquipmentUnit> All =
    [
        Unit(SaveKeys.Heisi, 80, 10, 70, "\n\nコストが安く体力もある兵士です\n畑を刈ることもできます"),
        Unit(SaveKeys.Yumi, 50, 15, 50, "\n\n戦いに欠かせないユニットです\n遠距離から弓で攻撃します\n射程は３メートルで空陸両方に攻撃します"),
        Unit(SaveKeys.Knight, 500, 10, 60, "\n\nとても耐久力に優れたユニット\n戦いに欠かせない壁役です\n※このユニットはナイト系です"),
        Unit(SaveKeys.Wiz, 50, 50, 40, "\n\nファイアーの魔法で攻撃します\n被弾後に周囲の敵もダメージを受けます\n射程は３メートルで空陸両方に攻撃します\n※魔法系攻撃"),
        Unit(SaveKeys.Faily, 30, 10, 60, "\n\n空を飛ぶ妖精です\n遠距離から弓で攻撃します地上からは攻撃されません\n射程は３メートルで空陸両方に攻撃します\n※ウィザードの近くに出して強力な魔法の盾となり味方を守りましょう\n※ウィザードの攻撃をガードする"),
        Unit(SaveKeys.Ninja, 50, 10, 80, "\n\nマップのどこにでも配置できます\n敵の拠点付近には配置できません\nとても素早く、抜群の身体能力で弓と魔法の直撃を常に回避する\n※パッシブ弓防御力+10\n※パッシブ魔法防御+15\n※セイジの速度デバフ無効\n※セイジの背後に出してウィンドを味方の方向へ行かないようにしましょう")
            with { PassiveMagicGuard = 15, PassiveYumiDef = 10 },
        Unit(SaveKeys.King, 1000, 70, 60, "\n\n最強の戦士、高い耐久力と攻撃力が持ち味\n反撃に転じるときの切り札として出しましょう"),
        Unit(SaveKeys.Ba, 30, 20, 70, "\n\nなにも身に着けていないので打たれ弱いが力任せの一発の攻撃力はなかなかのも\n畑も率先して刈ります"),
        Unit(SaveKeys.Uma, 250, 15, 70, "\n\n最大の移動速度を誇ります\n離れた戦場に駆け付けるのに重宝するバランスの取れたユニット\nまた、その馬力で敵の壁を迂回せず\n積極的に破壊しに行きます\n※このユニットはナイト系です\n※壁を攻撃してもHPが減らない\n※壁へのダメージ２倍"),
        Unit(SaveKeys.YumiL, 60, 20, 60, "\n\n弓のプロ、連射力と長い射程を誇ります\n射程は4.5メートルで空陸両方に攻撃します\n大砲より射程が長いので一方的に攻撃できる大砲キラーですが爆風には注意しましょう"),
        Unit(SaveKeys.Seiji, 50, 15, 40, "\n\nウィンドの魔法で攻撃します\nウィンドの通り道の全ての敵に\nダメージと強力なスローを与えます\n射程は３メートルで空陸両方に攻撃します\n※スローを利用して拠点や壁役ユニットのダメージを軽減しましょう\n※魔法系攻撃"),
        Unit(SaveKeys.Arch, 500, 50, null, "\n\nバリスタは敵に向けて高速な矢を放ち攻撃します。威力と射程は抜群ですが１体ずつしか攻撃できません。\n※敵の大砲の射程圏外に設置して一方的に攻撃を仕掛けるなどロングレンジを利用した作戦が立てられます\n射程が最大なのでスナイパーにも\n先制攻撃が出来ます\n※射程5メートル・設置後20秒後に完成"),
        Unit(SaveKeys.Taiho, 500, 30, null, "\n\n大砲は標的めがけて爆弾を撃ちます。被弾後に爆発して周囲の敵にもダメージを与えます。コストは高いですが大砲を完成させることで群がる敵を一掃して戦局を一変させます。\n射程４メートル・設置後20秒後に完成"),
    ];

    /// <summary>The unit of a selection code, or null (0 for none, 1000 for the discard mode).</summary>
    public static EquipmentUnit? ByUnitNo(int unitNo) => All.FirstOrDefault(u => u.UnitNo == unitNo);

    /// <exception cref="ArgumentException">No unit of the screen has this key prefix.</exception>
    public static EquipmentUnit ByPrefix(string prefix) =>
        All.FirstOrDefault(u => u.Prefix == prefix) ?? throw new ArgumentException($"'{prefix}' is no unit of the equipment screen", nameof(prefix));

    private static EquipmentUnit Unit(string prefix, int hp, int at, int? attackSpeed, string description) =>
        new(UnitCatalogue.ByKeyPrefix(prefix)!, hp, at, attackSpeed, description);
}
