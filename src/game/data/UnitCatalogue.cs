using System.Collections.Frozen;

namespace Hyogen.Data;

/// <summary>What the ground layer must hold under a tap for the kind to stand there.</summary>
public enum GroundRule
{
    /// <summary>Exactly the plain ground tile.</summary>
    PlainGround,

    /// <summary>Any ground tile.</summary>
    AnyGround,

    /// <summary>Anywhere not shadowed (the spell).</summary>
    Anywhere,
}

/// <summary>How a kind is placed: its ground rule, whether it stands on the cell's centre rather than the tap point,
/// whether the shadows are reversed (only near the opponent's bases forbidden), and whether a tap on an own wall
/// removes it.</summary>
public sealed record Placement(GroundRule Ground, bool WholeCell = false, bool ReversedShadows = false, bool TapRemovesOwnWall = false);

/// <summary>
/// A kind the player can put on the field. <see cref="InternalName"/> names the template field and
/// <see cref="ObjectName"/> the template's object; where <see cref="RecognisedByName"/> the actors tell the kind by
/// "name(Clone)", so the template must carry exactly that name.
/// </summary>
public sealed record UnitKind(
    string InternalName,
    string ObjectName,
    bool RecognisedByName,
    int? UnitNo,
    int ChangeUnit,
    string DisplayName,
    int Cost,
    string? KeyPrefix,
    string? NeedsKey,
    string ButtonField,
    Placement Placement,
    bool CountsTowardUnitLimit,
    IReadOnlyList<string> RemoteCalls)
{
    /// <summary>Carries a weapon and armour and has all thirteen stat keys.</summary>
    public bool IsEquippable => KeyPrefix is not null && SaveKeys.EquippablePrefixes.Contains(KeyPrefix);
}

/// <summary>A building that only comes from a town layout; never deployed, <c>UnitNo</c> 0.</summary>
public sealed record BuildingKind(
    string InternalName,
    string? ObjectName,
    string? ClassName,
    string What,
    int? Income,
    bool CountsForResult);

/// <summary>Every kind that can stand on the battlefield, with its numbers, costs, keys and battle wiring.</summary>
public static class UnitCatalogue
{
    public const int NoSelection = 0;
    public const int LayoutWallUnitNo = 10;
    public const int BuiltWallUnitNo = 50;
    public const int WallChangeUnit = 10;
    public const int WallRefund = 30;
    public const int LightningChangeUnit = 300;
    public const int LightningCharges = 3;

    /// <summary>Bits 2, 4, 5, 11 and 12: archer, wizard, fairy, sniper, sage.</summary>
    public const int RangedMask = 0x1834;

    private static readonly Placement Plain = new(GroundRule.PlainGround);
    private static readonly Placement AnyGround = new(GroundRule.AnyGround);
    private static readonly Placement Structure = new(GroundRule.AnyGround, WholeCell: true);

