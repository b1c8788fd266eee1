using System.Text.Json;
using Hyogen.Desktop.Cli;
using Hyogen.Home;

namespace Hyogen.Tests.Home;

/// <summary>The equipment tutorial through `hyogen ui`, from a new save through the tutorial battle and back.</summary>
public sealed class EquipmentUiCommandTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hyogen-equip-").FullName;

    private string Store => Path.Combine(dir, "save.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Save(string key)
    {
        var o = new StringWriter();
        CommandLine.Run(["save", "get", key, "--store", Store], o, new StringWriter());
        return o.ToString().Trim();
    }

    [Fact]
    public void The_won_tutorial_battle_then_soldier_equip_sword_and_the_map()
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // The tutorial goes on only in the run that won its battle: a new launch ends it.
        var code = CommandLine.Run(["ui", "--autoplay", "--wait", "900", "--press", "startBt,ReturnBt,SoubiMenuBt,heisiBt,SoubiBt,w1,MapMenuBt", "--store", Store], o, e);
        Assert.True(code == 0, e.ToString());
        var screen = o.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        JsonElement Element(string name) => screen.First(l => l.GetProperty("name").GetString() == name);

        Assert.Equal(StageSelect.TutorialEndText, Element("CityInfot").GetProperty("text").GetString());
        Assert.False(Element("soubiGamen").GetProperty("shown").GetBoolean());
        Assert.EndsWith(StageSelect.TutorialEquippedText, Element("setumeiText").GetProperty("text").GetString());
        Assert.Equal(("3", "101", "0"), (Save("gamestart"), Save("heisibu"), Save("w1")));
        // What the next battle's soldier takes: the sword's 3 attack, 2 weight and 10 against knights.
        Assert.Equal(("13", "68", "10", "80"), (Save("heisiAT"), Save("heisiAS"), Save("heisiKnightGuard"), Save("heisiHP")));
    }
}
