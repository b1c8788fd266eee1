/*
 * Checks how a battle ends: which side's bases are gone, what reward is saved, and what the result
 * dialog shows. ResultBattle builds a scanned battle on a ScriptedRandom, swaps base tiles with
 * CaptureAll, and the tests then call Map.Lose, the check that settles victories as well as
 * defeats. Draws are queued with Then before that check, in the order the game asks for them, and
 * Asked shows afterwards which ranges were requested. Most tests finish in AssertEnded, which
 * holds the state shared by the ending dialogs.
 */
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform.Audio;
using Hyogen.Platform.Randomness;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Store;
using Hyogen.Platform.Tiles;

namespace Hyogen.Tests.Battle;

/// <summary>A seeded source whose next draws a test can fix; it refuses a fixed value outside the range asked.</summary>
internal sealed class ScriptedRandom(ulong seed) : IRandom
{
    /// <summary>
    /// Takes over as soon as the script is empty, so a test fixes the draws it cares about and the
    /// later ones stay repeatable for the same seed.
    /// </summary>
    private readonly SeededRandom rest = new(seed);
    private readonly Queue<int> script = new();

    /// <summary>The ranges of the scripted draws, in order.</summary>
    public List<(int Min, int Max)> Asked { get; } = [];

    /// <summary>
    /// Appends to the queue, so several calls line up one after the other: Then(1, 50) followed by
    /// Then(14) answers three draws.
    /// </summary>
    public void Then(params int[] values)
    {
        foreach (var v in values)
        {
            script.Enqueue(v);
        }
    }

    /// <summary>
    /// Values queued but not yet drawn; zero after a check proves that the game made at least as
    /// many draws as were scripted.
    /// </summary>
    public int Pending => script.Count;

    public int Range(int minInclusive, int maxExclusive)
    {
        // A draw made with an empty script is not recorded, so Asked lists scripted draws and says
        // nothing about those that came after them.
        if (script.Count == 0)
        {
            return rest.Range(minInclusive, maxExclusive);
        }
        Asked.Add((minInclusive, maxExclusive));
        var v = script.Dequeue();
        // InRange includes both ends while the range asked excludes its maximum, hence the minus
        // one: for (0, 10) a scripted 9 passes and 10 fails the test.
        Assert.InRange(v, minInclusive, maxExclusive - 1);
        return v;
    }

    /// <summary>
    /// Bypasses the script: a float draw neither uses up a queued value nor appears in Asked.
    /// </summary>
    public float Value() => rest.Value();
}

/// <summary>A scanned battle whose bases a test hands from one side to the other before running the check.</summary>
internal sealed class ResultBattle
{
    /// <summary>
    /// Random has to exist before the harness, which receives it. The seed is fixed so that
    /// unscripted draws repeat from run to run. The online tests pass town 0 and choose their role
    /// with onlinePlayer, 1 for the creator and 0 for the joiner.
    /// </summary>
    public ResultBattle(int town, Action<ISaveStore>? prepare = null, bool online = false, int onlinePlayer = 1)
    {
        Random = new ScriptedRandom(11);
        Battle = new BattleHarness(town, prepare, online, onlinePlayer, Random).Scanned();
    }

    public ScriptedRandom Random { get; }
    public BattleHarness Battle { get; }
    public map Map => Battle.Map;
    public BattleHud Hud => Battle.Hud;
    public MemorySaveStore Store => Battle.Store;
    public int Int(string key, int fallback = 0) => Store.GetInt(key, fallback);

    /// <summary>
    /// Counts over the whole life of the device, so a test that wants an exact number must take a
    /// reading first and compare the difference.
    /// </summary>
    public int LareCount => ((SilentAudioDevice)Battle.Engine.AudioDevice).Played.Count(c => c == Map.Lare.Clip);