    public static readonly IReadOnlyList<UnitKind> Kinds =
    [
        new("heisi", "heisi", true, 1, 1, "ソルジャー", 50, SaveKeys.Heisi, null, "barBt", Plain, true, ["Oheisi"]),
        new("yumi", "yumi", false, 2, 2, "アーチャー", 100, SaveKeys.Yumi, null, "yumiBt", Plain, true, ["Oyumi"]),
        new("knight", "knight", false, 3, 3, "ナイト", 250, SaveKeys.Knight, null, "knightBt", Plain, true, ["Oknight"]),
        new("wiz", "wiz", false, 4, 4, "ウィザード", 300, SaveKeys.Wiz, null, "wizBt", Plain, true, ["Owiz"]),
        new("faily", "faily", false, 5, 5, "フェアリー", 100, SaveKeys.Faily, null, "failyBt", Plain, true, ["Ofaily"]),
        new("ninja", "ninja", false, 6, 6, "忍者", 150, SaveKeys.Ninja, null, "ninjaBt",
            new Placement(GroundRule.PlainGround, ReversedShadows: true), true, ["Oninja"]),
        new("king", "king", false, 7, 7, "バトルキング", 700, SaveKeys.King, SaveKeys.KingBought, "kingBt", Plain, true, ["Oking"]),
        new("baba", "baba", true, 8, 8, "バーバリアン", 50, SaveKeys.Ba, null, "babaBt", AnyGround, true, ["Obaba"]),
        new("uma", "uma", false, 9, 9, "騎馬兵", 150, SaveKeys.Uma, null, "umaBt", AnyGround, true, ["Ouma"]),
        new("yumiL", "yumiL", false, 11, 11, "スナイパー", 150, SaveKeys.YumiL, null, "yumiLBt", AnyGround, true, ["OyumiL"]),
        new("seiji", "seiji", false, 12, 12, "セイジ", 250, SaveKeys.Seiji, null, "seijiBt", AnyGround, true, ["Oseiji"]),
        new("doragon", "doragon", false, 13, 13, "ドラゴン", 2000, null, SaveKeys.DragonBought, "doraBt", Plain, true, ["Odoragon"]),
        new("arch", "arch", true, 100, 100, "バリスタ", 500, SaveKeys.Arch, null, "archBt", Structure, false, ["Oarch"]),
        new("taiho", "taiho", true, 101, 101, "大砲", 700, SaveKeys.Taiho, null, "taihoBt", Structure, false, ["Otaiho"]),
        new("tower", "tower", true, 102, 102, "やぐら拠点", 350, null, null, "towerBt", Structure, false, ["Otower"]),
        new("Wall", "Wall", false, BuiltWallUnitNo, WallChangeUnit, "壁", 30, null, null, "wallBt",
            Structure with { TapRemovesOwnWall = true }, false, ["Owall", "OwallDell"]),
        // The spell's behaviour class is `lightning`.
        new("llight", "llight", false, null, LightningChangeUnit, "ライトニング", 0, null, SaveKeys.LightningBought, "lightBt",
            new Placement(GroundRule.Anywhere), false, ["Olight"]),
    ];

    public static readonly IReadOnlyList<BuildingKind> Buildings =
    [
        new("tatemo", "siro", null, "castle", 70, true),
        new("ie", "ie", null, "house", 30, true),
        new("pub", "pub", null, "pub", 30, true),
        new("farm", "farm", null, "farm building", 130, false),
        new("doukutu", "doukutu", null, "cave", null, false),
        new("ine", null, "ine", "rice field", null, false),
    ];

    private static readonly FrozenDictionary<int, UnitKind> BySelection = Kinds.ToFrozenDictionary(k => k.ChangeUnit);

    private static readonly FrozenDictionary<int, UnitKind> ByUnitNumber =
        Kinds.Where(k => k.UnitNo is not null)
            .Select(k => KeyValuePair.Create(k.UnitNo!.Value, k))
            .Append(KeyValuePair.Create(LayoutWallUnitNo, Kinds.Single(k => k.UnitNo == BuiltWallUnitNo)))
            .ToFrozenDictionary();

    private static readonly FrozenDictionary<string, UnitKind> ByPrefix =
        Kinds.Where(k => k.KeyPrefix is not null).ToFrozenDictionary(k => k.KeyPrefix!, StringComparer.Ordinal);

    /// <summary>The kind a selection number picks; every number of 300 or more is the spell.</summary>
    public static UnitKind? BySelectionNumber(int changeUnit) =>
        IsSpellSelection(changeUnit) ? BySelection[LightningChangeUnit] : BySelection.GetValueOrDefault(changeUnit);

    public static bool IsSpellSelection(int changeUnit) => changeUnit >= LightningChangeUnit;

    /// <summary>The kind of an actor's unit number; 10 and 50 are both the wall.</summary>
    public static UnitKind? ByUnitNo(int unitNo) => ByUnitNumber.GetValueOrDefault(unitNo);

    public static UnitKind? ByKeyPrefix(string prefix) => prefix is null ? null : ByPrefix.GetValueOrDefault(prefix);

    public static UnitKind? ByInternalName(string name) => Kinds.FirstOrDefault(k => k.InternalName == name);

    public static BuildingKind? BuildingByObjectName(string name) => Buildings.FirstOrDefault(b => b.ObjectName == name);

    /// <summary>The eleven kinds that carry items, in key-prefix order.</summary>
    public static IReadOnlyList<UnitKind> Equippable { get; } = SaveKeys.EquippablePrefixes.Select(p => ByPrefix[p]).ToArray();

    /// <summary>Archer, wizard, fairy, sniper and sage attack from range; everything else is melee.</summary>
    public static bool IsRanged(int unitNo) => unitNo is >= 0 and <= 12 && ((RangedMask >> unitNo) & 1) != 0;
}
