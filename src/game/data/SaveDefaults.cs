using Hyogen.Platform.Store;

namespace Hyogen.Data;

/// <summary>The two readers of unit stats pass different defaults for a few never-written keys.</summary>
public enum StatReader
{
    /// <summary>The battle actor creating a player unit.</summary>
    Actor,

    /// <summary>The battle's unit information panel.</summary>
    InfoPanel,
}

/// <summary>The stat defaults that differ from 0 for one unit kind and one reader.</summary>
public sealed record UnitStatDefaults(string Prefix, int HP, int AT, int AS, int MagicGuard, int YumiDef);

/// <summary>
/// What every read passes as its default. A fresh store is exactly these values: nothing is written on first start.
/// </summary>
public static class SaveDefaults
{
    public const int Emeralds = 0;
    public const int MaxGold = 2000;
    public const int AddGold = 0;
    public const int AdsPrice = 50;
    public const int DailyUnitPrice = 10;
    public const int GameStart = 0;
    public const int City = 0;
    public const int Online = 0;
    public const int OnlinePlayer = 0;
    public const int Bought = 0;
    public const int EarlyVersionCompensation = 0;
    public const float Volume = 0f;
    public const int ConquestCount = 0;
    public const int EmptySlot = 0;
    public const int GiftFlag = 0;

    /// <summary>
    /// The actor's defaults. They differ from the panel's for the archer, fairy, cavalry, sniper and sage, so an
    /// untouched cavalry fights with 250 HP while the panel shows 50; both are kept as they are.
    /// </summary>
    public static readonly IReadOnlyList<UnitStatDefaults> ActorStats =
    [
        new(SaveKeys.Heisi, 80, 10, 70, 0, 0),
        new(SaveKeys.Yumi, 50, 15, 50, 0, 0),
        new(SaveKeys.Knight, 500, 10, 50, 0, 0),
        new(SaveKeys.Wiz, 50, 50, 40, 0, 0),
        new(SaveKeys.Faily, 30, 10, 60, 0, 0),
        new(SaveKeys.Ninja, 50, 10, 80, 15, 10),
        new(SaveKeys.King, 1000, 70, 60, 0, 0),
        new(SaveKeys.Ba, 30, 20, 70, 0, 0),
        new(SaveKeys.Uma, 250, 15, 70, 0, 0),
        new(SaveKeys.YumiL, 60, 20, 60, 0, 0),
        new(SaveKeys.Seiji, 50, 15, 40, 0, 0),
    ];

    public static readonly IReadOnlyList<UnitStatDefaults> InfoPanelStats =
    [
        new(SaveKeys.Heisi, 80, 10, 70, 0, 0),
        new(SaveKeys.Yumi, 50, 15, 70, 0, 0),
        new(SaveKeys.Knight, 500, 10, 50, 0, 0),
        new(SaveKeys.Wiz, 50, 50, 40, 0, 0),
        new(SaveKeys.Faily, 30, 10, 70, 0, 0),
        new(SaveKeys.Ninja, 50, 10, 80, 15, 10),
        new(SaveKeys.King, 1000, 70, 60, 0, 0),
        new(SaveKeys.Ba, 30, 20, 70, 0, 0),
        new(SaveKeys.Uma, 50, 50, 70, 0, 0),
        new(SaveKeys.YumiL, 60, 20, 75, 0, 0),
        new(SaveKeys.Seiji, 30, 10, 50, 0, 0),
    ];

    /// <summary>The default one reader passes for a unit stat key; every stat not in the tables defaults to 0.</summary>
    /// <exception cref="ArgumentException">The prefix is not a unit's, or that unit keeps no such stat.</exception>
    public static int StatDefault(string prefix, UnitStat stat, StatReader reader)
    {
        _ = SaveKeys.UnitKey(prefix, stat);
        var table = reader == StatReader.Actor ? ActorStats : InfoPanelStats;
        var row = table.FirstOrDefault(r => r.Prefix == prefix);
        if (row is null)
        {
            return 0;
        }
        return stat switch
        {
            UnitStat.HP => row.HP,
            UnitStat.AT => row.AT,
            UnitStat.AS => row.AS,
            UnitStat.MagicGuard => row.MagicGuard,
            UnitStat.YumiDef => row.YumiDef,
            _ => 0,
        };
    }

    /// <summary>Reads a unit stat with the default of the given reader.</summary>
    public static int ReadUnitStat(ISaveStore store, string prefix, UnitStat stat, StatReader reader) =>
        store.GetInt(SaveKeys.UnitKey(prefix, stat), StatDefault(prefix, stat, reader));

    /// <summary>
    /// The default of a known key as tools show it; a unit stat shows the actor's default, the one battles use.
    /// </summary>
    /// <exception cref="ArgumentException">The game does not know the key.</exception>
    public static StoredValue Of(string key)
    {
        if (!SaveKeys.IsKnown(key))
        {
            throw new ArgumentException($"'{key}' is not a key of the save store", nameof(key));
        }
        if (SaveKeys.IsFloatKey(key))
        {
            return StoredValue.Of(Volume);
        }
        int value = key switch
        {
            SaveKeys.MaxGold => MaxGold,
            SaveKeys.AdsPrice => AdsPrice,
            SaveKeys.DailyUnitPrice => DailyUnitPrice,
            _ => UnitDefaultOf(key),
        };
        return StoredValue.Of(value);
    }

    private static int UnitDefaultOf(string key)
    {
        foreach (var prefix in SaveKeys.EquippablePrefixes)
        {
            foreach (var stat in Enum.GetValues<UnitStat>())
            {
                if (key == prefix + SaveKeys.Suffix(stat))
                {
                    return StatDefault(prefix, stat, StatReader.Actor);
                }
            }
        }
        return 0;
    }
}
