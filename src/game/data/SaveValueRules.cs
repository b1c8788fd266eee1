namespace Hyogen.Data;

/// <summary>
/// The values each key can take in play, so that a value written from outside (the shell) is one the game could
/// have written itself. Keys without a rule take any 32-bit integer; effective stats are such keys, since items
/// can push them either way.
/// </summary>
public static class SaveValueRules
{
    private static readonly HashSet<string> Flags =
    [
        SaveKeys.Online, SaveKeys.OnlinePlayer, SaveKeys.KingBought, SaveKeys.DragonBought,
        SaveKeys.LightningBought, SaveKeys.EarlyVersionCompensation,
    ];

    private static readonly HashSet<string> Counters =
    [
        SaveKeys.Emeralds, SaveKeys.MaxGold, SaveKeys.AddGold, SaveKeys.AdsPrice, SaveKeys.DailyUnitPrice,
        .. SaveKeys.TownKeys,
        .. SaveKeys.UnitPrefixes.SelectMany(p => new[] { SaveKeys.UnitKey(p, UnitStat.Lv), SaveKeys.UnitKey(p, UnitStat.Exp) }),
    ];

    /// <summary>Why the game can never hold this value under this key, or null when it can.</summary>
    public static string? Problem(string key, int value)
    {
        if (Flags.Contains(key) || SaveKeys.IsGiftFlag(key))
        {
            return value is 0 or 1 ? null : $"\"{key}\" is a flag: 0 or 1";
        }
        if (Counters.Contains(key))
        {
            return value >= 0 ? null : $"\"{key}\" counts up from 0 and cannot be negative";
        }
        if (key == SaveKeys.GameStart)
        {
            return value is >= 0 and <= 3 ? null : $"\"{key}\" is a tutorial step from 0 to 3";
        }
        if (key == SaveKeys.City)
        {
            return value is >= 0 and <= CityCatalogue.TownCount or CityCatalogue.OnlineTownNumber ? null
                : $"\"{key}\" is a town number: 0 (none), 1 to {CityCatalogue.TownCount}, or {CityCatalogue.OnlineTownNumber} (online)";
        }
        if (ItemFamilyOf(key) is { } family)
        {
            return value == 0 || ItemCatalogue.Find(family, value) != null ? null
                : $"\"{key}\" holds 0 (nothing) or the number of a{(family == ItemFamily.Weapon ? " weapon" : "n armour piece")}";
        }
        return null;
    }

    /// <summary>The item family a slot or a unit's carried item holds, or null for any other key.</summary>
    private static ItemFamily? ItemFamilyOf(string key)
    {
        if (SaveKeys.SlotKeys.Contains(key))
        {
            return key[0] == 'w' ? ItemFamily.Weapon : ItemFamily.Armour;
        }
        foreach (var prefix in SaveKeys.EquippablePrefixes)
        {
            if (key == SaveKeys.UnitKey(prefix, UnitStat.Weapon))
            {
                return ItemFamily.Weapon;
            }
            if (key == SaveKeys.UnitKey(prefix, UnitStat.Armour))
            {
                return ItemFamily.Armour;
            }
        }
        return null;
    }
}
