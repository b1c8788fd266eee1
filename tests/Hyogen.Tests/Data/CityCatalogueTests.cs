/*
 * Pins the table of towns and the rules that depend on it: lookup, battle layout, information
 * text, marker colour and the opening of the map's areas. Selected rows are compared field by
 * field, while numbering, keys and the link between stars and level are checked over the whole
 * table. The progress counts are passed in as arguments, so no saved game is needed and the tests
 * do not depend on their order.
 */
using Hyogen.Data;
using Hyogen.Platform.Rendering;

namespace Hyogen.Tests.Data;

public class CityCatalogueTests
{
    [Fact]
    public void Fifty_six_towns_numbered_one_to_fifty_six_with_unique_keys()
    {
        // Compares the sequence and not just the set, so the towns must also be listed in
        // ascending order.
        Assert.Equal(Enumerable.Range(1, 56), CityCatalogue.Towns.Select(t => t.Number));
        Assert.Equal(56, CityCatalogue.Towns.Select(t => t.Key).Distinct(StringComparer.Ordinal).Count());
        Assert.All(CityCatalogue.Towns, t => Assert.Equal(t.Key, t.Key.ToLowerInvariant()));
        // Numbers outside the table give null. That includes 100, although BattleFor accepts it
        // for the online field.
        Assert.Null(CityCatalogue.Find(0));
        Assert.Null(CityCatalogue.Find(100));
        Assert.Null(CityCatalogue.Find(57));
    }

    [Theory]
    [InlineData(1, "sapporo", "札幌", "Sapporo", 10, 10)]
    [InlineData(2, "tesikaga", "弟子屈", "Tesikaga", 1, 1)]
    [InlineData(3, "simizu", "清水", "Simizu", null, 0)]
    [InlineData(12, "honbetu", "本別", "Honbetu", null, -2)]
    [InlineData(16, "urahoro", "浦幌", "Urahoro", null, 0)]
    [InlineData(22, "asahikawa", "旭川", "Asahikawa", 5, 5)]
    [InlineData(25, "rumoi", "留萌", "Rumoi", 6, 6)]
    [InlineData(39, "nissyo", "日勝峠", "Nissyo", 5, 4)]
    [InlineData(40, "situgen", "釧路湿原", "Situgen", 5, 4)]
    [InlineData(45, "isikari", "石狩", "Isikari", 8, 8)]
    [InlineData(52, "kuchan", "倶知安", "Kuchan", 7, 7)]
    [InlineData(53, "date", "伊達", "Date", 8, 7)]
    [InlineData(56, "osyamanbe", "長万部", "Osyamanbe", 8, 7)]
    public void Town_rows(int number, string key, string name, string handler, int? stars, int townLv)
    {
        var town = CityCatalogue.Get(number);
        Assert.Equal((key, name, handler, stars, townLv), (town.Key, town.Name, town.TapHandler, town.Stars, town.TownLv));
        // Both lookups must return the same object, not an equal copy.
        Assert.Same(town, CityCatalogue.FindByKey(key));
        // The layout carries the town's key and its level, not its stars: town 53 has eight stars
        // but goes into battle at level 7.
        Assert.Equal(new BattleLayout(key, townLv), CityCatalogue.BattleFor(number));
    }

    [Fact]
    public void TownLv_equals_the_stars_except_tutorial_pass_marsh_and_the_last_four()
    {
        foreach (var t in CityCatalogue.Towns)
        {
            // The arms are the exceptions, and the last one is the rule, where a town without
            // stars counts as 0. Town 52 reaches its 7 through its own seven stars, while 53 to 56
            // are set to 7 whatever their stars say.
            int expected = t.Number switch
            {
                12 => -2,
                39 or 40 => 4,
                >= 53 => 7,
                _ => t.Stars ?? 0,
            };
            Assert.Equal(expected, t.TownLv);
        }
    }

    /// <summary>
    /// A null layout in a row means that BattleFor must return null rather than a layout without a
    /// name.
    /// </summary>
    [Theory]
    [InlineData(100, "OnlineMap", 0)]
    [InlineData(0, null, 0)]
    [InlineData(57, null, 0)]
    [InlineData(-1, null, 0)]
    public void Battle_layout_for_online_and_unknown_numbers(int number, string? layout, int townLv) =>
        Assert.Equal(layout is null ? null : new BattleLayout(layout, townLv), CityCatalogue.BattleFor(number));