    /// <summary>Every castle, house and pub of the enemy goes to the player (side 1) or the other way (side 0).</summary>
    public ResultBattle CaptureAll(int toSide)
    {
        // Works on the three pairs that decide a battle; farms and caves keep their owner. A side
        // other than 0 or 1 changes nothing.
        var t = Map.Tiles;
        var pairs = new (TileAsset Enemy, TileAsset Player)[] { (t.Esiro, t.Psiro), (t.Tie, t.Pie), (t.Tpub, t.Ppub) };
        var layer = Map.Objmap!;
        // ToArray takes a snapshot, because SetTile changes the layer while the loop runs. The
        // tile compared is the one from the snapshot, so a cell just handed over is not handed
        // back.
        foreach (var (cell, tile) in layer.FilledCells().ToArray())
        {
            foreach (var (enemy, player) in pairs)
            {
                if (toSide == 1 && tile == enemy)
                {
                    layer.SetTile(cell, player);
                }
                if (toSide == 0 && tile == player)
                {
                    layer.SetTile(cell, enemy);
                }
            }
        }
        return this;
    }

    /// <summary>
    /// Map.Lose is the check for both outcomes: with the enemy's bases gone it grants the victory.
    /// Calling it again later runs a further check on the same battle.
    /// </summary>
    public ResultBattle Win()
    {
        CaptureAll(1);
        Map.Lose();
        return this;
    }

    /// <summary>
    /// Slots are numbered from 1 to SlotCount. A slot holding 0 counts as empty, so item must be
    /// non-zero for the inventory to be full.
    /// </summary>
    public void FillSlots(ItemFamily family, int item = 1)
    {
        for (var s = 1; s <= SaveKeys.SlotCount; s++)
        {
            Store.SetInt(SaveKeys.Slot(family, s), item);
        }
    }

    /// <summary>
    /// An ended battle locks the field and leaves the return button as the way out. ExitBt and
    /// exitBt are two controls that differ in case alone: the first opens the leave dialog, the
    /// second is the cross shown during placement. Both must be hidden, together with the hint
    /// text.
    /// </summary>
    public void AssertEnded(string text)
    {
        Assert.Equal(text, Hud.InfoText.Text);
        Assert.True(Map.GamenLockBool);
        Assert.True(Hud.InfoGamen.ActiveSelf);
        Assert.True(Hud.ReturnBt.Object.ActiveSelf);
        Assert.False(Hud.ExitBt.Object.ActiveSelf);
        Assert.False(Hud.CancelBt.Object.ActiveSelf);
        Assert.False(Map.InfoExitBt.Object.ActiveSelf);
        Assert.False(Hud.cauntionText.Enabled);
        Assert.False(Hud.exitBt.Object.ActiveSelf);
    }
}

public class ResultTests
{
    /// <summary>
    /// The gain is embedded between two fixed texts, so a comparison with it checks the whole
    /// sentence, including the number or item name.
    /// </summary>
    private static string Won(string gain) => map.ConqueredText + gain + map.GainedText;

