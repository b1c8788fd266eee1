using System.Collections.Frozen;
using System.Globalization;
using System.Text;
using Hyogen.Platform.Rendering;

namespace Hyogen.Data;

/// <summary>The marker groups of the campaign map. The tutorial town belongs to neither area and is always shown.</summary>
public enum MapArea
{
    Tutorial,

    /// <summary>The east (道東), open after the first win over the tutorial town.</summary>
    Doutou,

    /// <summary>The west, open after the first win over the mountain pass.</summary>
    Dousei,
}

/// <summary>
/// One campaign town. <see cref="Key"/> counts its conquests and also names its map marker and battle layout.
/// <see cref="Stars"/> is the strength shown (null shows "-"); <see cref="TownLv"/> is the strength fought, which
/// differs for the tutorial town and a few others.
/// </summary>
public sealed record Town(
    int Number,
    string Key,
    string Name,
    int? Stars,
    int TownLv,
    string? Description,
    bool DescriptionAfterStrength,
    string Bonus,
    MapArea Area)
{
    /// <summary>The marker's handler: the key with its first letter in upper case.</summary>
    public string TapHandler => char.ToUpperInvariant(Key[0]) + Key[1..];

    public string Layout => Key;

    public string CountLabel => CityCatalogue.ShortLabelTowns.Contains(Number) ? "攻略回数" : "攻略回数\u3000\u3000";

    public string StarsText => Stars is { } n ? new string('★', n) : "-";

    /// <summary>What the map's info box shows for this town after <paramref name="conquests"/> wins.</summary>
    public string InfoText(int conquests)
    {
        var text = new StringBuilder();
        text.Append(Name).Append("\n\n");
        if (Description is not null && !DescriptionAfterStrength)
        {
            text.Append(Description).Append('\n');
        }
        text.Append("兵力\u3000").Append(StarsText).Append('\n');
        if (Description is not null && DescriptionAfterStrength)
        {
            text.Append(Description).Append('\n');
        }
        text.Append("初回撃破ボーナス\n").Append(Bonus).Append('\n');
        text.Append(CountLabel).Append(conquests.ToString(CultureInfo.InvariantCulture));
        return text.ToString();
    }
}

/// <summary>Which marker groups the home start-up shows, and whether it preselects the tutorial town.</summary>
public readonly record struct AreaVisibility(bool ShowDoutou, bool ShowDousei, bool PreselectTutorialTown);

/// <summary>The layout a battle shows and the troop strength it fights with.</summary>
public readonly record struct BattleLayout(string Layout, int TownLv);

/// <summary>The 56 towns of the campaign map, with the online battle's layout beside them.</summary>
public static class CityCatalogue
{
    public const int TownCount = 56;
    public const int NoTown = 0;
    public const int TutorialTownNumber = 12;
    public const int WestGateTownNumber = 39;
    public const int OnlineTownNumber = 100;
    public const string OnlineLayout = "OnlineMap";

    public static readonly Color UnconqueredColour = new(1, 0, 0);
    public static readonly Color ConqueredColour = new(0, 0, 1);

    /// <summary>札幌, 北見 and 旭川 show their count label without the two wide spaces.</summary>
    public static readonly FrozenSet<int> ShortLabelTowns = new[] { 1, 18, 22 }.ToFrozenSet();

