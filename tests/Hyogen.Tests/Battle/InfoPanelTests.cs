/*
 * Checks the battle's info panel from two sides. The first class sets ChangeUnit, calls infogamen
 * and compares the HUD's text, picture and buttons with fixed values, because the panel draws
 * whatever ChangeUnit holds at that moment. The second class writes a trained save, places a real
 * actor of the same kind and demands that panel and actor agree. Saves are prepared before the
 * harness starts, so the battle begins with those numbers.
 */
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform.Audio;
using Hyogen.Platform.Store;

namespace Hyogen.Tests.Battle;

public class InfoPanelTests
{
    /// <summary>
    /// Builds a battle whose save was filled by prepare, then opens the panel on one selection.
    /// ChangeUnit has to be set before infogamen, which takes no argument and reads the selection
    /// from the map.
    /// </summary>
    private static BattleHarness Open(int selection, Action<ISaveStore>? prepare = null, int town = 3)
    {
        var b = new BattleHarness(town, prepare);
        b.Map.ChangeUnit = selection;
        b.Map.infogamen();
        return b;
    }

    [Theory]
    // selection, prefix, AS, AT, HP, MagicGuard, YumiDef as the panel shows them on a fresh save
    [InlineData(1, "heisi", 70, 10, 80, 0, 0)]
    [InlineData(2, "yumi", 70, 15, 50, 0, 0)]
    [InlineData(3, "knight", 50, 10, 500, 0, 0)]
    [InlineData(4, "wiz", 40, 50, 50, 0, 0)]
    [InlineData(5, "faily", 70, 10, 30, 0, 0)]
    [InlineData(6, "ninja", 80, 10, 50, 15, 10)]
    [InlineData(7, "king", 60, 70, 1000, 0, 0)]
    [InlineData(8, "ba", 70, 20, 30, 0, 0)]
    [InlineData(9, "uma", 70, 50, 50, 0, 0)]
    [InlineData(11, "yumiL", 75, 20, 60, 0, 0)]
    [InlineData(12, "seiji", 50, 10, 30, 0, 0)]
    public void A_fresh_save_shows_the_panels_own_defaults(int selection, string prefix, int AS, int AT, int HP, int magicGuard, int yumiDef)
    {
        var b = Open(selection);
        // The sheet is asked for separately from the drawn text, so a wrong number and a wrong
        // layout fail on different lines.
        var sheet = b.Map.InfoSheetFor(selection);
        Assert.Equal((AS, AT, HP, magicGuard, yumiDef), (sheet.AS, sheet.AT, sheet.HP, sheet.MagicGuard, sheet.YumiDef));
        // Level, the other guards, recovery, gold and weapon have no fallback but zero, unlike the
        // stats in the rows above.
        Assert.Equal((0, 0, 0, 0, 0, 0), (sheet.Lv, sheet.KnightGuard, sheet.TaihouGuard, sheet.Kaihuku, sheet.Gold, sheet.Weapon));
        Assert.Equal(UnitCatalogue.ByKeyPrefix(prefix)!.DisplayName, sheet.Name);
        Assert.Equal(map.SheetText(sheet), b.Hud.InfoText.Text);
        Assert.Contains($"\n耐久力………{HP}\n攻撃力………{AT}\n攻撃速度……{AS}\n", b.Hud.InfoText.Text);
    }

    /// <summary>
    /// Panel and actor each have their own fallback for a key that was never saved, and the two
    /// must not be merged: a fresh uma shows 50 HP on the panel but is read as 250 for the fight.
    /// Once a key is written, both show the stored number, which the class further down relies on.
    /// </summary>
    [Theory]
    [InlineData("uma", UnitStat.HP, 50, 250)]
    [InlineData("uma", UnitStat.AT, 50, 15)]
    [InlineData("yumi", UnitStat.AS, 70, 50)]
    [InlineData("seiji", UnitStat.HP, 30, 50)]
    public void The_panel_and_the_fighting_unit_read_a_never_written_stat_differently(string prefix, UnitStat stat, int panel, int actor)
    {
        var b = Open(UnitCatalogue.ByKeyPrefix(prefix)!.ChangeUnit);
        var sheet = b.Map.InfoSheetFor(b.Map.ChangeUnit);
        // The last arm catches AS, the one remaining stat in the rows; a row with another stat
        // would silently be compared with AS.
        var shown = stat switch { UnitStat.HP => sheet.HP, UnitStat.AT => sheet.AT, _ => sheet.AS };
        Assert.Equal(panel, shown);
        Assert.Equal(actor, SaveDefaults.ReadUnitStat(b.Store, prefix, stat, StatReader.Actor));
    }