    /// <summary>
    /// Columns: town, key of its conquest count, strength, key the reward is saved under, amount
    /// added, text shown. For "w1" and "d1" the amount is an item number landing in an empty first
    /// slot, so 0 + 303 reads 303; for the other keys it is added to the running value.
    /// </summary>
    [Theory]
    [InlineData(1, "sapporo", 10, "w1", 303, "ミストルティン")]
    [InlineData(2, "tesikaga", 1, "knightExp", 4, "ナイト4EXP")]
    [InlineData(3, "simizu", 0, "heisiExp", 4, "ソルジャー4EXP")]
    [InlineData(4, "sihoro", 0, "d1", 11, "ぎんの盾")]
    [InlineData(5, "abasiri", 4, "eme", 200, "エメラルド200")]
    [InlineData(6, "muroran", 5, "maxgold", 400, "最大Gold+400")]
    [InlineData(7, "nemuro", 4, "eme", 200, "エメラルド200")]
    [InlineData(8, "wakkanai", 7, "ADDGold", 5, "Gold増加量+5")]
    [InlineData(9, "akkesi", 1, "baExp", 4, "バーバリアン4EXP")]
    [InlineData(10, "bekkai", 1, "maxgold", 200, "最大Gold+200")]
    [InlineData(11, "taiki", 0, "d1", 101, "魔法の盾")]
    [InlineData(12, "honbetu", 0, "w1", 101, "斬鉄剣")]
    [InlineData(13, "asyoro", 0, "yumiExp", 4, "アーチャー4EXP")]
    [InlineData(14, "ikeda", 0, "eme", 50, "エメラルド50")]
    [InlineData(15, "hiroo", 1, "archExp", 4, "バリスタ4EXP")]
    [InlineData(16, "urahoro", 0, "w1", 10, "ぎんの剣")]
    [InlineData(17, "rikubetu", 1, "ADDGold", 1, "Gold増加量+1")]
    [InlineData(18, "kitami", 2, "w1", 107, "疾風剣")]
    [InlineData(19, "syari", 2, "knightExp", 15, "ナイト15EXP")]
    [InlineData(20, "rausu", 2, "failyExp", 15, "フェアリー15EXP")]
    [InlineData(21, "hakodate", 8, "eme", 500, "エメラルド500")]
    [InlineData(22, "asahikawa", 5, "w1", 202, "デゼールブレード")]
    [InlineData(23, "obihiro", 2, "ADDGold", 3, "Gold増加量+3")]
    [InlineData(24, "kusiro", 3, "ADDGold", 3, "Gold増加量+3")]
    [InlineData(25, "rumoi", 6, "maxgold", 400, "最大Gold+400")]
    [InlineData(26, "sibetu", 2, "w1", 106, "勇気の剣")]
    [InlineData(27, "sibecha", 2, "taihoExp", 4, "大砲4EXP")]
    [InlineData(28, "hamanaka", 2, "d1", 108, "オリオン")]
    [InlineData(29, "siranuka", 2, "wizExp", 4, "ウィザード4EXP")]
    [InlineData(30, "bihoro", 3, "eme", 100, "エメラルド100")]
    [InlineData(31, "saroma", 3, "d1", 102, "太陽の盾")]
    [InlineData(32, "engaru", 3, "maxgold", 200, "最大Gold+200")]
    [InlineData(33, "monbetu", 3, "ADDGold", 3, "Gold増加量+3")]
    [InlineData(34, "nayoro", 4, "seijiExp", 12, "セイジ12EXP")]
    [InlineData(35, "takikawa", 4, "ninjaExp", 12, "忍者12EXP")]
    [InlineData(36, "hukagawa", 4, "umaExp", 12, "騎馬兵12EXP")]
    [InlineData(37, "asibetu", 4, "d1", 103, "大盾")]
    [InlineData(38, "furano", 4, "w1", 104, "ダインスレイブ")]
    [InlineData(39, "nissyo", 5, "d1", 201, "疾風の腕輪")]
    [InlineData(40, "situgen", 5, "w1", 201, "七星剣")]
    [InlineData(41, "sibe", 4, "yumiExp", 16, "アーチャー16EXP")]
    [InlineData(42, "haboro", 4, "archExp", 16, "バリスタ16EXP")]
    [InlineData(43, "iwamizawa", 5, "ADDGold", 3, "Gold増加量+3")]
    [InlineData(44, "yubari", 5, "heisiExp", 16, "ソルジャー16EXP")]
    [InlineData(45, "isikari", 8, "eme", 300, "エメラルド300")]
    [InlineData(46, "titose", 8, "kingExp", 30, "バトルキング30EXP")]
    [InlineData(47, "tomakomai", 7, "ADDGold", 4, "Gold増加量+4")]
    [InlineData(48, "hidaka", 5, "maxgold", 300, "最大Gold+300")]
    [InlineData(49, "otaru", 7, "eme", 350, "エメラルド350")]
    [InlineData(50, "yoiti", 7, "maxgold", 3, "最大Gold+3")]
    [InlineData(51, "iwanai", 7, "taihoExp", 30, "大砲30EXP")]
    [InlineData(52, "kuchan", 7, "d1", 203, "サジタリウス")]
    [InlineData(53, "date", 8, "w1", 205, "ファフニール")]
    [InlineData(54, "noboribetu", 8, "failyExp", 30, "フェアリー30EXP")]
    [InlineData(55, "kuromatunai", 8, "maxgold", 400, "最大Gold+400")]
    [InlineData(56, "osyamanbe", 8, "umaExp", 48, "騎馬兵48EXP")]
    public void The_first_conquest_of_each_town_grants_exactly_its_bonus(int town, string countKey, int strength, string key, int gain, string shown)
    {
        // A fresh store has no entry for many keys, and some, such as a gold limit, may start
        // above zero. Reading before and after with the key's own default makes the difference
        // equal the gain.
        var fallback = SaveDefaults.Of(key).Int;
        var b = new ResultBattle(town);
        var before = b.Int(key, fallback);
        // The one scripted draw sets the advertisement price, 20 + 3 = 23 below; the first bonus
        // itself comes from the table without a draw from the script.
        b.Random.Then(3);
        b.Win();

        Assert.Equal(before + gain, b.Int(key, fallback));
        Assert.Equal(1, b.Int(countKey));
        Assert.Equal(strength, b.Map.TownLv);
        b.AssertEnded(Won(shown));
        Assert.Equal(23, b.Int(SaveKeys.AdsPrice));
        Assert.Equal(10, b.Int(SaveKeys.DailyUnitPrice));
        Assert.Equal([(0, 10)], b.Random.Asked);
        // Straight after an offline win HaitiBool is true, whereas the online endings and the
        // offline defeat tested further down leave it false.
        Assert.True(b.Map.HaitiBool);
        // A lower bound, since the clip may also have been played before the win.
        Assert.True(b.LareCount >= 1);
    }

