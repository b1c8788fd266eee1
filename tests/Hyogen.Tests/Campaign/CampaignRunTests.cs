using System.Text.Json;
using Hyogen.Desktop.Cli;
using Hyogen.Tests.Desktop;
using Hyogen.Tests.Home;
using Raylib_cs;

namespace Hyogen.Tests.Campaign;

/// <summary>`hyogen campaign --headless` on a real save, and the save it played as the home screens then show it.</summary>
[Collection("Native window")]
public sealed class CampaignRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hyogen-campaign-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Store => Path.Combine(dir, "save.json");

    private (int Code, List<JsonElement> Lines, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = CommandLine.Run([.. args, "--store", Store], o, e);
        return (code, o.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList(), e.ToString());
    }

    [Theory]
    [InlineData("--battles", "3")]
    [InlineData("--headless", "--battles", "0")]
    [InlineData("--headless", "--seed", "-1")]
    public void A_wrong_argument_is_refused_before_the_save_is_touched(params string[] args)
    {
        var (code, lines, err) = Run(["campaign", .. args]);
        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.Contains("usage: hyogen campaign", err);
        Assert.False(File.Exists(Store));
    }

    [Fact]
    public void The_same_seed_plays_the_same_campaign()
    {
        static string Played(string store, string seed)
        {
            var o = new StringWriter();
            Assert.Equal(0, CommandLine.Run(["campaign", "--headless", "--battles", "3", "--seed", seed, "--store", store], o, new StringWriter()));
            // Everything but the wall clock.
            return System.Text.RegularExpressions.Regex.Replace(o.ToString(), "\"(battleW|w)allSeconds\":[0-9.]+", "");
        }
        var first = Played(Path.Combine(dir, "a.json"), "5");
        Assert.Equal(first, Played(Path.Combine(dir, "b.json"), "5"));
        Assert.Equal(File.ReadAllText(Path.Combine(dir, "a.json")), File.ReadAllText(Path.Combine(dir, "b.json")));
    }

    [Fact]
    public void A_new_save_gets_through_the_tutorial_buys_the_king_and_draws_and_the_window_shows_it_all()
    {
        // Emeralds from before the run, as a gift would have brought them: enough for the king and two draws.
        Assert.Equal(0, Run("save", "set", "eme", "400").Code);
        var (code, lines, err) = Run("campaign", "--headless", "--battles", "3", "--seed", "7");
        Assert.True(code == 0, err);
        Assert.Equal(4, lines.Count);
        Assert.Equal(12, lines[0].GetProperty("town").GetInt32());
        Assert.All(lines.Take(3), l => Assert.Contains(l.GetProperty("result").GetString(), new[] { "victory", "defeat", "timeout" }));
        var end = lines[3];
        Assert.Equal(3, end.GetProperty("battles").GetInt32());
        Assert.InRange(end.GetProperty("battleWallSeconds").GetDouble(), 0, end.GetProperty("wallSeconds").GetDouble());
        var conquered = end.GetProperty("townsConquered").GetInt32();
        Assert.Equal(lines.Count(l => l.TryGetProperty("result", out var r) && r.GetString() == "victory" && !l.GetProperty("farm").GetBoolean()), conquered);
        // What the player placed, by kind, which the runner weighs the army by: at least the soldiers of the fields.
        Assert.True(end.GetProperty("placed").GetProperty("heisi").GetInt32() > 0, end.ToString());

        // The tutorial is done, the soldier carries its sword, the king is owned, the emeralds went into draws.
        string Get(string key)
        {
            var o = new StringWriter();
            CommandLine.Run(["save", "get", key, "--store", Store], o, new StringWriter());
            return o.ToString().Trim();
        }
        Assert.Equal("3", Get("gamestart"));
        Assert.Equal("101", Get("heisibu"));
        Assert.Equal("1", Get("KingE"));
        Assert.Equal("1", Get("honbetu"));
        Assert.True(int.Parse(Get("eme")) < 100);

        // The home scene of that save: conquered markers blue, the king's offer owned, the drawn items in the list.
        var ui = Run("ui", "--press", "shop,UnitBuyGamen,BattleKingBuy");
        Assert.True(ui.Code == 0, ui.Err);
        Assert.Equal("#0000ff", ui.Lines.First(l => l.GetProperty("name").GetString() == "honbetu").GetProperty("colour").GetString());
        Assert.Contains(ui.Lines, l => l.TryGetProperty("text", out var t) && t.GetString() == "バトルキングは持っています" && l.GetProperty("shown").GetBoolean());
        var drawn = Run("ui", "--press", "soubi,heisi,soubibukichoice").Lines
            .Where(l => l.TryGetProperty("handler", out var h) && h.GetString() == "push" && l.GetProperty("text").GetString() != "")
            .ToList();
        Assert.NotEmpty(drawn);

        // And the window opens on it and draws the equipment screen.
        using var display = XvfbDisplay.Ensure();
        var png = Path.Combine(dir, "home.png");
        var shot = Run("screenshot", "--out", png, "--press", "soubi,heisi,soubibukichoice", "--after", "0.1");
        Assert.True(shot.Code == 0, shot.Err);
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width == 1280 && image.Height == 720);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void A_full_inventory_makes_room_for_each_draw_through_the_discard_screen()
    {
        // Every slot holds the weakest item of its family; every fielded unit carries a better weapon (15) and the best
        // armour it could hope for (301), so a weapon draw promises more.
        string[] settings =
        [
            // EXP dear enough that no level is bought instead of the draws.
            "gamestart=3", "honbetu=1", "KingE=1", "eme=400", "DailyUnitPrice=1000",
            .. Enumerable.Range(1, 10).SelectMany(i => new[] { $"w{i}=1", $"d{i}=1" }),
            .. new[] { "heisi", "yumi", "knight", "wiz", "faily", "king", "ba", "uma", "yumiL", "seiji" }.SelectMany(p => new[] { $"{p}bu=15", $"{p}bo=301" }),
        ];
        foreach (var kv in settings)
        {
            var (key, value) = (kv.Split('=')[0], kv.Split('=')[1]);
            Assert.Equal(0, Run("save", "set", key, value).Code);
        }
        var (code, _, err) = Run("campaign", "--headless", "--battles", "1", "--seed", "3");
        Assert.True(code == 0, err);

        string Get(string key)
        {
            var o = new StringWriter();
            CommandLine.Run(["save", "get", key, "--store", Store], o, new StringWriter());
            return o.ToString().Trim();
        }
        // The 400 emeralds went into eight weapon draws, each into the room a thrown-away club left; one draw brought
        // a club again.
        var weapons = Enumerable.Range(1, 10).Select(i => int.Parse(Get($"w{i}"))).ToList();
        Assert.DoesNotContain(0, weapons);
        Assert.Equal(3, weapons.Count(n => n == 1));
        Assert.All(weapons.Where(n => n != 1), n => Assert.True(n is > 1 and <= 15 or > 100, $"item {n}"));
        Assert.Equal("0", Get("eme"));
    }

    [Fact]
    public void A_run_on_a_grown_store_carries_on_with_what_the_army_placed_and_a_broken_memory_stops_it_before_the_store_is_touched()
    {
        var memoryFile = Hyogen.Campaign.CampaignMemory.PathFor(Store);
        static Dictionary<string, int> Placed(JsonElement end) =>
            end.GetProperty("placed").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());

        var first = Run("campaign", "--headless", "--battles", "2", "--seed", "4");
        Assert.True(first.Code == 0, first.Err);
        var placedFirst = Placed(first.Lines[^1]);
        var second = Run("campaign", "--headless", "--battles", "2", "--seed", "4");
        Assert.True(second.Code == 0, second.Err);
        Assert.Equal(4, second.Lines[^1].GetProperty("townsConquered").GetInt32());
        // The second run's count goes on from the first's, kind by kind.
        var placedBoth = Placed(second.Lines[^1]);
        Assert.All(placedFirst, p => Assert.True(placedBoth[p.Key] >= p.Value, p.Key));
        Assert.True(placedBoth.Values.Sum() > placedFirst.Values.Sum());
        var memory = Hyogen.Campaign.CampaignMemory.Load(memoryFile);
        Assert.Equal(placedBoth, memory.Placed);
        Assert.Equal(4, memory.Towns.Values.Sum(t => t.Wins + t.Losses));

        File.WriteAllText(memoryFile, "{\"version\":1,\"placed\":");
        var storeBefore = File.ReadAllBytes(Store);
        var broken = Run("campaign", "--headless", "--battles", "2", "--seed", "4");
        Assert.Equal(1, broken.Code);
        Assert.Empty(broken.Lines);
        Assert.Contains($"{memoryFile} is no campaign memory", broken.Err);
        Assert.Equal(storeBefore, File.ReadAllBytes(Store));
        Assert.Equal("{\"version\":1,\"placed\":", File.ReadAllText(memoryFile));

        // A memory whose store is gone belongs to an army that is gone: a new store starts afresh.
        File.Delete(Store);
        var fresh = Run("campaign", "--headless", "--battles", "1", "--seed", "4");
        Assert.True(fresh.Code == 0, fresh.Err);
        Assert.Equal(first.Lines[0].GetProperty("battleSeconds").GetDouble(), fresh.Lines[0].GetProperty("battleSeconds").GetDouble());
        Assert.Single(Hyogen.Campaign.CampaignMemory.Load(memoryFile).Towns);
    }

    [Fact]
    public void A_failed_write_is_named_for_what_failed_the_memory_file_or_the_output()
    {
        var memoryFile = Hyogen.Campaign.CampaignMemory.PathFor(Store);
        Directory.CreateDirectory(memoryFile);
        var blocked = Run("campaign", "--headless", "--battles", "2", "--seed", "4");
        Assert.Equal(1, blocked.Code);
        Assert.Single(blocked.Lines);
        Assert.Contains($"campaign stopped after 1 battles: cannot write the runner's memory {memoryFile}", blocked.Err);
        Directory.Delete(memoryFile);

        var error = new StringWriter();
        var code = CommandLine.Run(["campaign", "--headless", "--battles", "1", "--seed", "4", "--store", Store], new ClosedOutput(), error);
        Assert.Equal(1, code);
        Assert.Contains("standard output cannot be written", error.ToString());
        Assert.DoesNotContain("memory", error.ToString());
    }

    /// <summary>Standard output whose reader has gone, as when the lines are piped into a program that stopped.</summary>
    private sealed class ClosedOutput : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw new IOException("standard output cannot be written (Broken pipe)");
    }

    [Fact]
    public void The_run_ends_when_the_last_town_falls()
    {
        // Every town won but the weakest one, 清水 (simizu).
        foreach (var town in Hyogen.Data.CityCatalogue.Towns.Where(t => t.Number != 3))
        {
            Assert.Equal(0, Run("save", "set", town.Key, "1").Code);
        }
        Assert.Equal(0, Run("save", "set", "gamestart", "3").Code);
        var (code, lines, err) = Run("campaign", "--headless", "--battles", "5", "--seed", "2");
        Assert.True(code == 0, err);
        Assert.Equal(3, lines[0].GetProperty("town").GetInt32());
        var end = lines[^1];
        Assert.Equal("conquered", end.GetProperty("end").GetString());
        Assert.Equal(56, end.GetProperty("townsConquered").GetInt32());
        Assert.Equal(lines.Count - 1, end.GetProperty("battles").GetInt32());
        Assert.True(lines.Count - 1 < 5);
    }
}