    /// <summary>
    /// The text is compared to the character, including spacing that differs between towns: 1 and
    /// 18 put the count straight after its label, while the others here have two full-width spaces
    /// before it. A town without stars shows a dash, as 12 does, and a description, where there is
    /// one, may stand before or after the strength line.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "札幌\n\n言わずと知れた北海道代表の都市\n人口・戦力ともに最強を誇ります\n兵力\u3000★★★★★★★★★★\n初回撃破ボーナス\nミストルティン\n威力  14 重さ  3 ナイト特攻  20\n魔法防御  10 体力吸収  3\n攻略回数0")]
    [InlineData(2, 3, "弟子屈\n\n兵力\u3000★\n初回撃破ボーナス\nナイトExp 4\n攻略回数\u3000\u30003")]
    [InlineData(12, 0, "本別\n\n兵力\u3000-\n初回撃破ボーナス\n斬鉄剣\n威力  3  重さ  2  ナイト特攻  10\n攻略回数\u3000\u30000")]
    [InlineData(18, 1, "北見\n\n兵力\u3000★★\n初回撃破ボーナス\n疾風剣\n威力  0  重さ - 10\n攻略回数1")]
    [InlineData(39, 2, "日勝峠\n\n兵力\u3000★★★★★\n日高山脈をまたぐとても険しい峠\n※ここを制圧すると西のエリアが解放されます\n初回撃破ボーナス\n疾風の腕輪\n耐久 0 重さ -18 弓防御力 3\n攻略回数\u3000\u30002")]
    [InlineData(40, 0, "釧路湿原\n\n兵力\u3000★★★★★\nとてつもなく広大な湿原地帯\n初回撃破ボーナス\n七星剣\n威力 5 重さ 2 Gold獲得 1\n攻略回数\u3000\u30000")]
    [InlineData(53, 12, "伊達\n\n兵力\u3000★★★★★★★★\n初回撃破ボーナス\nファフニール\n※龍殺剣 威力 14 重さ 4 ドラゴン特攻 20\n攻略回数\u3000\u300012")]
    public void Info_text_shows_description_strength_bonus_and_count(int number, int count, string text) =>
        Assert.Equal(text, CityCatalogue.Get(number).InfoText(count));

    [Fact]
    public void Town_two_shows_six_lines()
    {
        // The name, an empty line, the strength, the bonus heading, the bonus and the count. The
        // empty line is part of the layout, so the split must keep it.
        var lines = CityCatalogue.Get(2).InfoText(0).Split('\n');
        Assert.Equal(6, lines.Length);
        Assert.Equal("", lines[1]);
    }

    /// <summary>
    /// A null description is expected as null and not as an empty string.
    /// </summary>
    [Theory]
    [InlineData(5, "オホーツク海に面した都市\n冬には流氷が見れる", "エメラルド 200")]
    [InlineData(8, "日本最北端の都市\n海岸線沿いはとても美しい光景が広がる\nノシャップ岬と納沙布岬を間違えるととてつもない距離を移動しなくてはならない", "Gold増加量 +5")]
    [InlineData(17, "日本一寒い町、内陸の厳しい寒さの中でも群を抜いて冷え込む土地。真冬の晴れた朝は-35℃前後まで気温が下がる", "Gold増加量 +1")]
    [InlineData(23, "北海道十勝の中心都市\nなぜか５月にしばしば日本で一番気温が暑くなるが５月に雪も降る試される大地", "Gold増加量 +3")]
    [InlineData(38, null, "ダインスレイブ\n威力 10\n重さ 4 ナイト特攻 10")]
    [InlineData(42, null, "ソルジャーExp 16")]
    [InlineData(50, null, "Gold増加量 +5")]
    [InlineData(51, null, "大砲 Exp 30")]
    [InlineData(56, null, "騎馬兵 Exp 48")]
    public void Descriptions_and_bonus_texts(int number, string? description, string bonus)
    {
        var town = CityCatalogue.Get(number);
        Assert.Equal((description, bonus), (town.Description, town.Bonus));
    }

    /// <summary>
    /// The colour depends on whether the count is above zero, so a negative count is red like zero,
    /// and a second victory changes nothing.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 0, 0)]
    [InlineData(0, 1, 0, 0)]
    [InlineData(1, 0, 0, 1)]
    [InlineData(2, 0, 0, 1)]
    public void Marker_is_red_until_conquered_then_blue(int count, float r, float g, float b) =>
        Assert.Equal(new Color(r, g, b), CityCatalogue.MarkerColour(count));

    /// <summary>
    /// Nissyo opens both areas even when honbetu is 0, whereas honbetu alone opens the east. The
    /// preselection follows honbetu alone, so in the last row it stays on with both areas open.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false, true)]
    [InlineData(1, 0, true, false, false)]
    [InlineData(5, 0, true, false, false)]
    [InlineData(1, 1, true, true, false)]
    [InlineData(0, 1, true, true, true)]
    public void Areas_open_in_order(int honbetu, int nissyo, bool east, bool west, bool preselect) =>
        Assert.Equal(new AreaVisibility(east, west, preselect), CityCatalogue.Areas(honbetu, nissyo));

    [Fact]
    public void Tutorial_town_is_in_no_area_and_the_pass_opens_with_the_east()
    {
        // Compares the full list of numbers, so a second town put into the tutorial area would
        // fail.
        Assert.Equal([12], CityCatalogue.Towns.Where(t => t.Area == MapArea.Tutorial).Select(t => t.Number));
        Assert.Equal(MapArea.Doutou, CityCatalogue.Get(CityCatalogue.WestGateTownNumber).Area);
    }
}