    [Fact]
    public void The_table_keeps_the_strength_of_the_reward_apart_from_the_strength_fought()
    {
        // Rows must be in town order without gaps and carry the same keys as the city catalogue in
        // the same sequence.
        Assert.Equal(56, RewardTable.Rows.Count);
        Assert.Equal(Enumerable.Range(1, 56), RewardTable.Rows.Select(r => r.Town));
        Assert.Equal(CityCatalogue.Towns.Select(t => t.Key), RewardTable.Rows.Select(r => r.Key));
        // Lists the towns whose reward strength differs from the catalogue's. Changing either
        // table so that another town differs, or one of these seven agrees, fails here.
        var differing = RewardTable.Rows.Where(r => r.Strength != CityCatalogue.Get(r.Town).TownLv).Select(r => r.Town);
        Assert.Equal([12, 39, 40, 53, 54, 55, 56], differing);
        // An item reward stores an item number in Value, which must exist in the catalogue of its
        // own family, as weapon and armour are looked up separately.
        Assert.All(RewardTable.Rows.Where(r => r.Kind is RewardKind.Weapon or RewardKind.Armour),
            r => Assert.NotNull(ItemCatalogue.Find(r.Kind == RewardKind.Weapon ? ItemFamily.Weapon : ItemFamily.Armour, r.Value)));
    }

    /// <summary>
    /// The emerald rows fit g * (strength + 1) / 10 rounded down: strength 10 gives 99 * 11 / 10 =
    /// 108, strength 0 gives 99 / 10 = 9. The experience rows fit 2 * (strength + 1), so 22 and 2.
    /// An item is the draw plus one: 0 gives item 1 and 14 gives item 15.
    /// </summary>
    [Theory]
    // town, kind drawn, g, item or unit drawn (-1: none), gain shown, key, value after
    [InlineData(1, 0, 99, -1, "エメラルド108", "eme", 108)]
    [InlineData(3, 0, 99, -1, "エメラルド9", "eme", 9)]
    [InlineData(3, 0, 0, -1, "エメラルド0", "eme", 0)]
    [InlineData(1, 1, 50, 0, "こんぼう", "w1", 1)]
    [InlineData(1, 1, 50, 14, "ぎんの大剣", "w1", 15)]
    [InlineData(1, 2, 50, 14, "プロテクトアーマー", "d1", 15)]
    [InlineData(1, 3, 50, 12, "大砲22EXP", "taihoExp", 22)]
    [InlineData(3, 3, 50, 0, "ソルジャー2EXP", "heisiExp", 2)]
    public void A_later_conquest_draws_a_random_reward_and_never_the_bonus(int town, int kind, int g, int third, string shown, string key, int gain)
    {
        // A saved count of 1 makes this the second conquest, which is what switches from the fixed
        // bonus to the random reward.
        var b = new ResultBattle(town, s => s.SetInt(CityCatalogue.Get(town).Key, 1));
        // Starts at neither 10 nor a value from 20 to 29, so the 10 expected below shows that a
        // later conquest resets the price without a draw.
        b.Store.SetInt(SaveKeys.AdsPrice, 44);
        // The order matters: kind first, then g, which is drawn even when the reward is an item,
        // then the item or unit. Emeralds need no third draw.
        b.Random.Then(kind, g);
        if (third >= 0)
        {
            b.Random.Then(third);
        }
        b.Win();

        Assert.Equal(gain, b.Int(key));
        Assert.Equal(2, b.Int(CityCatalogue.Get(town).Key));
        b.AssertEnded(Won(shown));
        Assert.Equal(10, b.Int(SaveKeys.AdsPrice));
        Assert.Equal(10, b.Int(SaveKeys.DailyUnitPrice));
        var ranges = new List<(int, int)> { (0, 4), (0, 100) };
        if (third >= 0)
        {
            // Kind 3 picks among 13 units, kinds 1 and 2 among 15 items.
            ranges.Add(kind == 3 ? (0, 13) : (0, 15));
        }
        Assert.Equal(ranges, b.Random.Asked);
        Assert.Equal(0, b.Random.Pending);
        // Town 1's fixed bonus would put 303 into the first weapon slot, so an empty slot shows it
        // was not granted alongside the random reward.
        if (key != "w1")
        {
            Assert.Equal(0, b.Int("w1"));
        }
    }