    // Number, key, name, stars shown, TownLv fought, description, description after the strength line, bonus, area.
    // The east is every town east of the Hidaka range, the Nissho pass (39) included: Tokachi, Kushiro, Nemuro and
    // Okhotsk; the west is the rest. The map tests check each town against that line on the map.
    public static readonly IReadOnlyList<Town> Towns =
    [
        new(1, "sapporo", "札幌", 10, 10, "言わずと知れた北海道代表の都市\n人口・戦力ともに最強を誇ります", false, "ミストルティン\n威力  14 重さ  3 ナイト特攻  20\n魔法防御  10 体力吸収  3", MapArea.Dousei),
        new(2, "tesikaga", "弟子屈", 1, 1, null, false, "ナイトExp 4", MapArea.Doutou),
        new(3, "simizu", "清水", null, 0, null, false, "ソルジャーExp 4", MapArea.Doutou),
        new(4, "sihoro", "士幌", null, 0, null, false, "ぎんの盾\n耐久  22  重さ  5", MapArea.Doutou),
        new(5, "abasiri", "網走", 4, 4, "オホーツク海に面した都市\n冬には流氷が見れる", false, "エメラルド 200", MapArea.Doutou),
        new(6, "muroran", "室蘭", 5, 5, "地球岬とトッカリショの間の岸壁は壮大で美しい光景が広がる", false, "最大Gold量 +400", MapArea.Dousei),
        new(7, "nemuro", "根室", 4, 4, "日本最東端の納沙布岬をはじめ\n壮大な大自然が広がる", false, "エメラルド 200", MapArea.Doutou),
        new(8, "wakkanai", "稚内", 7, 7, "日本最北端の都市\n海岸線沿いはとても美しい光景が広がる\nノシャップ岬と納沙布岬を間違えるととてつもない距離を移動しなくてはならない", false, "Gold増加量 +5", MapArea.Dousei),
        new(9, "akkesi", "厚岸", 1, 1, null, false, "バーバリアンExp 4", MapArea.Doutou),
        new(10, "bekkai", "別海", 1, 1, null, false, "最大Gold量 +200", MapArea.Doutou),
        new(11, "taiki", "大樹", null, 0, null, false, "魔法の盾\n耐久  10  重さ  3  魔法防御  5", MapArea.Doutou),
        new(12, SaveKeys.TutorialTown, "本別", null, -2, null, false, "斬鉄剣\n威力  3  重さ  2  ナイト特攻  10", MapArea.Tutorial),
        new(13, "asyoro", "足寄", null, 0, null, false, "アーチャーExp 4", MapArea.Doutou),
        new(14, "ikeda", "池田", null, 0, null, false, "エメラルド 50", MapArea.Doutou),
        new(15, "hiroo", "広尾", 1, 1, null, false, "バリスタExp 4", MapArea.Doutou),
        new(16, "urahoro", "浦幌", null, 0, null, false, "ぎんの剣  威力  7  重さ  2", MapArea.Doutou),
        new(17, "rikubetu", "陸別", 1, 1, "日本一寒い町、内陸の厳しい寒さの中でも群を抜いて冷え込む土地。真冬の晴れた朝は-35℃前後まで気温が下がる", false, "Gold増加量 +1", MapArea.Doutou),
        new(18, "kitami", "北見", 2, 2, null, false, "疾風剣\n威力  0  重さ - 10", MapArea.Doutou),
        new(19, "syari", "斜里", 2, 2, null, false, "ナイトExp 15", MapArea.Doutou),
        new(20, "rausu", "羅臼", 2, 2, null, false, "フェアリーExp 15", MapArea.Doutou),
        new(21, "hakodate", "函館", 8, 8, "北海道西南部の大都市\n夜景がとても美しい", false, "エメラルド 500", MapArea.Dousei),
        new(22, "asahikawa", "旭川", 5, 5, "北海道の内陸にある都市\n冬はとても寒く夏はとても暑い", false, "デゼールブレード\n威力 6 重さ 2 ナイト特攻 10 弓防御力 5", MapArea.Dousei),
        new(23, "obihiro", "帯広", 2, 2, "北海道十勝の中心都市\nなぜか５月にしばしば日本で一番気温が暑くなるが５月に雪も降る試される大地", false, "Gold増加量 +3", MapArea.Doutou),
        new(24, "kusiro", "釧路", 3, 3, "釧路湿原が近くにある都市\n海沿いなため夏でも涼しい", false, "Gold増加量 +3", MapArea.Doutou),
        new(25, "rumoi", "留萌", 6, 6, "天売・焼尻の島を目視できる\n海岸線に沈む夕日が美しい", false, "最大Gold量 +400", MapArea.Dousei),
        new(26, "sibetu", "標津", 2, 2, null, false, "勇気の剣\n威力 2 重さ 1 体力吸収 1", MapArea.Doutou),
        new(27, "sibecha", "標茶", 2, 2, null, false, "大砲Exp 4", MapArea.Doutou),
        new(28, "hamanaka", "浜中", 2, 2, null, false, "オリオン\n耐久 18 重さ 4 弓防御力 5", MapArea.Doutou),
        new(29, "siranuka", "白糠", 2, 2, null, false, "ウィザードExp 4", MapArea.Doutou),
        new(30, "bihoro", "美幌", 3, 3, null, false, "エメラルド 100", MapArea.Doutou),
        new(31, "saroma", "佐呂間", 3, 3, null, false, "太陽の盾\n耐久 15 重さ 5 体力吸収 1", MapArea.Doutou),
        new(32, "engaru", "遠軽", 3, 3, null, false, "最大Gold量 +200", MapArea.Doutou),
        new(33, "monbetu", "紋別", 3, 3, null, false, "Gold増加量 +3", MapArea.Doutou),
        new(34, "nayoro", "名寄", 4, 4, null, false, "セイジExp 12", MapArea.Dousei),
        new(35, "takikawa", "滝川", 4, 4, null, false, "忍者Exp 12", MapArea.Dousei),
        new(36, "hukagawa", "深川", 4, 4, null, false, "騎馬兵Exp 12", MapArea.Dousei),
        new(37, "asibetu", "芦別", 4, 4, null, false, "大盾\n耐久 20 重さ 6 大砲防御 10", MapArea.Dousei),
        new(38, "furano", "富良野", 4, 4, null, false, "ダインスレイブ\n威力 10\n重さ 4 ナイト特攻 10", MapArea.Dousei),
        new(39, SaveKeys.WestGateTown, "日勝峠", 5, 4, "日高山脈をまたぐとても険しい峠\n※ここを制圧すると西のエリアが解放されます", true, "疾風の腕輪\n耐久 0 重さ -18 弓防御力 3", MapArea.Doutou),
        new(40, "situgen", "釧路湿原", 5, 4, "とてつもなく広大な湿原地帯", true, "七星剣\n威力 5 重さ 2 Gold獲得 1", MapArea.Doutou),
        new(41, "sibe", "士別", 4, 4, null, false, "アーチャーExp 16", MapArea.Dousei),
        new(42, "haboro", "羽幌", 4, 4, null, false, "ソルジャーExp 16", MapArea.Dousei),
        new(43, "iwamizawa", "岩見沢", 5, 5, null, false, "Gold増加量 +3", MapArea.Dousei),
        new(44, "yubari", "夕張", 5, 5, null, false, "バリスタExp 16", MapArea.Dousei),
        new(45, "isikari", "石狩", 8, 8, null, false, "エメラルド 300", MapArea.Dousei),
        new(46, "titose", "千歳", 8, 8, null, false, "バトルキングExp 30", MapArea.Dousei),
        new(47, "tomakomai", "苫小牧", 7, 7, null, false, "Gold増加量 +4", MapArea.Dousei),
        new(48, "hidaka", "日高", 5, 5, null, false, "最大Gold量 +300", MapArea.Dousei),
        new(49, "otaru", "小樽", 7, 7, null, false, "エメラルド 350", MapArea.Dousei),
        new(50, "yoiti", "余市", 7, 7, null, false, "Gold増加量 +5", MapArea.Dousei),
        new(51, "iwanai", "岩内", 7, 7, null, false, "大砲 Exp 30", MapArea.Dousei),
        new(52, "kuchan", "倶知安", 7, 7, null, false, "サジタリウス\n耐久 25 重さ 4 弓防御力 10", MapArea.Dousei),
        new(53, "date", "伊達", 8, 7, null, false, "ファフニール\n※龍殺剣 威力 14 重さ 4 ドラゴン特攻 20", MapArea.Dousei),
        new(54, "noboribetu", "登別", 8, 7, null, false, "フェアリー Exp 30", MapArea.Dousei),
        new(55, "kuromatunai", "黒松内", 8, 7, null, false, "最大Gold量 +400", MapArea.Dousei),
        new(56, "osyamanbe", "長万部", 8, 7, null, false, "騎馬兵 Exp 48", MapArea.Dousei),
    ];

