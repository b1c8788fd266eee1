using CsCheck;
using Hyogen.Data;
using Hyogen.Home;

namespace Hyogen.Tests.Home;

/// <summary>
/// Random runs of presses on the equipment screen never make or lose an item, and whatever the screen wrote for a
/// unit is what its level and its two items give: the stats the next battle reads are never stale.
/// </summary>
public class EquipmentItemsProperty
{
    private static readonly string[] Actions =
        ["SoubiBt", "destBt", "bukiDestOkBt", "bukiDestNGBt", "ExitBt", "LvUpBt", "OkBt", "NgBt", "SoubiMenuBt"];

    // The actions count four times, so that a run reaches the confirmations among twenty slots and thirteen units.
    private static readonly string[] Presses =
        [.. EquipmentUnits.All.Select(u => u.Prefix + "Bt"), .. SaveKeys.SlotKeys, .. Actions, .. Actions, .. Actions, .. Actions];

    private static readonly (string Key, int Value)[] Start =
    [
        ("w1", 101), ("w2", 5), ("w3", 301), ("w4", 208), ("w5", 1), ("w7", 16), ("d1", 302), ("d2", 104), ("d4", 207), ("d5", 1), ("d10", 15),
        ("heisibu", 2), ("kingbo", 306), ("ninjabu", 205), ("ninjaLv", 3), ("eme", 5000), ("yumiExp", 100), ("heisiExp", 30),
    ];

    /// <summary>Every item number held, in the slots and on the units, family by family.</summary>
    private static (List<int> Weapons, List<int> Armour) Held(HomeHarness h)
    {
        int Get(string key) => h.Store.GetInt(key, 0);
        var weapons = Enumerable.Range(1, SaveKeys.SlotCount).Select(s => Get(SaveKeys.WeaponSlot(s)))
            .Concat(SaveKeys.EquippablePrefixes.Select(p => Get(p + "bu"))).Where(n => n != 0).Order().ToList();
        var armour = Enumerable.Range(1, SaveKeys.SlotCount).Select(s => Get(SaveKeys.ArmourSlot(s)))
            .Concat(SaveKeys.EquippablePrefixes.Select(p => Get(p + "bo"))).Where(n => n != 0).Order().ToList();
        return (weapons, armour);
    }

    [Fact]
    public void Items_are_only_ever_moved_or_thrown_away_and_the_stored_stats_follow_them()
    {
        // Each step presses one of the controls that can be pressed at that moment.
        Gen.Int[0, 1000].Array[1, 40].Sample(steps =>
        {
            var h = EquipmentFixture.HomeWith(Start);
            h.Press("SoubiMenuBt");
            var (weapons, armour) = Held(h);
            foreach (var step in steps)
            {
                // No box is open on this screen: what is shown can be pressed.
                var shown = h.Driver.Describe().Where(v => v.Shown).Select(v => v.Name).ToHashSet();
                var pressable = Presses.Where(shown.Contains).ToArray();
                var name = pressable[step % pressable.Length];
                if (name == "bukiDestOkBt" && h.Home.we is >= 1 and <= 10)
                {
                    var family = h.Home.DestItem == 1 ? ItemFamily.Weapon : ItemFamily.Armour;
                    var thrown = h.Store.GetInt(SaveKeys.Slot(family, h.Home.we), 0);
                    (family == ItemFamily.Weapon ? weapons : armour).Remove(thrown);
                }
                h.Press(name);
                var (nowWeapons, nowArmour) = Held(h);
                Assert.Equal(weapons, nowWeapons);
                Assert.Equal(armour, nowArmour);
            }
            foreach (var unit in EquipmentUnits.All.Where(u => u.IsEquippable && h.Store.GetInt(u.Prefix + "HP", -1) != -1))
            {
                int Get(string suffix) => h.Store.GetInt(unit.Prefix + suffix, 0);
                var items = ItemCatalogue.Accumulate(Get("bu"), Get("bo"));
                var stats = unit.StatsAt(Get("Lv"), items);
                Assert.Equal((stats.HP, stats.AT, stats.AS, stats.MagicGuard, stats.YumiDef, items.ItemKnightDamage, items.ItemTaihouGuard, items.ItemKaihuku, items.ItemGoldGet),
                    (Get("HP"), Get("AT"), Get("AS"), Get("MagicGuard"), Get("YumiDef"), Get("KnightGuard"), Get("TaihouGuard"), Get("Kaihuku"), Get("Gold")));
            }
        }, iter: 40, threads: 1);
    }
}