    [Fact]
    public void Experience_shows_the_unit_it_went_to_and_other_rewards_show_no_picture()
    {
        // Town 2 pays knight experience, so the check itself sets ChangeUnit to 3 and the picture
        // follows from it.
        var b = new ResultBattle(2).Win();
        Assert.Equal(3, b.Map.ChangeUnit);
        Assert.True(b.Hud.InfoPicture.Object.ActiveSelf);
        Assert.Equal("knight.p.walk.0", b.Hud.InfoPicture.Sprite);

        var c = new ResultBattle(1);
        // A unit left selected from before must not lend its picture to a reward that is no
        // experience; 4 is set so that the 0 afterwards proves a reset.
        c.Map.ChangeUnit = 4;
        c.Win();
        Assert.Equal(0, c.Map.ChangeUnit);
        Assert.False(c.Hud.InfoPicture.Object.ActiveSelf);
    }

    /// <summary>
    /// The emeralds fit item number * (strength + 1) / 10 rounded down: 303 * 11 / 10 = 333 and 15
    /// * 11 / 10 = 16 for town 1, 11 * 1 / 10 = 1 for town 4.
    /// </summary>
    [Theory]
    // town, family full, first conquest?, draws after the kind, emeralds expected
    [InlineData(1, ItemFamily.Weapon, true, new int[0], 333)]
    [InlineData(1, ItemFamily.Armour, false, new[] { 2, 50, 14 }, 16)]
    [InlineData(4, ItemFamily.Armour, true, new int[0], 1)]
    public void A_full_inventory_turns_the_item_into_emeralds(int town, ItemFamily family, bool first, int[] draws, int emeralds)
    {
        var b = new ResultBattle(town, s =>
        {
            // A balance of 7 tells adding from overwriting.
            s.SetInt(SaveKeys.Emeralds, 7);
            if (!first)
            {
                s.SetInt(CityCatalogue.Get(town).Key, 3);
            }
        });
        // Item 2 in every slot lets the test see below that the reward replaced none of them.
        b.FillSlots(family, 2);
        b.Random.Then(draws);
        b.Win();

        Assert.Equal(7 + emeralds, b.Int(SaveKeys.Emeralds));
        Assert.All(Enumerable.Range(1, 10), s => Assert.Equal(2, b.Int(SaveKeys.Slot(family, s))));
        b.AssertEnded(Won("エメラルド" + emeralds));
    }

    [Fact]
    public void Items_go_into_the_first_hole_and_leave_the_other_slots_alone()
    {
        var b = new ResultBattle(1);
        // Two holes among full slots: the lower one, slot 4, must take the sword, and slot 9 must
        // stay empty.
        b.FillSlots(ItemFamily.Weapon, 5);
        b.Store.SetInt("w4", 0);
        b.Store.SetInt("w9", 0);
        b.Win();
        Assert.Equal(303, b.Int("w4"));
        Assert.Equal(0, b.Int("w9"));
        Assert.Equal(5, b.Int("w3"));
    }