    [Fact]
    public void The_stat_sheet_shows_stored_stats_and_item_names_in_its_fixed_layout()
    {
        // Each stat gets a different value, so two swapped lines in the sheet would show. Weapon
        // 303 and armour 11 must come out as names, not numbers.
        var b = Open(3, s =>
        {
            s.SetInt("knightLv", 3);
            s.SetInt("knightHP", 522);
            s.SetInt("knightAT", 24);
            s.SetInt("knightAS", 46);
            s.SetInt("knightMagicGuard", 10);
            s.SetInt("knightKnightGuard", 20);
            s.SetInt("knightTaihouGuard", 5);
            s.SetInt("knightKaihuku", 3);
            s.SetInt("knightGold", 1);
            s.SetInt("knightYumiDef", 7);
            s.SetInt("knightbu", 303);
            s.SetInt("knightbo", 11);
        });
        Assert.Equal(
            "ナイト  レベル  3\n耐久力………522\n攻撃力………24\n攻撃速度……46\n魔法防御……10\nナイト特攻…20\n大砲防御……5\n体力吸収……3\n金獲得………1\n弓防御力……7\n\n武器  ミストルティン\n防具  ぎんの盾",
            b.Hud.InfoText.Text);
    }

    /// <summary>
    /// A number outside its own list must give dashes instead of failing: zero, a negative, one
    /// past a range, or one from the other list. The weapon and armour lookups are both exercised
    /// in each row.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(16, 16)]
    [InlineData(109, 209)]
    [InlineData(308, 999)]
    [InlineData(-1, 100)]
    public void Item_numbers_that_name_nothing_in_their_list_show_dashes(int weapon, int armour)
    {
        var b = Open(1, s =>
        {
            s.SetInt("heisibu", weapon);
            s.SetInt("heisibo", armour);
        });
        Assert.EndsWith("\n\n武器  ----\n防具  ----", b.Hud.InfoText.Text);
    }

    /// <summary>
    /// The dragon has no saved stats here; its numbers come from TownLv as 2000 + 200 per level for
    /// HP and 200 + 20 per level for AT. Level 8 gives 3600 and 360, and level -2 gives 1600 and
    /// 160, so negative levels are not clamped to zero.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 3600, 360)]
    [InlineData(0, 0, 2000, 200)]
    [InlineData(-2, -2, 1600, 160)]
    public void The_dragon_panel_follows_the_troop_strength(int townLv, int level, int hp, int at)
    {
        var b = new BattleHarness(3);
        // Overwrites the strength that the harness's town gave, and must come before infogamen,
        // which computes the text.
        b.Map.TownLv = townLv;
        b.Map.ChangeUnit = map.DragonSelection;
        b.Map.infogamen();
        Assert.Equal(
            $"ドラゴン  レベル  {level}\n耐久力………{hp}\n攻撃力………{at}\n攻撃速度……60\n魔法防御……0\nナイト特攻…0\n大砲防御……0\n体力吸収……0\n金獲得………0\n弓防御力……0\n\n武器  ----\n防具  ----",
            b.Hud.InfoText.Text);
    }

    /// <summary>
    /// Each level adds a tenth of the base to the ballista: 500 and 50 at level 0 become 650 and 65
    /// at level 3.
    /// </summary>
    [Theory]
    [InlineData(100, "archLv", 0, "最大耐久力  500\n攻撃力  50")]
    [InlineData(100, "archLv", 3, "最大耐久力  650\n攻撃力  65")]
    [InlineData(101, "taihoLv", 2, "最大耐久力  600\n攻撃力  36")]
    public void Ballista_and_cannon_descriptions_end_with_their_levelled_numbers(int selection, string levelKey, int level, string numbers)
    {
        var b = Open(selection, s => s.SetInt(levelKey, level));
        var description = selection == 100 ? map.BallistaInfoText : map.CannonInfoText;
        // The description already ends with the seven characters of the HP label and its two
        // spaces, so the slice drops them: "500\n攻撃力  50" is what gets appended. Changing the
        // label's length breaks this slice.
        Assert.Equal(description + numbers[7..], b.Hud.InfoText.Text);
        Assert.EndsWith(numbers, b.Hud.InfoText.Text);
    }

