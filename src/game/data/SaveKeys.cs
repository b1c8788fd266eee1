using System.Collections.Frozen;

namespace Hyogen.Data;

/// <summary>The thirteen per-unit stat keys: a unit's key prefix followed by the suffix of one of these.</summary>
public enum UnitStat
{
    Lv,
    Exp,
    /// <summary>"bu": the item number of the weapon carried.</summary>
    Weapon,
    /// <summary>"bo": the item number of the armour worn.</summary>
    Armour,
    HP,
    AT,
    AS,
    MagicGuard,
    YumiDef,
    KnightGuard,
    TaihouGuard,
    Kaihuku,
    Gold,
}

/// <summary>Weapons live in the "w" slots, armour in the "d" slots; an item number alone does not say which.</summary>
public enum ItemFamily
{
    Weapon,
    Armour,
}

/// <summary>
/// Every key of the save store. Home and battle hand each other data only through these keys, so each string is
/// written here once and every reader and writer uses the constant.
/// </summary>
public static class SaveKeys
{
    public const string Emeralds = "eme";
    public const string MaxGold = "maxgold";
    public const string AddGold = "ADDGold";
    public const string AdsPrice = "ADSPrice";
    public const string DailyUnitPrice = "DailyUnitPrice";
    public const string GameStart = "gamestart";
    public const string City = "city";
    public const string Online = "Online";
    public const string OnlinePlayer = "OnlinePlayer";
    public const string KingBought = "KingE";
    public const string DragonBought = "DoragonE";
    public const string LightningBought = "LightE";
    public const string EarlyVersionCompensation = "0.25error";
    public const string MusicVolume = "BGMvolue";
    public const string EffectsVolume = "SEvolue";

    /// <summary>Conquest count of the tutorial town; it also opens the east area.</summary>
    public const string TutorialTown = "honbetu";

    /// <summary>Conquest count of the mountain pass that opens the west area.</summary>
    public const string WestGateTown = "nissyo";

    public const string Heisi = "heisi";
    public const string Yumi = "yumi";
    public const string Knight = "knight";
    public const string Wiz = "wiz";
    public const string Faily = "faily";
    public const string Ninja = "ninja";
    public const string King = "king";
    public const string Ba = "ba";
    public const string Uma = "uma";
    public const string YumiL = "yumiL";
    public const string Seiji = "seiji";
    public const string Arch = "arch";
    public const string Taiho = "taiho";

    public const string GiftPrefix = "Gift";
    public const int SlotCount = 10;

    private const string WeaponSlotPrefix = "w";
    private const string ArmourSlotPrefix = "d";

    public static readonly IReadOnlyList<string> ScalarKeys =
    [
        Emeralds, MaxGold, AddGold, AdsPrice, DailyUnitPrice, GameStart, City, Online, OnlinePlayer,
        KingBought, DragonBought, LightningBought, EarlyVersionCompensation, MusicVolume, EffectsVolume,
    ];

    /// <summary>The eleven kinds that carry items and all thirteen stat keys, in the order the game lists them.</summary>
    public static readonly IReadOnlyList<string> EquippablePrefixes =
        [Heisi, Yumi, Knight, Wiz, Faily, Ninja, King, Ba, Uma, YumiL, Seiji];

    /// <summary>The two structures that keep only a level and experience.</summary>
    public static readonly IReadOnlyList<string> LevelOnlyPrefixes = [Arch, Taiho];

    /// <summary>All thirteen prefixes; the index is the unit index of experience rewards.</summary>
    public static readonly IReadOnlyList<string> UnitPrefixes = [.. EquippablePrefixes, .. LevelOnlyPrefixes];

    public static readonly IReadOnlyList<UnitStat> LevelOnlyStats = [UnitStat.Lv, UnitStat.Exp];

    /// <summary>The 56 town keys in town-number order, taken from the city table.</summary>
    public static IReadOnlyList<string> TownKeys => KnownKeyTable.Towns;

    /// <summary>"w1".."w10" then "d1".."d10".</summary>
    public static IReadOnlyList<string> SlotKeys => KnownKeyTable.Slots;

    /// <summary>The 147 per-unit keys, prefix by prefix in <see cref="UnitPrefixes"/> order.</summary>
    public static IReadOnlyList<string> UnitKeys => KnownKeyTable.Units;

    /// <summary>Every fixed key (scalars, towns, slots, units); gift flags are a rule, not a list.</summary>
    public static IReadOnlyList<string> AllFixedKeys => KnownKeyTable.All;

