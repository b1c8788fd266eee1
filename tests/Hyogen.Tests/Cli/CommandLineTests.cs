/*
 * Runs the command line inside the test process and checks its exit status, its two output streams
 * and the save file it leaves. The tests go through Run, which hands CommandLine.Run two string
 * writers, or through a local helper where another entry point or builder is under test. Each test
 * case works on a save in its own temporary folder, which reaches the program only through the
 * --store argument. Where a test makes several calls, they share that file, so their order
 * matters: a later call reads what an earlier one wrote.
 */
using System.Text.Json;
using Hyogen.Desktop.Cli;

namespace Hyogen.Tests.Cli;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's save; Dispose
    /// removes the folder afterwards.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("hyogen-cli-").FullName;

    /// <summary>
    /// The path is only named here. No file exists until a command or the test writes one, which
    /// lets the tests read its absence as "nothing was written".
    /// </summary>
    private string Store => Path.Combine(dir, "save.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = CommandLine.Run(args, o, e);
        // Standard output is trimmed so that a printed value compares without its line end; the
        // error text stays as it was, for tests that split it into lines.
        return (code, o.ToString().Trim(), e.ToString());
    }

    [Theory]
    [InlineData("--store")]
    [InlineData("--verbose", "--store")]
    [InlineData("--store", "/no/such/folder/save.json")]
    [InlineData("--verbose", "--store", "/no/such/folder/save.json", "--verbose")]
    public void The_game_s_own_arguments_read_the_same_without_the_other_commands(params string[] args)
    {
        (int, string) With(CommandLine.Builder build)
        {
            // Status and error text come back as one tuple, so a single comparison covers both for
            // the two builders.
            var e = new StringWriter();
            return (CommandLine.Run(args, new StringWriter(), e, build), e.ToString());
        }

        var whole = With(CommandLine.Build);
        // The status is checked against the usage status first; otherwise two builders that both
        // accepted the arguments would pass as equal.
        Assert.Equal(CommandLine.Usage, whole.Item1);
        Assert.Equal(whole, With(CommandLine.BuildHome));
    }

    [Fact]
    public void Save_set_then_get_round_trips_through_the_file()
    {
        Assert.Equal(0, Run("save", "set", "eme", "5", "--store", Store).Code);
        Assert.Equal("5", Run("save", "get", "eme", "--store", Store).Out);
        // This key was not set, so 2000 is the default the command gives for a key the file does
        // not hold.
        Assert.Equal("2000", Run("save", "get", "maxgold", "--store", Store).Out);
        // A negative value begins with a dash like an option does; it has to reach the key as its
        // value.
        Assert.Equal(0, Run("save", "set", "BGMvolue", "-12.5", "--store", Store).Code);
        Assert.Equal("-12.5", Run("save", "get", "BGMvolue", "--store", Store).Out);
        Assert.Contains("eme\t5", Run("save", "list", "--store", Store).Out);
    }

    [Theory]
    [InlineData("save", "set", "nosuchkey", "1")]
    [InlineData("save", "set", "eme", "five")]
    [InlineData("save", "set", "eme", "99999999999")]
    [InlineData("save", "set", "eme")]
    [InlineData("save", "get", "nosuchkey")]
    [InlineData("save", "frob")]
    [InlineData("screenshot")]
    [InlineData("battle", "--town", "x")]
    [InlineData("battle", "--town", "57", "--headless")]
    [InlineData("battle", "--town", "3", "--headless", "--seconds", "-1")]
    [InlineData("--nonsense")]
    [InlineData("battle", "--online", "--town", "3", "--headless", "--autoplay")]
    [InlineData("battle", "--online", "--headless")]
    [InlineData("battle", "--town", "3", "--server", "127.0.0.1:9050")]
    [InlineData("battle", "--online", "--headless", "--autoplay", "--server", "[::1")]
    [InlineData("battle", "--online", "--headless", "--autoplay", "--server", "host:99999")]
    [InlineData("server", "--port", "70000")]
    [InlineData("server", "--bind", "localhost")]
    [InlineData("server", "--step-ms", "0")]
    [InlineData("server", "--cluster", "zookeeper://127.0.0.1:2181")]
    [InlineData("server", "--cluster", "redis://127.0.0.1")]
    [InlineData("server", "--bind", "0.0.0.0", "--cluster", "redis://127.0.0.1:6379")]
    public void A_wrong_argument_prints_the_usage_exits_2_and_writes_nothing(params string[] args)
    {
        // The store is appended to each case, so the file's absence below speaks of the path this
        // command was given, not of the user's own save.
        var (code, _, err) = Run([.. args, "--store", Store]);
        Assert.Equal(2, code);
        Assert.Contains("usage: hyogen", err);
        Assert.False(File.Exists(Store));
    }

    [Theory]
    [InlineData("--town takes a whole number, not \"x\"", "battle", "--town", "x")]
    [InlineData("--seconds takes a number, not \"abc\"", "battle", "--town", "3", "--headless", "--seconds", "abc")]
    [InlineData("--seed takes a whole number from 0, not \"-1\"", "battle", "--town", "3", "--headless", "--seed", "-1")]
    [InlineData("--battles takes a whole number, not \"many\"", "campaign", "--headless", "--battles", "many")]
    [InlineData("--wait takes a number, not \"soon\"", "ui", "--wait", "soon")]
    [InlineData("--seconds takes a number with a point for its decimals, not \"1,5\"", "battle", "--town", "3", "--headless", "--seconds", "1,5")]
    [InlineData("--battles takes a whole number, not \"1,000\"", "campaign", "--headless", "--battles", "1,000")]
    [InlineData("--town takes a whole number from -2147483648 to 2147483647, not \"99999999999\"", "battle", "--town", "99999999999")]
    [InlineData("--town takes a whole number from -2147483648 to 2147483647, not \"-99999999999\"", "battle", "--town", "-99999999999")]
    [InlineData("--seed takes a whole number from 0 to 18446744073709551615, not \"99999999999999999999\"", "battle", "--town", "3", "--headless", "--seed", "99999999999999999999")]
    public void A_value_that_is_no_number_says_what_the_option_takes(string said, params string[] args)
    {
        var (code, _, err) = Run([.. args, "--store", Store]);
        Assert.Equal(2, code);
        // The first line alone is compared, to the letter; what follows it on the error stream is
        // left open.
        Assert.Equal("hyogen: " + said, err.Split('\n')[0]);
        // A parser's own message could name the .NET type it failed to convert to, such as
        // System.Int32, which tells a player nothing.
        Assert.DoesNotContain("System.", err);
    }

    [Theory]
    [InlineData(false, "save", "set", "eme", "5")]
    [InlineData(false, "battle", "--town", "3", "--headless", "--seconds", "1")]
    [InlineData(true, "save", "set", "eme", "5")]
    public void A_store_in_no_folder_is_refused_and_no_folder_is_made(bool belowAFile, params string[] args)
    {
        // Two ways to have no folder: with false the parent does not exist, with true the parent
        // is a plain file, so the path runs through something that cannot hold a save.
        var folder = Path.Combine(dir, belowAFile ? "plain" : "no-such-folder");
        if (belowAFile)
        {
            File.WriteAllText(folder, "x");
        }
        var (code, _, err) = Run([.. args, "--store", Path.Combine(folder, "save.json")]);
        Assert.Equal(2, code);
        Assert.Contains(belowAFile ? $"below {folder}, which is a file, not a folder" : $"folder that does not exist: {folder}", err);
        Assert.Contains("usage: hyogen", err);
        // The plain file must still be there in the one case, and in the other no file may have
        // appeared under the missing folder's name.
        Assert.Equal(belowAFile, File.Exists(folder));
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_gift_flag_is_a_known_key()
    {
        // The three refusals of unknown keys use names like nosuchkey; this name is accepted and
        // reads back, although the file did not hold it before.
        Assert.Equal(0, Run("save", "set", "GiftSPRING", "1", "--store", Store).Code);
        Assert.Equal("1", Run("save", "get", "GiftSPRING", "--store", Store).Out);
    }

    [Fact]
    public void A_corrupt_save_reads_as_the_defaults_and_is_moved_aside_by_the_next_write()
    {
        // The order of calls is the test: a read first, which must leave the broken file in place,
        // then a write, which moves it aside before the new save takes its name.
        File.WriteAllText(Store, "{ broken");
        var read = Run("save", "get", "eme", "--store", Store);
        Assert.Equal("0", read.Out);
        Assert.Contains("could not be read", read.Err);
        Assert.Contains("the file left as it is", read.Err);
        Assert.Empty(Directory.GetFiles(dir, "save.json.broken-*"));
        var write = Run("save", "set", "eme", "4", "--store", Store);
        Assert.Equal(0, write.Code);
        var aside = Assert.Single(Directory.GetFiles(dir, "save.json.broken-*"));
        Assert.Contains($"moved to {aside}", write.Err);
        // The copy put aside holds the broken text unchanged, so nothing the player had is lost.
        Assert.Equal("{ broken", File.ReadAllText(aside));
        var again = Run("save", "get", "eme", "--store", Store);
        Assert.Equal("4", again.Out);
        // The new file parses, so the warning of the first read is gone.
        Assert.Empty(again.Err);
    }

    [Fact]
    public void A_headless_battle_prints_one_summary_line_and_the_same_seed_gives_the_same_hash()
    {
        // Both runs use one store, so the second starts from what the first left there; the hash
        // must depend on town, seed and length and not on that.
        var first = Run("battle", "--town", "3", "--headless", "--seconds", "20", "--seed", "11", "--store", Store);
        var second = Run("battle", "--town", "3", "--headless", "--seconds", "20", "--seed", "11", "--store", Store);
        Assert.Equal(0, first.Code);
        using var a = JsonDocument.Parse(first.Out);
        using var b = JsonDocument.Parse(second.Out);
        Assert.Equal(3, a.RootElement.GetProperty("town").GetInt32());
        // 20 seconds of battle make 1000 steps, which is 50 steps a second or 20 ms each. A
        // changed step length shows up here.
        Assert.Equal(1000, a.RootElement.GetProperty("steps").GetInt64());
        Assert.Equal(a.RootElement.GetProperty("hash").GetString(), b.RootElement.GetProperty("hash").GetString());
        Assert.True(a.RootElement.GetProperty("enemy").GetProperty("houses").GetInt32() > 0);
        // The battle also leaves its mark on the save: the town fought over is stored under
        // "city".
        Assert.Equal("3", Run("save", "get", "city", "--store", Store).Out);
    }

    [Fact]
    public void The_battle_only_command_line_fights_the_same_offline_headless_battle_and_refuses_the_rest()
    {
        (int Code, string Out, string Err) BattleOnly(params string[] args)
        {
            var o = new StringWriter();
            var e = new StringWriter();
            var code = CommandLine.RunBattleOnly(args, o, e);
            return (code, o.ToString().Trim(), e.ToString());
        }
        // The measured running time differs from run to run, so it is cut out before the lines are
        // compared. The pattern includes the comma after the number and so relies on another field
        // following it.
        static string WithoutWallTime(string line) => System.Text.RegularExpressions.Regex.Replace(line, "\"wallSeconds\":[0-9.]+,", "");
        string[] battle = ["battle", "--town", "3", "--headless", "--autoplay", "--seconds", "20", "--seed", "11", "--store"];
        var whole = Run([.. battle, Store]);
        // A store of its own keeps the second battle from starting on the save the first one
        // wrote.
        var only = BattleOnly([.. battle, Path.Combine(dir, "other.json")]);
        Assert.Equal((0, 0), (whole.Code, only.Code));
        Assert.Equal(WithoutWallTime(whole.Out), WithoutWallTime(only.Out));
        // One case lacks --headless and the other asks for --online; each breaks one half of
        // "offline headless".
        foreach (var refused in new[] { new[] { "battle", "--town", "3" }, ["battle", "--online", "--headless", "--autoplay"] })
        {
            var r = BattleOnly([.. refused, "--store", Store]);
            Assert.Equal(2, r.Code);
            Assert.Contains("offline headless battles only", r.Err);
        }
        Assert.Equal(2, BattleOnly("save", "list", "--store", Store).Code);
    }
}