    /// <summary>
    /// These selections have fixed text and read no level. Past nineteen, a number without a
    /// description must give an empty string and not an empty sheet.
    /// </summary>
    [Theory]
    [InlineData(10, map.WallInfoText)]
    [InlineData(102, map.TowerInfoText)]
    [InlineData(300, map.LightningInfoText)]
    [InlineData(20, "")]
    [InlineData(301, "")]
    [InlineData(1000, "")]
    public void Walls_towers_and_the_spell_get_their_description_and_numbers_past_nineteen_nothing(int selection, string text)
    {
        Assert.Equal(text, Open(selection).Hud.InfoText.Text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(14)]
    [InlineData(19)]
    public void Numbers_that_are_no_kind_up_to_nineteen_get_an_empty_sheet(int selection)
    {
        // A stored heisi level of 5 proves that an unknown selection does not fall back to the
        // first kind's save: the sheet still says level 0.
        var b = Open(selection, s => s.SetInt("heisiLv", 5));
        Assert.Equal(map.SheetText(new InfoSheet("", 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0)), b.Hud.InfoText.Text);
        Assert.StartsWith("  レベル  0\n", b.Hud.InfoText.Text);
    }

    [Theory]
    [InlineData(1, "heisi.p.walk.0")]
    [InlineData(8, "baba.p.walk.0")]
    [InlineData(11, "yumiL.p.walk.0")]
    [InlineData(13, "doragon.p.walk.0")]
    [InlineData(10, "tile.w1")]
    [InlineData(100, "arch.p")]
    [InlineData(101, "taiho.p")]
    [InlineData(102, "tower.p")]
    [InlineData(300, "lightning.0")]
    [InlineData(0, null)]
    [InlineData(14, null)]
    [InlineData(301, null)]
    public void The_panel_shows_the_picture_of_the_selected_kind_only(int selection, string? sprite)
    {
        var b = new BattleHarness(3);
        // Opening on the uma first leaves a picture behind, so a selection without one must
        // actively hide it. Starting from a fresh panel would not catch a stale sprite.
        b.Map.ChangeUnit = 9;
        b.Map.infogamen();
        b.Map.ChangeUnit = selection;
        b.Map.infogamen();
        Assert.True(b.Hud.InfoGamen.ActiveSelf);
        Assert.Equal(sprite != null, b.Hud.InfoPicture.Object.ActiveSelf);
        if (sprite != null)
        {
            Assert.Equal(sprite, b.Hud.InfoPicture.Sprite);
        }
    }

    [Fact]
    public void Every_kind_on_the_button_panel_has_a_picture()
    {
        // Walks the catalogue itself, so a kind added later without a picture fails here even if
        // no row above names it.
        Assert.All(UnitCatalogue.Kinds, k => Assert.False(string.IsNullOrEmpty(map.InfoPictureSprite(k.ChangeUnit))));
    }

    [Fact]
    public void The_close_button_hides_the_panel_with_a_click_and_keeps_the_selection()
    {
        var b = Open(4);
        Assert.True(b.Map.InfoExitBt.Object.ActiveInHierarchy);
        var played = ((SilentAudioDevice)b.Engine.AudioDevice).Played;
        // Counted before the click because opening the panel or starting the battle may have
        // played the same clip; only the difference of one belongs to the close button.
        var clicks = played.Count(c => c == b.Map.Pi.Clip);
        b.Click(b.Map.InfoExitBt);
        Assert.False(b.Hud.InfoGamen.ActiveSelf);
        Assert.Equal(clicks + 1, played.Count(c => c == b.Map.Pi.Clip));
        Assert.Equal(4, b.Map.ChangeUnit);
    }

    [Fact]
    public void The_leave_dialog_on_the_same_panel_shows_neither_the_close_button_nor_the_picture()
    {
        var b = Open(4);
        // The leave dialog reuses the open panel, so what the unit sheet switched on has to be
        // switched off again. One frame runs before the checks.
        b.Map.ExitQuestion();
        b.Host.Frame();
        Assert.True(b.Hud.InfoGamen.ActiveSelf);
        Assert.False(b.Map.InfoExitBt.Object.ActiveSelf);
        Assert.False(b.Hud.InfoPicture.Object.ActiveSelf);
        Assert.Equal(map.LeaveText, b.Hud.InfoText.Text);
    }
}

/// <summary>What the panel promises against what the actor brings to the field, kind by kind.</summary>
public class InfoPanelAgainstActorTests
{
    /// <summary>Every key written, as the home scene leaves them before a battle, with numbers of its own per kind.</summary>
    private static void Trained(ISaveStore store)
    {
        var n = 0;
        // Only equippable kinds with a key prefix have stats to train; the filter also makes the
        // null-forgiving prefix below hold.
        foreach (var kind in UnitCatalogue.Kinds.Where(k => k.IsEquippable && k.KeyPrefix != null))
        {
            // Raised before use, so the first kind gets 101 HP, 21 AT, 41 AS and then 1, 2, 3, 4,
            // 5, 6. A stat read from the wrong key or the wrong kind therefore tends to show as a
            // mismatch.
            n++;
            var p = kind.KeyPrefix!;
            store.SetInt(SaveKeys.UnitKey(p, UnitStat.HP), 100 + n);
            store.SetInt(SaveKeys.UnitKey(p, UnitStat.AT), 20 + n);
            store.SetInt(SaveKeys.UnitKey(p, UnitStat.AS), 40 + n);
            store.SetInt(SaveKeys.UnitKey(p, UnitStat.MagicGuard), n);
            store.SetInt(SaveKeys.UnitKey(p, UnitStat.KnightGuard), 2 * n);
            store.SetInt(SaveKeys.UnitKey(p, UnitStat.TaihouGuard), 3 * n);
            store.SetInt(SaveKeys.UnitKey(p, UnitStat.Kaihuku), 4 * n);
            store.SetInt(SaveKeys.UnitKey(p, UnitStat.Gold), 5 * n);
            store.SetInt(SaveKeys.UnitKey(p, UnitStat.YumiDef), 6 * n);
        }
        // Ballista and cannon are trained by level alone; their HP and attack are derived from it.
        store.SetInt(SaveKeys.UnitKey(SaveKeys.Arch, UnitStat.Lv), 3);
        store.SetInt(SaveKeys.UnitKey(SaveKeys.Taiho, UnitStat.Lv), 2);
    }

