using System.Collections.Frozen;
using Hyogen.Data;

namespace Hyogen.Battle;

/// <summary>What a victory grants; the numbers are those of the reward draw.</summary>
public enum RewardKind
{
    Emeralds = 0,
    Weapon = 1,
    Armour = 2,
    Experience = 3,
    GoldIncome = 4,
    GoldCap = 5,
}

/// <summary>
/// A town's reward row. <see cref="Strength"/> is the troop strength the random loot is scaled by, which is not
/// always the strength fought. <see cref="Value"/> is the amount, the item number or, for experience, the unit
/// index; <see cref="Points"/> the experience granted.
/// </summary>
public sealed record TownReward(int Town, int Strength, RewardKind Kind, int Value, int Points = 0)
{
    /// <summary>The town's conquest-count key.</summary>
    public string Key => CityCatalogue.Get(Town).Key;
}

/// <summary>One kind's experience as a reward: its key, the name in the result text and the selection shown.</summary>
public sealed record ExperienceTarget(int Index, string Key, string Name, int Selection);

/// <summary>The first-conquest bonus and loot strength of the 56 towns.</summary>
public static class RewardTable
{
    private static TownReward Emeralds(int town, int strength, int amount) => new(town, strength, RewardKind.Emeralds, amount);
    private static TownReward Weapon(int town, int strength, int item) => new(town, strength, RewardKind.Weapon, item);
    private static TownReward Armour(int town, int strength, int item) => new(town, strength, RewardKind.Armour, item);
    private static TownReward Exp(int town, int strength, int points, int unit) => new(town, strength, RewardKind.Experience, unit, points);
    private static TownReward Income(int town, int strength, int amount) => new(town, strength, RewardKind.GoldIncome, amount);
    private static TownReward Cap(int town, int strength, int amount) => new(town, strength, RewardKind.GoldCap, amount);

    // Unit indices of experience rewards.
    private const int Heisi = 0, Yumi = 1, Knight = 2, Wiz = 3, Faily = 4, Ninja = 5, King = 6, Ba = 7, Uma = 8, Seiji = 10, Arch = 11, Taiho = 12;

    // Haboro, yubari and yoiti grant what is written here, not what the map's town texts announce.
    public static readonly IReadOnlyList<TownReward> Rows =
    [
        Weapon(1, 10, 303),
        Exp(2, 1, 4, Knight),
        Exp(3, 0, 4, Heisi),
        Armour(4, 0, 11),
        Emeralds(5, 4, 200),
        Cap(6, 5, 400),
        Emeralds(7, 4, 200),
        Income(8, 7, 5),
        Exp(9, 1, 4, Ba),
        Cap(10, 1, 200),
        Armour(11, 0, 101),
        Weapon(12, 0, 101),
        Exp(13, 0, 4, Yumi),
        Emeralds(14, 0, 50),
        Exp(15, 1, 4, Arch),
        Weapon(16, 0, 10),
        Income(17, 1, 1),
        Weapon(18, 2, 107),
        Exp(19, 2, 15, Knight),
        Exp(20, 2, 15, Faily),
        Emeralds(21, 8, 500),
        Weapon(22, 5, 202),
        Income(23, 2, 3),
        Income(24, 3, 3),
        Cap(25, 6, 400),
        Weapon(26, 2, 106),
        Exp(27, 2, 4, Taiho),
        Armour(28, 2, 108),
        Exp(29, 2, 4, Wiz),
        Emeralds(30, 3, 100),
        Armour(31, 3, 102),
        Cap(32, 3, 200),
        Income(33, 3, 3),
        Exp(34, 4, 12, Seiji),
        Exp(35, 4, 12, Ninja),
        Exp(36, 4, 12, Uma),
        Armour(37, 4, 103),
        Weapon(38, 4, 104),
        Armour(39, 5, 201),
        Weapon(40, 5, 201),
        Exp(41, 4, 16, Yumi),
        Exp(42, 4, 16, Arch),
        Income(43, 5, 3),
        Exp(44, 5, 16, Heisi),
        Emeralds(45, 8, 300),
        Exp(46, 8, 30, King),
        Income(47, 7, 4),
        Cap(48, 5, 300),
        Emeralds(49, 7, 350),
        Cap(50, 7, 3),
        Exp(51, 7, 30, Taiho),
        Armour(52, 7, 203),
        Weapon(53, 8, 205),
        Exp(54, 8, 30, Faily),
        Cap(55, 8, 400),
        Exp(56, 8, 48, Uma),
    ];

    /// <summary>The thirteen kinds by unit index, in the order of the save store's unit prefixes.</summary>
    public static readonly IReadOnlyList<ExperienceTarget> ExperienceTargets =
        SaveKeys.UnitPrefixes.Select((prefix, i) =>
        {
            var kind = UnitCatalogue.ByKeyPrefix(prefix)!;
            return new ExperienceTarget(i, SaveKeys.UnitKey(prefix, UnitStat.Exp), kind.DisplayName, kind.ChangeUnit);
        }).ToArray();

    private static readonly FrozenDictionary<int, TownReward> ByTown = Rows.ToFrozenDictionary(r => r.Town);

    /// <summary>The row of a campaign town; null for any other number (0, 100 online).</summary>
    public static TownReward? Find(int town) => ByTown.GetValueOrDefault(town);

    /// <exception cref="ArgumentOutOfRangeException">No kind has this index.</exception>
    public static ExperienceTarget Target(int index) =>
        index >= 0 && index < ExperienceTargets.Count
            ? ExperienceTargets[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"unit indices run from 0 to {ExperienceTargets.Count - 1}");
}