    [Fact]
    public void The_tutorial_town_grants_its_sword_once_and_then_nothing()
    {
        var b = new ResultBattle(map.TutorialTown);
        // One frame puts the hint up, without which its absence after the win would prove nothing.
        b.Battle.Host.Frame();
        Assert.True(b.Hud.cauntionText.Enabled);
        b.Win();
        // Several frames run so that a hint switched on again by the per-frame tutorial code would
        // be noticed.
        b.Battle.Host.Frames(3);
        Assert.Equal(1, b.Int(SaveKeys.GameStart));
        Assert.True(b.Hud.YubiMark.ActiveSelf);
        // The last hint of the battle does not stay up behind the result.
        Assert.False(b.Hud.cauntionText.Enabled);
        Assert.Equal(101, b.Int("w1"));
        b.AssertEnded(Won("斬鉄剣"));

        // With a count of 1 the town is already conquered. Each value is set to something
        // recognisable, so the checks below show that the repeat raises the count to 2 and leaves
        // emeralds, prices and GameStart alone.
        var again = new ResultBattle(map.TutorialTown, s =>
        {
            s.SetInt(SaveKeys.TutorialTown, 1);
            s.SetInt(SaveKeys.GameStart, 3);
            s.SetInt(SaveKeys.Emeralds, 40);
            s.SetInt(SaveKeys.AdsPrice, 77);
            s.SetInt(SaveKeys.DailyUnitPrice, 88);
        });
        // The reading before the win makes the exact comparison of one more play possible.
        var lare = again.LareCount;
        again.Win();
        again.AssertEnded(map.TutorialAgainText);
        Assert.Equal(2, again.Int(SaveKeys.TutorialTown));
        Assert.Equal(3, again.Int(SaveKeys.GameStart));
        Assert.Equal(40, again.Int(SaveKeys.Emeralds));
        Assert.Equal(0, again.Int("w1"));
        Assert.Equal(77, again.Int(SaveKeys.AdsPrice));
        Assert.Equal(88, again.Int(SaveKeys.DailyUnitPrice));
        Assert.Equal(lare + 1, again.LareCount);
        Assert.Empty(again.Random.Asked);
    }

    [Theory]
    // role (1 creator, 0 joiner), side the bases go to, won?
    [InlineData(1, 1, true)]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    public void Online_each_role_wins_on_its_opponents_count_and_loses_on_its_own(int role, int toSide, bool won)
    {
        // Role and side are equal in the winning rows: the creator owns side 1, the joiner side 0.
        // The 5 emeralds separate a victory that pays an item from a defeat.
        var b = new ResultBattle(0, s => s.SetInt(SaveKeys.Emeralds, 5), online: true, onlinePlayer: role);
        // Draws in order: kind, item, advertisement price. Kind 7 gives armour, item 7 gives 101 +
        // 7 = 108, and 4 gives the price 20 + 4 = 24.
        b.Random.Then(7, 7, 4);
        b.CaptureAll(toSide);
        b.Map.Lose();

        if (won)
        {
            Assert.Equal(108, b.Int("d1"));
            Assert.Equal(5, b.Int(SaveKeys.Emeralds));
            b.AssertEnded(Won("オリオン"));
            Assert.Equal(ItemCatalogue.RareColour, b.Hud.InfoText.Color);
            Assert.Equal(24, b.Int(SaveKeys.AdsPrice));
            Assert.Equal([(0, 10), (0, 8), (0, 10)], b.Random.Asked);
            // An online victory must not count as the conquest of a town.
            Assert.All(SaveKeys.TownKeys, k => Assert.Equal(0, b.Int(k)));
        }
        else
        {
            // The loser is paid 10 emeralds on top of the 5 held.
            Assert.Equal(15, b.Int(SaveKeys.Emeralds));
            b.AssertEnded(map.OnlineDefeatText);
            Assert.Equal(0, b.Int("d1"));
        }
        Assert.False(b.Map.HaitiBool);
    }

    /// <summary>
    /// Kind draws 4 and 5 are neighbours on either side of the border between weapon and armour.
    /// </summary>
    [Theory]
    [InlineData(1, 4, "w1", 101)]
    [InlineData(0, 5, "d1", 101)]
    public void Online_a_victory_runs_again_on_every_later_change_of_side(int role, int kindDraw, string slot, int item)
    {
        var b = new ResultBattle(0, online: true, onlinePlayer: role);
        b.CaptureAll(role);
        // Each check uses up its own three draws, so the second set is queued after the first
        // check. The rewards are 101 + 0 in slot 1 and 101 + 7 in slot 2, which shows that the
        // second victory pays again.
        b.Random.Then(kindDraw, 0, 0);
        b.Map.Lose();
        b.Random.Then(kindDraw, 7, 0);
        b.Map.Lose();
        Assert.Equal(item, b.Int(slot));
        // A char plus a string joins them as text, so "w1" leads to "w2".
        Assert.Equal(item + 7, b.Int(slot[0] + "2"));
    }