    /// <summary>
    /// Selections to compare: each kind with a stat sheet except the wall, which has only a
    /// description, then the two siege pieces, whose numbers stand at the end of their text.
    /// </summary>
    public static TheoryData<int> Kinds()
    {
        var data = new TheoryData<int>();
        foreach (var kind in UnitCatalogue.Kinds.Where(k => k.ChangeUnit <= map.LastSheetSelection && k.ChangeUnit != UnitCatalogue.WallChangeUnit))
        {
            data.Add(kind.ChangeUnit);
        }
        data.Add(map.BallistaSelection);
        data.Add(map.CannonSelection);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_panel_shows_the_figures_the_placed_actor_fights_with(int selection)
    {
        // Town 8 fights at strength 7, which the dragon's panel and actor both scale by.
        var b = new BattleHarness(8, Trained).Scanned();
        var kind = UnitCatalogue.BySelectionNumber(selection)!;
        // The siege templates are named directly; the other kinds are found by their internal
        // name.
        var template = selection switch
        {
            map.BallistaSelection => b.Map.Templates.arch,
            map.CannonSelection => b.Map.Templates.taiho,
            _ => b.Map.Templates.ForKind(kind.InternalName),
        };
        var actor = b.Engine.World.Instantiate(template, new System.Numerics.Vector3(-40, -40, 0)).Require<Hyogen.Actors.c4>();
        // Side and unit number are set before the frame below, so the actor has both when its
        // stats are read.
        actor.SetSide(1);
        actor.UnitNo = kind.UnitNo!.Value;
        b.Host.Frame();

        // These two have no sheet, so the actor's numbers are compared with the end of the panel
        // text and the test stops here.
        if (selection is map.BallistaSelection or map.CannonSelection)
        {
            var text = b.Map.InfoTextFor(selection);
            Assert.EndsWith($"最大耐久力  {actor.MaxHp}\n攻撃力  {actor.at}", text);
            return;
        }
        var sheet = b.Map.InfoSheetFor(selection);
        // Names differ between the two sides: the sheet's KnightGuard is the actor's KnightDamage,
        // and Gold is GoldGet. Keep both tuples in the same order.
        Assert.Equal(
            (sheet.HP, sheet.AT, TemplateAtSpeed(sheet.AS), sheet.MagicGuard, sheet.KnightGuard, sheet.TaihouGuard, sheet.Kaihuku, sheet.Gold, sheet.YumiDef),
            (actor.MaxHp, actor.at, actor.AtSpeed, actor.MagicGuard, actor.KnightDamage, actor.TaihouGuard, actor.Kaihuku, actor.GoldGet, actor.YumiDef));
    }

    /// <summary>
    /// The panel shows attack speed as a whole number while the actor holds a float, so the shown
    /// value is converted before comparing.
    /// </summary>
    private static float TemplateAtSpeed(int shown) => TemplateStats.AtSpeedOf(shown);
}