    private static readonly FrozenDictionary<int, Town> ByNumber = Towns.ToFrozenDictionary(t => t.Number);
    private static readonly FrozenDictionary<string, Town> ByKey = Towns.ToFrozenDictionary(t => t.Key, StringComparer.Ordinal);

    /// <summary>The town with this number, or null (0 is no town, 100 the online battle).</summary>
    public static Town? Find(int number) => ByNumber.GetValueOrDefault(number);

    /// <exception cref="ArgumentOutOfRangeException">No campaign town has this number.</exception>
    public static Town Get(int number) =>
        Find(number) ?? throw new ArgumentOutOfRangeException(nameof(number), number, $"campaign towns are numbered 1 to {TownCount}");

    public static Town? FindByKey(string key) => key is null ? null : ByKey.GetValueOrDefault(key);

    /// <summary>The layout and strength of a battle by its town number; null when no layout has that number.</summary>
    public static BattleLayout? BattleFor(int number) =>
        number == OnlineTownNumber ? new BattleLayout(OnlineLayout, 0)
        : Find(number) is { } town ? new BattleLayout(town.Layout, town.TownLv)
        : null;

    public static bool IsConquered(int conquests) => conquests >= 1;

    public static Color MarkerColour(int conquests) => IsConquered(conquests) ? ConqueredColour : UnconqueredColour;

    /// <summary>
    /// The home start-up's area rule, applied in order: the tutorial town unconquered hides both areas and
    /// preselects it; conquered opens the east; the pass conquered opens both, whatever came before.
    /// </summary>
    public static AreaVisibility Areas(int tutorialTownConquests, int westGateConquests)
    {
        var v = IsConquered(tutorialTownConquests)
            ? new AreaVisibility(ShowDoutou: true, ShowDousei: false, PreselectTutorialTown: false)
            : new AreaVisibility(ShowDoutou: false, ShowDousei: false, PreselectTutorialTown: true);
        if (IsConquered(westGateConquests))
        {
            v = v with { ShowDoutou = true, ShowDousei = true };
        }
        return v;
    }
}