    public static string Suffix(UnitStat stat) => stat switch
    {
        UnitStat.Lv => "Lv",
        UnitStat.Exp => "Exp",
        UnitStat.Weapon => "bu",
        UnitStat.Armour => "bo",
        UnitStat.HP => "HP",
        UnitStat.AT => "AT",
        UnitStat.AS => "AS",
        UnitStat.MagicGuard => "MagicGuard",
        UnitStat.YumiDef => "YumiDef",
        UnitStat.KnightGuard => "KnightGuard",
        UnitStat.TaihouGuard => "TaihouGuard",
        UnitStat.Kaihuku => "Kaihuku",
        UnitStat.Gold => "Gold",
        _ => throw new ArgumentOutOfRangeException(nameof(stat), stat, "not a unit stat"),
    };

    public static bool HasStat(string prefix, UnitStat stat) =>
        EquippablePrefixes.Contains(prefix) || (LevelOnlyPrefixes.Contains(prefix) && LevelOnlyStats.Contains(stat));

    /// <summary>The stat key of one unit kind, for example ("heisi", HP) gives "heisiHP".</summary>
    /// <exception cref="ArgumentException">The prefix is not a unit's, or that unit keeps no such stat.</exception>
    public static string UnitKey(string prefix, UnitStat stat)
    {
        if (!UnitPrefixes.Contains(prefix))
        {
            throw new ArgumentException($"'{prefix}' is not a unit key prefix", nameof(prefix));
        }
        if (!HasStat(prefix, stat))
        {
            throw new ArgumentException($"'{prefix}' keeps no {stat} key", nameof(stat));
        }
        return prefix + Suffix(stat);
    }

    /// <summary>"w1".."w10" or "d1".."d10".</summary>
    public static string Slot(ItemFamily family, int slot)
    {
        if (slot is < 1 or > SlotCount)
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, $"slots are numbered 1 to {SlotCount}");
        }
        return family switch
        {
            ItemFamily.Weapon => WeaponSlotPrefix,
            ItemFamily.Armour => ArmourSlotPrefix,
            _ => throw new ArgumentOutOfRangeException(nameof(family), family, "not an item family"),
        } + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string WeaponSlot(int slot) => Slot(ItemFamily.Weapon, slot);

    public static string ArmourSlot(int slot) => Slot(ItemFamily.Armour, slot);

    /// <summary>The conquest-count key of a campaign town (1..56).</summary>
    public static string Town(int townNumber) => CityCatalogue.Get(townNumber).Key;

    /// <summary>The redemption flag of a gift code, exactly as the player types it.</summary>
    public static string GiftFlag(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        if (code.Length == 0)
        {
            throw new ArgumentException("a gift code cannot be empty", nameof(code));
        }
        return GiftPrefix + code;
    }

    public static bool IsGiftFlag(string key) =>
        key is not null && key.Length > GiftPrefix.Length && key.StartsWith(GiftPrefix, StringComparison.Ordinal);

    /// <summary>
    /// Whether the game reads or writes this key: one of the fixed keys, or a gift flag (whose codes are
    /// configuration). Keys are case-sensitive.
    /// </summary>
    public static bool IsKnown(string key) => key is not null && (KnownKeyTable.Set.Contains(key) || IsGiftFlag(key));

    /// <summary>Only the two volumes are stored as floats; every other key holds an integer.</summary>
    public static bool IsFloatKey(string key) => key is MusicVolume or EffectsVolume;

    /// <summary>Built on first use so that the town keys come from the city table.</summary>
    private static class KnownKeyTable
    {
        public static readonly IReadOnlyList<string> Towns = CityCatalogue.Towns.Select(t => t.Key).ToArray();

        public static readonly IReadOnlyList<string> Slots =
            Enumerable.Range(1, SlotCount).Select(WeaponSlot)
                .Concat(Enumerable.Range(1, SlotCount).Select(ArmourSlot))
                .ToArray();

        public static readonly IReadOnlyList<string> Units =
            UnitPrefixes
                .SelectMany(p => Enum.GetValues<UnitStat>().Where(s => HasStat(p, s)).Select(s => p + Suffix(s)))
                .ToArray();

        public static readonly IReadOnlyList<string> All = [.. ScalarKeys, .. Towns, .. Slots, .. Units];

        public static readonly FrozenSet<string> Set = All.ToFrozenSet(StringComparer.Ordinal);
    }
}