    [Fact]
    public void Online_a_full_inventory_gives_thirty_emeralds()
    {
        var b = new ResultBattle(0, online: true);
        b.FillSlots(ItemFamily.Weapon);
        // Kind 0 is a weapon, matching the family filled above; an armour draw would find an empty
        // slot. Unlike offline, the payment asserted is a flat 30.
        b.Random.Then(0, 3);
        b.Win();
        Assert.Equal(30, b.Int(SaveKeys.Emeralds));
        b.AssertEnded(Won("エメラルド30"));
    }

    [Theory]
    [InlineData(1, 70f, true)]
    [InlineData(0, 70f, true)]
    [InlineData(1, 40f, false)]
    [InlineData(0, 40f, false)]
    public void When_the_opponent_leaves_after_a_minute_the_remaining_device_wins(int role, float seconds, bool won)
    {
        var b = new ResultBattle(0, online: true, onlinePlayer: role);
        // Moves the start back on the engine's clock, so 70 or 40 seconds have passed without
        // running frames.
        b.Map.tim = b.Battle.Engine.Clock.Time - seconds;
        b.Random.Then(0, 2, 0);
        // Puts a notice up, giving AssertEnded something to find switched off.
        b.Map.Caution(map.StalledText);
        b.Map.OpponentLeft();

        Assert.True(b.Map.OnlinePlayerDisconnect);
        if (won)
        {
            b.AssertEnded(map.OpponentLeftWinText + "炎の剣" + map.GainedText);
            Assert.Equal(103, b.Int("w1"));
        }
        else
        {
            b.AssertEnded(map.OpponentLeftText);
            Assert.Equal(0, b.Int("w1"));
            // Three draws were queued, so an empty list proves that no reward was drawn.
            Assert.Empty(b.Random.Asked);
        }
    }

    [Fact]
    public void An_online_battle_won_while_placing_keeps_the_placement_cross_away_from_the_result()
    {
        var b = new ResultBattle(0, online: true);
        b.Map.tim = b.Battle.Engine.Clock.Time - 70f;
        b.Random.Then(0, 2, 0);
        b.Map.ChangeUnit = 1;
        // Starts placing unit 1, which brings up the cross that the result must hide.
        b.Map.nin();
        Assert.True(b.Map.Hud.exitBt.Object.ActiveSelf);
        b.Map.OpponentLeft();
        // The check reopens the field for placing a moment later, as it does in any online check.
        b.Battle.Host.RunGameSeconds(0.1f);
        // Placement really is open again, so the hidden cross checked by AssertEnded does not come
        // merely from placement being closed.
        Assert.True(b.Map.HaitiBool);
        b.AssertEnded(map.OpponentLeftWinText + "炎の剣" + map.GainedText);
    }

    [Fact]
    public void A_dropped_connection_takes_the_stall_notice_off_the_field()
    {
        // The stall notice runs on game time, which stands still once the connection is gone: left on, it would
        // show through the dialog for good.
        var b = new ResultBattle(0, online: true);
        b.Map.Caution(map.StalledText);
        b.Map.OnDisconnected("test");
        b.AssertEnded(map.ConnectionLostText);
    }

    [Fact]
    public void Online_a_check_during_placement_reopens_it_with_fresh_shadows_except_for_the_spell()
    {
        var b = new ResultBattle(0, online: true);
        b.Map.HaitiBool = true;
        b.Map.ChangeUnit = 1;
        // Both sides still have their bases, so the check ends nothing; it closes placement at
        // once and reopens it after a moment of game time.
        b.Map.Lose();
        Assert.False(b.Map.HaitiBool);
        b.Battle.Host.RunGameSeconds(0.1f);
        Assert.True(b.Map.HaitiBool);

        // HaitiBool is true again at this point, so the false below shows that the spell's
        // placement was closed and not reopened.
        b.Map.ChangeUnit = UnitCatalogue.LightningChangeUnit;
        b.Map.Lose();
        b.Battle.Host.RunGameSeconds(0.1f);
        Assert.False(b.Map.HaitiBool);
    }

