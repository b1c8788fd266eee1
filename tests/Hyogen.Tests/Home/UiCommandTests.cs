/*
 * Drives the ui command from start to end and checks its exit code, its JSON screen and its error
 * text. Ui runs the command on a save in a temporary directory and parses each output line, and
 * the small helpers read one named element from the result. Calls within a test share that save,
 * so progress from one run is visible in the next. Exit code 1 means a press failed, and 2 means
 * the arguments were refused.
 */
using System.Text.Json;
using Hyogen.Desktop.Cli;

namespace Hyogen.Tests.Home;

/// <summary>`hyogen ui` as a person checking a screen uses it: presses by name, then the screen as JSON lines.</summary>
public sealed class UiCommandTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hyogen-ui-").FullName;

    private string Store => Path.Combine(dir, "save.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Returns the exit code unchecked, because several tests expect a failure.
    /// </summary>
    private (int Code, List<JsonElement> Screen, string Err) Ui(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = CommandLine.Run(["ui", .. args, "--store", Store], o, e);
        var lines = o.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        return (code, lines, e.ToString());
    }

    private static JsonElement Element(List<JsonElement> screen, string name) => screen.First(l => l.GetProperty("name").GetString() == name);

    /// <summary>
    /// Gives null for an element without text, but throws when no element has the name.
    /// </summary>
    private static string? Text(List<JsonElement> screen, string name) => Element(screen, name).TryGetProperty("text", out var t) ? t.GetString() : null;

    private static bool Shown(List<JsonElement> screen, string name) => Element(screen, name).GetProperty("shown").GetBoolean();

    [Fact]
    public void The_whole_loop_from_a_new_store_through_the_tutorial_battle_and_home_again()
    {
        var (code, first, _) = Ui();
        Assert.Equal(0, code);
        Assert.StartsWith("氷原戦記の世界へようこそ", Text(first, "CityInfot"));
        Assert.Equal("エメラルド 0", Text(first, "EmeText"));
        Assert.False(Shown(first, "Doutou"));
        Assert.Equal("#ff0000", Element(first, "honbetu").GetProperty("colour").GetString());

        // 戦闘開始, the autoplay player wins, the result's return button, home.
        var (won, home, err) = Ui("--autoplay", "--wait", "900", "--press", "startBt,ReturnBt");
        Assert.True(won == 0, err);
        Assert.StartsWith("これで道東エリアが解放されました", Text(home, "CityInfot"));
        Assert.True(Shown(home, "Doutou"));
        Assert.False(Shown(home, "Dousei"));
        Assert.Equal("#0000ff", Element(home, "honbetu").GetProperty("colour").GetString());
        Assert.Equal("Honbetu", Element(home, "honbetu").GetProperty("handler").GetString());
        Assert.True(Shown(home, "tapmark"));

        var o = new StringWriter();
        // Reads the save through its own command, which shows that the weapon from the tutorial is
        // stored and not merely on screen.
        CommandLine.Run(["save", "get", "w1", "--store", Store], o, new StringWriter());
        Assert.Equal("101", o.ToString().Trim());
    }

    [Theory]
    [InlineData("Sapporo", "it is hidden")]
    [InlineData("NoSuchThing", "no element has that name or handler")]
    [InlineData("CityInfot", "it is not a button")]
    public void An_element_that_cannot_be_pressed_fails_with_one_clear_line(string element, string reason)
    {
        var (code, screen, err) = Ui("--wait", "0", "--press", element);
        Assert.Equal(1, code);
        // A failed press prints no screen at all, so a script cannot mistake a partial result for
        // a good one.
        Assert.Empty(screen);
        Assert.Contains($"cannot press \"{element}\"", err);
        Assert.Contains(reason, err);
    }

    /// <summary>
    /// Among the rows are a negative wait, a press list with an empty name and a --type value
    /// without an equals sign.
    /// </summary>
    [Theory]
    [InlineData("--scene", "nowhere")]
    [InlineData("--town", "57")]
    [InlineData("--wait", "-1")]
    [InlineData("--after", "nan")]
    [InlineData("--press", "a,,b")]
    [InlineData("--type", "noequals")]
    public void A_wrong_argument_exits_2_and_writes_nothing(string option, string value)
    {
        var (code, _, err) = Ui(option, value);
        Assert.Equal(2, code);
        Assert.Contains("usage: hyogen ui", err);
        // The missing file shows that the arguments are refused before a save is created.
        Assert.False(File.Exists(Store));
    }

    [Fact]
    public void The_battle_is_driven_the_same_way()
    {
        // --town starts the command in a battle instead of on the map; pressing ExitQuestion must
        // bring up both the return and the cancel button.
        var (code, screen, err) = Ui("--town", "3", "--press", "ExitQuestion");
        Assert.True(code == 0, err);
        Assert.True(Shown(screen, "ReturnBt"));
        Assert.True(Shown(screen, "CancelBt"));
    }
}
