/*
 * Buys a weapon and then a king through the command line and checks that both carry over into
 * later screens. Each step is a separate CommandLine.Run, and the state handed from one to the
 * next is save.json in a temporary directory that Dispose deletes. Run returns a command's output,
 * Saved turns a stored value into a number, and Element picks one named element out of the
 * screen's JSON lines.
 */
using System.Text.Json;
using Hyogen.Data;
using Hyogen.Desktop.Cli;

namespace Hyogen.Tests.Home;

/// <summary>The shop as a player uses it, through `hyogen ui`: bought here, seen on the equipment screen and in battle.</summary>
public sealed class PurchaseUiTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hyogen-shop-").FullName;

    private string Store => Path.Combine(dir, "save.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Adds --store so that the runs share this test's save, and fails with the command's own error
    /// text when the exit code is not 0.
    /// </summary>
    private string Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = CommandLine.Run([.. args, "--store", Store], o, e);
        Assert.True(code == 0, e.ToString());
        return o.ToString();
    }

    private int Saved(string key) => int.Parse(Run("save", "get", key).Trim(), System.Globalization.CultureInfo.InvariantCulture);

    private static JsonElement Element(string screen, string name) => screen.Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(l => JsonDocument.Parse(l).RootElement).First(l => l.GetProperty("name").GetString() == name);

    [Fact]
    public void A_weapon_bought_shows_in_the_equipment_list_and_a_king_bought_stands_on_the_next_battles_panel()
    {
        Run("save", "set", SaveKeys.GameStart, "3");
        Run("save", "set", SaveKeys.TutorialTown, "1");
        Run("save", "set", SaveKeys.Emeralds, "350");

        var equipment = Run("ui", "--press", "shop,shopNormalBuki,shopOkBt,BoxDeleteBt,SoubiMenuBt,heisiBt,SoubiBt");
        // The draw is not scripted here, so the item number is read back from slot 1 instead of
        // being fixed in advance.
        var weapon = Saved("w1");
        var item = ItemCatalogue.Find(ItemFamily.Weapon, weapon);
        Assert.NotNull(item);
        Assert.Equal(item.Name, Element(equipment, "w1").GetProperty("text").GetString());
        Assert.True(Element(equipment, "w1").GetProperty("shown").GetBoolean());
        Assert.Equal(300, Saved(SaveKeys.Emeralds));

        // Starts from the 300 emeralds the weapon left (350 - 50); the king takes all of them,
        // hence the 0 below.
        var battle = Run("ui", "--press", "shop,UnitBuyGamen,BattleKingBt,UnitOkBt,MapMenuBt,honbetu,startBt");
        Assert.Equal(1, Saved(SaveKeys.KingBought));
        Assert.Equal(0, Saved(SaveKeys.Emeralds));
        Assert.True(Element(battle, "kingBt").GetProperty("shown").GetBoolean());
        Assert.False(Element(battle, "doraBt").GetProperty("shown").GetBoolean());
        Assert.False(Element(battle, "lightBt").GetProperty("shown").GetBoolean());
    }
}
