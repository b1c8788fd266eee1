namespace LayoutGen;

/// <summary>
/// Recipes of the drafted towns. TownLv is the town's troop strength; the terrain follows the place a little
/// (coasts on the sea side, marsh around the wetlands, snow inland, rock in the mountains, caves in a few
/// strong mountain towns). Change a seed to get a different draft of the same recipe.
/// </summary>
public static class Towns
{
    public static readonly IReadOnlyList<TownRecipe> Drafted =
    [
        // 1 sapporo: drawn by hand, see HandDesigns.
        new(2, "tesikaga", 1, 5831, Terrain.Lake),
        new(3, "simizu", 0, 3743, Terrain.Farmland),
        new(4, "sihoro", 0, 1655, Terrain.Farmland),
        new(5, "abasiri", 4, 9574, Terrain.DriftIce, Coast.North),
        new(6, "muroran", 5, 7486, Terrain.Mountain, Coast.South),
        new(7, "nemuro", 4, 5398, Terrain.Plain, Coast.North | Coast.South),
        new(8, "wakkanai", 7, 3314, Terrain.Plain, Coast.North), // 3310 and 3311 ran out of time far more often than their peers
        new(9, "akkesi", 1, 1222, Terrain.Marsh, Coast.South),
        new(10, "bekkai", 1, 9141, Terrain.Snow),
        new(11, "taiki", 0, 7053, Terrain.Plain, Coast.South),
        // 12 honbetu: drawn by hand, see HandDesigns.
        new(13, "asyoro", 0, 2877, Terrain.Snow),
        new(14, "ikeda", 0, 789, Terrain.River),
        new(15, "hiroo", 1, 8708, Terrain.Plain, Coast.South),
        new(16, "urahoro", 0, 6620, Terrain.Farmland, Coast.South),
        new(17, "rikubetu", 1, 4532, Terrain.DeepSnow),
        new(18, "kitami", 2, 2444, Terrain.Farmland),
        new(19, "syari", 2, 356, Terrain.Mountain, Coast.North),
        new(20, "rausu", 2, 8275, Terrain.Mountain, Coast.South),
        new(21, "hakodate", 8, 6192, Terrain.Mountain, Coast.North | Coast.South), // 6187 and 6189 closed the pass too well
        new(22, "asahikawa", 5, 4099, Terrain.River),
        new(23, "obihiro", 2, 2011, Terrain.Farmland),
        new(24, "kusiro", 3, 9930, Terrain.Marsh, Coast.South),
        new(25, "rumoi", 6, 7842, Terrain.Plain, Coast.West),
        new(26, "sibetu", 2, 5754, Terrain.Plain, Coast.North),
        new(27, "sibecha", 2, 3666, Terrain.Marsh),
        new(28, "hamanaka", 2, 1578, Terrain.Marsh, Coast.South),
        new(29, "siranuka", 2, 9497, Terrain.Plain, Coast.South),
        new(30, "bihoro", 3, 7409, Terrain.Lake),
        new(31, "saroma", 3, 5321, Terrain.Lake, Coast.North),
        new(32, "engaru", 3, 3233, Terrain.Mountain),
        new(33, "monbetu", 3, 1145, Terrain.DriftIce, Coast.North),
        new(34, "nayoro", 4, 9064, Terrain.DeepSnow),
        new(35, "takikawa", 4, 6976, Terrain.River),
        new(36, "hukagawa", 4, 4888, Terrain.Farmland),
        new(37, "asibetu", 4, 2800, Terrain.Mountain),
        new(38, "furano", 4, 712, Terrain.Farmland),
        // The pass and the wetland show five stars but fight at four: drafted as four-star towns they fell as fast
        // as those, so the enemy holds what a five-star town holds.
        new(39, "nissyo", 4, 8631, Terrain.Pass, EnemyLv: 5),
        new(40, "situgen", 4, 6543, Terrain.Marsh, EnemyLv: 5),
        new(41, "sibe", 4, 4455, Terrain.Snow),
        new(42, "haboro", 4, 2367, Terrain.Plain, Coast.West),
        new(43, "iwamizawa", 5, 279, Terrain.DeepSnow),
        new(44, "yubari", 5, 8198, Terrain.Mountain, Coast.None, Caves: 1),
        new(45, "isikari", 8, 6112, Terrain.River, Coast.North), // most drafts stall at the fords; 6110 fell once in eight
        new(46, "titose", 8, 4023, Terrain.Lake), // 4022 fell less than half as often as hakodate
        new(47, "tomakomai", 7, 1934, Terrain.Plain, Coast.South),
        new(48, "hidaka", 5, 9853, Terrain.Mountain, Coast.South, Caves: 1),
        new(49, "otaru", 7, 7765, Terrain.River, Coast.North),
        new(50, "yoiti", 7, 5678, Terrain.Plain, Coast.North), // 5677 ran out of time in half its battles
        new(51, "iwanai", 7, 3589, Terrain.Mountain, Coast.West),
        new(52, "kuchan", 7, 1501, Terrain.Snow, Coast.None, Caves: 1),
        new(53, "date", 7, 9420, Terrain.Lake, Coast.South),
        new(54, "noboribetu", 7, 7332, Terrain.Mountain, Coast.South, Caves: 1),
        new(55, "kuromatunai", 7, 5244, Terrain.Snow),
        new(56, "osyamanbe", 7, 3156, Terrain.Plain, Coast.South),
    ];

    /// <summary>Every town number with its layout name, in town order.</summary>
    public static IEnumerable<(int No, string Name, int TownLv)> All() =>
        Drafted.Select(r => (r.No, r.Name, r.TownLv)).Append((1, "sapporo", 10)).Append((12, "honbetu", -2)).OrderBy(t => t.Item1);
}