    [Fact]
    public void A_defeat_in_the_same_check_as_a_victory_keeps_the_rewards_picture()
    {
        var b = new ResultBattle(2);
        var layer = b.Map.Objmap!;
        var t = b.Map.Tiles;
        // Removing the bases of both sides brings both counts to zero, so one check meets the
        // conditions for victory and defeat. The bonus stays saved while the defeat text is the
        // one left on screen.
        foreach (var (cell, tile) in layer.FilledCells().ToArray())
        {
            if (tile == t.Esiro || tile == t.Tie || tile == t.Tpub || tile == t.Psiro || tile == t.Pie || tile == t.Ppub)
            {
                layer.ClearTile(cell);
            }
        }
        b.Map.Lose();
        b.AssertEnded(map.DefeatText);
        Assert.Equal(4, b.Int("knightExp"));
        Assert.True(b.Hud.InfoPicture.Object.ActiveSelf);
        Assert.Equal("knight.p.walk.0", b.Hud.InfoPicture.Sprite);
    }

    [Fact]
    public void A_unit_panels_picture_goes_with_a_defeat()
    {
        var b = new ResultBattle(3);
        // Two clicks on the unit's button open its panel with the picture. Unlike a reward's
        // picture, this one must vanish when the defeat dialog opens.
        b.Battle.Click(b.Hud.ButtonOf(3));
        b.Battle.Click(b.Hud.ButtonOf(3));
        Assert.True(b.Hud.InfoPicture.Object.ActiveSelf);
        b.CaptureAll(0);
        b.Map.Lose();
        b.AssertEnded(map.DefeatText);
        Assert.False(b.Hud.InfoPicture.Object.ActiveSelf);
    }

    [Fact]
    public void After_an_offline_defeat_the_battle_goes_on_and_can_still_be_won()
    {
        var b = new ResultBattle(3, s => s.SetInt(SaveKeys.Emeralds, 5));
        b.CaptureAll(0);
        b.Map.Lose();
        b.AssertEnded(map.DefeatText);
        Assert.False(b.Map.HaitiBool);
        // Offline a defeat pays nothing, in contrast to the 10 emeralds online, and leaves the
        // town's count at zero, so the later win still earns the first bonus.
        Assert.Equal(5, b.Int(SaveKeys.Emeralds));
        Assert.Equal(0, b.Int("simizu"));

        b.Win();
        Assert.Equal(1, b.Int("simizu"));
        b.AssertEnded(Won("ソルジャー4EXP"));
    }

    [Fact]
    public void Farms_caves_and_a_partial_capture_never_end_the_battle()
    {
        var b = new ResultBattle(1);
        var t = b.Map.Tiles;
        var layer = b.Map.Objmap!;
        foreach (var (cell, tile) in layer.FilledCells().ToArray())
        {
            if (tile == t.Tfarm)
            {
                layer.SetTile(cell, t.Pfarm);
            }
            if (tile == t.Tdoukutu)
            {
                layer.SetTile(cell, t.Pdoukutu);
            }
        }
        // Farms and caves have changed hands but castles, houses and pubs have not, so both counts
        // stay above zero and the check leaves the field open.
        b.Map.Lose();
        Assert.True(b.Map.E > 0);
        Assert.True(b.Map.P > 0);
        Assert.False(b.Map.GamenLockBool);
        Assert.False(b.Hud.InfoGamen.ActiveSelf);
        Assert.Equal(0, b.Int("sapporo"));
    }

    [Fact]
    public void The_count_takes_each_sides_castles_houses_and_pubs_by_tile()
    {
        var b = new ResultBattle(1);
        var t = b.Map.Tiles;
        var layer = b.Map.Objmap!;
        // Clears the scanned map first, so the expected counts come solely from the tiles set
        // here: castle, house and pub for the enemy, one castle for the player. The farm, the cave
        // and canonBase add nothing.
        layer.ClearAll();
        layer.SetTile(0, 0, t.Esiro);
        layer.SetTile(24, 21, t.Tie);
        layer.SetTile(3, 4, t.Tpub);
        layer.SetTile(5, 5, t.Psiro);
        layer.SetTile(6, 5, t.Pfarm);
        layer.SetTile(7, 5, t.Tdoukutu);
        layer.SetTile(8, 5, t.canonBase);
        b.Map.CountBases();
        Assert.Equal((3, 1), (b.Map.E, b.Map.P));
    }
}
