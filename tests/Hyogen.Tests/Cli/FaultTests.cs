/*
 * Puts the command line in front of odd files, full disks, missing displays and closed streams,
 * and checks status, message and save. Run calls it inside the test process, which is enough when
 * the fault lies in the arguments or the file. RunProcess, RunProgram and RunCommand build on one
 * another to start a real process through a shell, where the environment, the streams or the user
 * matter. SmallDisk and FullDisk mount a tiny file system under the test's folder, and Unmount
 * must follow before Dispose deletes that folder. OneLine judges the error text, and Eme reads the
 * save back independently of the command.
 */
using System.Diagnostics;
using Hyogen.Desktop.Cli;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Files;
using Hyogen.Platform.Store;

namespace Hyogen.Tests.Cli;

/// <summary>
/// The command line against a hostile but fair user: every fault ends with one line on the error stream, the right
/// exit status, and the save as it was (or as the command was meant to leave it).
/// </summary>
public sealed class FaultTests : IDisposable
{
    /// <summary>
    /// Also the working directory of the processes started below, so a relative path they wrongly
    /// create turns up here and can be noticed.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("hyogen-faults-").FullName;

    private string In(string name) => Path.Combine(dir, name);

    private string Store => In("save.json");

    /// <summary>
    /// Deletion cannot remove a folder that is still a mount point, so a test that mounts has to
    /// unmount in its finally block, which runs before this.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = CommandLine.Run(args, o, e);
        return (code, o.ToString().Trim(), e.ToString());
    }

    /// <summary>The real program in a process of its own, for what belongs to a whole process: its environment and
    /// its standard streams.</summary>
    private (int Code, string Out, string Err) RunProcess(IDictionary<string, string?> environment, string shellTail, params string[] args) =>
        RunProgram(typeof(CommandLine).Assembly.Location, environment, shellTail, args);

    /// <summary>
    /// Takes the path of the program so that a test can start a copy with changed content beside it
    /// instead of the one under test.
    /// </summary>
    private (int Code, string Out, string Err) RunProgram(string dll, IDictionary<string, string?> environment, string shellTail, params string[] args) =>
        RunCommand(["dotnet", dll, .. args], environment, shellTail);

    /// <param name="shellTail">Redirections for the shell that starts the command.</param>
    private (int Code, string Out, string Err) RunCommand(string[] words, IDictionary<string, string?> environment, string shellTail)
    {
        // Each word is put in single quotes, and a quote inside it closes, escapes and reopens
        // them: it's becomes 'it'\''s'. The tail is added unquoted, since the shell must read it
        // as redirections.
        var command = string.Join(' ', words.Select(a => "'" + a.Replace("'", "'\\''") + "'")) + shellTail;
        var info = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(command);
        // The variables are laid over those of the test process. A null value means the variable
        // must be absent, which is not the same as empty, so it is removed.
        foreach (var (key, value) in environment)
        {
            info.Environment[key] = value;
            if (value == null)
            {
                info.Environment.Remove(key);
            }
        }
        using var p = Process.Start(info)!;
        // Both streams are read while the program runs. If one were left until after the wait, a
        // program that filled its pipe would block and never end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A fault that makes the program hang becomes a failed test after 60 seconds instead of a
        // stuck run.
        Assert.True(p.WaitForExit(60_000), "the program did not end");
        return (p.ExitCode, stdout.Result.Trim(), stderr.Result);
    }

    /// <summary>One plain line of our own: no stack trace, no runtime banner.</summary>
    private static void OneLine(string err, string words)
    {
        // The words are what the caller expects of this fault; the prefix shows that the program
        // wrote the line itself, and "   at " is how a .NET stack frame begins.
        Assert.Contains(words, err);
        Assert.StartsWith("hyogen: ", err);
        Assert.DoesNotContain("   at ", err);
        Assert.DoesNotContain("Unhandled", err);
    }

    private static int Eme(string store)
    {
        // Goes through the store class rather than the command, with a silent log so that a bad
        // value makes no noise. A result of 0 can also mean that the key is missing.
        using var s = JsonFileSaveStore.OpenForReading(store, Log.Silent());
        return s.GetInt("eme", 0);
    }

    /// <summary>
    /// These are names, not paths, because static data is made before any test has its folder; the
    /// test creates the thing itself.
    /// </summary>
    public static TheoryData<string> NotFiles => new() { "device", "fifo", "folder", "dangling link" };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_store_that_is_not_a_regular_file_is_refused_with_status_2_and_left_alone(string what)
    {
        // The device is the one case that cannot be made without special rights, so the system's
        // own /dev/null serves, and the switch below has nothing to create for it.
        var path = what == "device" ? "/dev/null" : In("odd");
        // A check is picked here and run after each command. Links are not followed, so the entry
        // itself is judged: a FIFO replaced by a regular file would show. For the dangling link
        // the target must not have been created either.
        Func<bool> unchanged = what switch
        {
            "device" => () => FileFacts.KindOf(path, followLinks: false) == FileKind.CharacterDevice,
            "fifo" => () => FileFacts.KindOf(path, followLinks: false) == FileKind.Fifo,
            "folder" => () => Directory.Exists(path) && Directory.GetFileSystemEntries(path).Length == 0,
            _ => () => FileFacts.KindOf(path, followLinks: false) == FileKind.SymbolicLink && !File.Exists(In("gone")),
        };
        switch (what)
        {
            case "fifo":
                using (var p = Process.Start("mkfifo", path))
                {
                    p.WaitForExit();
                }
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, In("gone"));
                break;
        }
        // Writing, reading, listing and a battle each open the store, and each must refuse it. A
        // FIFO opened for reading without this check would wait for a writer.
        foreach (var args in new[] { new[] { "save", "set", "maxgold", "5000" }, ["save", "get", "eme"], ["save", "list"], ["battle", "--town", "3", "--headless", "--seconds", "1"] })
        {
            var (code, _, err) = Run([.. args, "--store", path]);
            Assert.Equal(2, code);
            OneLine(err, "not a save file");
            Assert.True(unchanged(), $"{what} changed by {string.Join(' ', args)}");
        }
    }

    [Fact]
    public void A_store_that_is_a_link_is_written_through_to_its_target()
    {
        File.WriteAllText(Store, "{\"ints\": {\"eme\": 1}}");
        File.CreateSymbolicLink(In("link.json"), Store);
        Assert.Equal(0, Run("save", "set", "eme", "7", "--store", In("link.json")).Code);
        // A save that is written beside the old one and renamed over it would replace the link
        // with a plain file. The link still having a target shows that this did not happen, and
        // the value is then read from the target.
        Assert.NotNull(new FileInfo(In("link.json")).LinkTarget);
        Assert.Equal(7, Eme(Store));
    }

    // A store below a plain file is refused as a wrong argument before anything is tried (CommandLineTests).
    public static TheoryData<string> UnwritableStores => new() { "name too long", "full disk", "read-only folder" };

    [Theory]
    [MemberData(nameof(UnwritableStores))]
    public void A_write_that_fails_says_so_and_exits_1(string where)
    {
        File.WriteAllText(In("plain"), "x");
        // Tells the cases that have a file system to unmount, and an old save to compare with,
        // from the one that has neither.
        var mounted = where is "full disk" or "read-only folder";
        // 300 characters are more than the 255 that common Linux file systems allow in a name. For
        // the read-only case the small disk is first mounted writable, so that the save can be put
        // on it, and then remounted.
        var store = where switch
        {
            "name too long" => In(new string('n', 300)),
            "full disk" => FullDisk(),
            // Permissions do not stop root; a file system mounted read-only stops everyone.
            _ => SmallDisk() is { } d && Mount("-o", "remount,ro", Path.GetDirectoryName(d)!) ? d : null,
        };
        if (store == null)
        {
            return; // no small file system can be mounted here
        }
        try
        {
            var (code, _, err) = Run("save", "set", "eme", "5", "--store", store);
            Assert.Equal(1, code);
            OneLine(err, "could not be written");
            Assert.Equal("x", File.ReadAllText(In("plain")));
            // The file named .tmp beside the store must not be left behind by a write that failed.
            Assert.False(File.Exists(store + ".tmp"));
            // The old value has to be read while the disk is still mounted, so this stands inside
            // the try block. It must be the 1 that SmallDisk wrote, not the 5 of the failed
            // command.
            if (mounted)
            {
                Assert.Equal(1, Eme(store));
            }
        }
        finally
        {
            if (mounted)
            {
                Unmount();
            }
        }
    }

    /// <summary>The store of a tiny file system mounted for the test, holding "eme" 1; null where the machine does
    /// not let the test mount one.</summary>
    private string? SmallDisk()
    {
        var mount = In("small");
        Directory.CreateDirectory(mount);
        // Mounting usually takes root. A refusal gives null, and the tests that need the disk then
        // return early without checking anything.
        if (!Mount("-t", "tmpfs", "-o", "size=64k", "tmpfs", mount))
        {
            return null;
        }
        var store = Path.Combine(mount, "save.json");
        // The save has to be written now: once the disk is full or read-only there is no way to
        // put it there.
        File.WriteAllText(store, "{\"ints\": {\"eme\": 1}}");
        // As an earlier run leaves it: a lock that cannot be taken on a read-only disk is no other writer.
        File.WriteAllText(store + ".lock", "");
        return store;
    }

    private bool Mount(params string[] args)
    {
        // The error stream is redirected to keep a refused mount from printing into the test
        // output; the exit status alone carries the answer.
        using var p = Process.Start(new ProcessStartInfo("mount", args) { RedirectStandardError = true })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>A tiny file system filled up to the last byte.</summary>
    private string? FullDisk()
    {
        var store = SmallDisk();
        if (store == null)
        {
            return null;
        }
        try
        {
            using var filler = File.OpenWrite(Path.Combine(Path.GetDirectoryName(store)!, "filler"));
            // Blocks of 4096 bytes go in until the disk refuses one. With 64 KiB in all, that
            // happens after at most 16 blocks.
            var block = new byte[4096];
            while (true)
            {
                filler.Write(block);
                // The flush hands the data to the system at once, so that the lack of space shows
                // up in this loop and ends it through the catch below.
                filler.Flush();
            }
        }
        catch (IOException)
        {
        }
        return store;
    }

    private void Unmount()
    {
        // The mount point is the fixed folder that SmallDisk uses, so a test can hold one such
        // disk at a time.
        using var p = Process.Start("umount", In("small"));
        p.WaitForExit();
    }

    /// <summary>
    /// The first text begins with a byte order mark and is otherwise sound, so nothing is put
    /// aside. In the second "lots" is no number and maxgold falls back to 2000. In the third 1e39
    /// is beyond the largest float, about 3.4e38, and the volume falls back to 0.
    /// </summary>
    public static TheoryData<string, string, int, string> PartlyBrokenStores => new()
    {
        // file, key asked for, expected value, what the log or the store keeps
        { "\uFEFF{\"ints\": {\"eme\": 42, \"maxgold\": 3000}}", "maxgold", 3000, "" },
        { "{\"ints\": {\"eme\": 42, \"maxgold\": \"lots\"}}", "maxgold", 2000, "broken" },
        { "{\"ints\": {\"eme\": 42}, \"floats\": {\"BGMvolue\": 1e39}}", "BGMvolue", 0, "broken" },
    };

    [Theory]
    [MemberData(nameof(PartlyBrokenStores))]
    public void A_store_with_a_mark_or_a_bad_value_keeps_every_value_that_can_be_read(string content, string key, int expected, string aside)
    {
        // The encoder adds no mark of its own, so the file has one exactly when the content brings
        // it.
        File.WriteAllText(Store, content, new System.Text.UTF8Encoding(false));
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), Run("save", "get", key, "--store", Store).Out);
        Assert.Equal("42", Run("save", "get", "eme", "--store", Store).Out);
        // The write is what moves a damaged file aside, so the count of such files is taken after
        // it. The value 42 must come through into the new file.
        Assert.Equal(0, Run("save", "set", "ADDGold", "3", "--store", Store).Code);
        Assert.Equal(42, Eme(Store));
        // The last column serves as a yes or no: any text in it means that one file has been put
        // aside.
        Assert.Equal(aside.Length > 0 ? 1 : 0, Directory.GetFiles(dir, "save.json.broken-*").Length);
        Assert.Contains("ADDGold\t3", Run("save", "list", "--store", Store).Out);
    }

    [Fact]
    public void A_second_writer_is_refused_while_the_first_holds_the_store_and_two_at_once_both_land()
    {
        // While this store is open it holds the save against other writers. The command is then
        // refused with status 1, but a read still gets through and sees the flushed 10.
        using (var game = JsonFileSaveStore.Open(Store, Log.Silent()))
        {
            game.SetInt("eme", 10);
            game.Flush();
            var (code, _, err) = Run("save", "set", "maxgold", "3000", "--store", Store);
            Assert.Equal(1, code);
            OneLine(err, "in use by another process");
            Assert.Equal("10", Run("save", "get", "eme", "--store", Store).Out);
        }
        // Two processes at once: the later one waits for the earlier one, and neither change is lost.
        var writers = new[] { ("eme", "11"), ("maxgold", "4000"), ("ADDGold", "6") }
            .Select(kv => Task.Run(() => RunProcess(new Dictionary<string, string?>(), "", "save", "set", kv.Item1, kv.Item2, "--store", Store)))
            .ToArray();
        // Result waits for each process in turn. The three write different keys, so a writer that
        // saved an older reading of the file would drop another's key from the list below.
        Assert.All(writers, w => Assert.Equal(0, w.Result.Code));
        var list = Run("save", "list", "--store", Store).Out;
        Assert.Contains("eme\t11", list);
        Assert.Contains("maxgold\t4000", list);
        Assert.Contains("ADDGold\t6", list);
    }

    [Theory]
    [InlineData("Gift\nA", "1", "control characters")]
    [InlineData("Gift\tA", "1", "control characters")]
    [InlineData("maxgold", "-5", "cannot be negative")]
    [InlineData("eme", "-1", "cannot be negative")]
    [InlineData("honbetu", "-1", "cannot be negative")]
    [InlineData("gamestart", "4", "0 to 3")]
    [InlineData("city", "57", "town number")]
    [InlineData("Online", "2", "flag")]
    [InlineData("w1", "999", "weapon")]
    [InlineData("heisibo", "1000", "armour")]
    [InlineData("BGMvolue", "Infinity", "finite number")]
    [InlineData("SEvolue", "1e39", "finite number")]
    public void Save_set_refuses_a_key_or_value_the_game_can_never_hold(string key, string value, string reason)
    {
        // The status is 2, as for any wrong argument, because the value is judged before the store
        // is opened. An example is gamestart, which takes 0 to 3 and is given 4.
        var (code, _, err) = Run("save", "set", key, value, "--store", Store);
        Assert.Equal(2, code);
        OneLine(err, reason);
        Assert.False(File.Exists(Store));
    }

    [Theory]
    [InlineData("battle", "--town", "57")]
    [InlineData("battle", "--town", "0")]
    [InlineData("battle", "--town", "999")]
    [InlineData("screenshot", "--town", "57")]
    [InlineData("screenshot", "--town", "0")]
    [InlineData("screenshot", "--town", "999")]
    [InlineData("screenshot", "--out", ".")]
    public void A_window_command_checks_its_town_and_picture_before_anything_opens(params string[] args)
    {
        // A screenshot without --out gets one here, so that the refusal is about the town and not
        // about a missing option. The case that brings its own --out keeps it.
        var withOut = args[0] == "screenshot" && !args.Contains("--out") ? [.. args, "--out", In("a.png")] : args;
        var (code, _, err) = Run([.. withOut, "--store", Store]);
        Assert.Equal(2, code);
        OneLine(err, args.Contains("--town") ? "--town takes a town number" : "--out must name a .png file");
        Assert.False(File.Exists(Store));
    }

    /// <summary>
    /// A null leaves the variable out of the environment altogether. The display :1999 is a number
    /// on which no server is expected to listen.
    /// </summary>
    public static TheoryData<string, string?, string?, string> NoDisplays => new()
    {
        // command, DISPLAY, WAYLAND_DISPLAY, what the line says
        { "play", null, null, "DISPLAY is unset" },
        { "screenshot", null, null, "DISPLAY is unset" },
        { "battle", ":1999", null, "does not answer" },
        { "play", ":1999", null, "does not answer" },
        { "screenshot", null, "wayland-9", "only a Wayland display" },
        { "battle", null, "wayland-9", "only a Wayland display" },
    };

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public void Without_a_display_that_answers_a_window_command_says_so_and_exits_1(string command, string? display, string? wayland, string words)
    {
        string[] args = command switch
        {
            "play" => [],
            "screenshot" => ["screenshot", "--out", In("a.png")],
            _ => ["battle", "--town", "3"],
        };
        // The display is read from the environment of a whole process, so the command runs in one
        // of its own and the variables of the test run stay untouched.
        var (code, _, err) = RunProcess(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland }, "", [.. args, "--store", Store]);
        Assert.Equal(1, code);
        OneLine(err, words);
        // Neither a save nor a picture may exist: the display is checked before anything is
        // written.
        Assert.False(File.Exists(Store));
        Assert.False(File.Exists(In("a.png")));
    }

    /// <summary>
    /// On Linux /dev/full fails every write as a full disk would, while &gt;&amp;- starts the
    /// program with the stream closed. In the third case the error stream is closed as well, so no
    /// words can be expected and the status has to tell.
    /// </summary>
    [Theory]
    [InlineData(" >/dev/full", "standard output cannot be written")]
    [InlineData(" >&-", "")]
    [InlineData(" >&- 2>&-", "")]
    public void A_full_or_closed_output_stream_ends_with_status_1_not_a_crash(string redirection, string words)
    {
        File.WriteAllText(Store, "{\"ints\": {\"eme\": 42}}");
        var (code, _, err) = RunProcess(new Dictionary<string, string?>(), redirection, "save", "list", "--store", Store);
        Assert.Equal(1, code);
        if (words.Length > 0)
        {
            OneLine(err, words);
        }
        else
        {
            Assert.DoesNotContain("   at ", err);
        }
        // Listing changes nothing, and failing halfway through the output must not change that.
        Assert.Equal(42, Eme(Store));
    }

    /// <summary>
    /// HOME is refused when it is relative or does not exist. A relative XDG_DATA_HOME does not
    /// rescue it, but an absolute one does, and HOME is then not needed.
    /// </summary>
    [Theory]
    [InlineData("nowhere", null, 1)]
    [InlineData("nowhere", "also/relative", 1)]
    [InlineData("/nonexistent-hyogen-home", null, 1)]
    [InlineData("nowhere", "/abs", 0)]
    public void A_home_that_is_not_an_absolute_folder_is_refused_unless_the_data_folder_is(string home, string? xdg, int expected)
    {
        // The word /abs stands for an absolute path that is known only once the test has its
        // folder.
        var data = xdg == "/abs" ? In("data") : xdg;
        var (code, output, err) = RunProcess(new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = data }, "", "save", "path");
        Assert.Equal(expected, code);
        if (expected == 0)
        {
            Assert.Equal(Path.Combine(In("data"), "hyogen", "save.json"), output);
        }
        else
        {
            OneLine(err, home.StartsWith('/') ? $"HOME ({home}) is not an existing folder" : $"HOME (\"{home}\") is not an absolute path");
            // The process ran in this folder, so a home taken as relative would have left
            // "nowhere" or "also" here.
            Assert.Empty(Directory.GetFileSystemEntries(dir));
        }
    }

    /// <summary>
    /// 46341 is the smallest side whose square, 2147488281, no longer fits in an int (2147483647).
    /// The square of 65536 is 2 to the 32nd, which wraps to exactly 0 in 32 bits, so a size check
    /// on the wrapped product would see an empty map.
    /// </summary>
    public static TheoryData<string, string> BrokenLayouts => new()
    {
        // what is broken, the words of the error
        { "size 46341", "the map is 46341 × 46341" },
        { "size 65536", "the map is 65536 × 65536" },
        { "gid", "has no tile in any tile set" },
        { "tile set", "tile set \"hyogen.tsj\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenLayouts))]
    public void A_headless_battle_on_a_broken_layout_prints_the_error_and_exits_1_instead_of_a_result(string broken, string words)
    {
        // The game reads its layouts from beside the program: a copy of the program gets a broken one.
        var program = In("program");
        var bin = AppContext.BaseDirectory;
        // The program's own files and the two libraries named here are copied. A new library that
        // a headless battle needs has to be added to this list, or the copy will not start.
        foreach (var file in Directory.GetFiles(bin).Where(f => Path.GetFileName(f) is var n && (n.StartsWith("Hyogen", StringComparison.Ordinal) || n is "System.CommandLine.dll" or "Raylib-cs.dll")))
        {
            Directory.CreateDirectory(program);
            File.Copy(file, Path.Combine(program, Path.GetFileName(file)));
        }
        var layouts = Path.Combine(program, "content", "layouts");
        Directory.CreateDirectory(layouts);
        foreach (var file in Directory.GetFiles(Path.Combine(bin, "content", "layouts")))
        {
            File.Copy(file, Path.Combine(layouts, Path.GetFileName(file)));
        }
        var layout = Path.Combine(layouts, "06-muroran.tmj");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(layout))!;
        switch (broken)
        {
            case "gid":
                // Layers without tile data are passed over. The first tile of the first layer that
                // has data gets a number that belongs to no tile set.
                json["layers"]!.AsArray().First(l => l!["data"] != null)!["data"]![0] = 99999;
                break;
            case "tile set":
                // The copied tile set is overwritten with valid JSON of the wrong shape: a number
                // where the list of tiles belongs. The layout itself stays sound in this case.
                File.WriteAllText(Path.Combine(layouts, "hyogen.tsj"), "{\"tiles\": 5}");
                break;
            default:
                // The side follows the five characters of "size ", so "size 46341" gives 46341.
                // The tile data keeps its old length.
                var side = int.Parse(broken[5..], System.Globalization.CultureInfo.InvariantCulture);
                json["width"] = side;
                json["height"] = side;
                break;
        }
        File.WriteAllText(layout, json.ToJsonString());
        // Town 6 is the one whose layout was changed above. The copy is started by its own path,
        // so it finds the content folder beside itself.
        var (code, output, err) = RunProgram(Path.Combine(program, "Hyogen.Desktop.dll"), new Dictionary<string, string?>(), "",
            "battle", "--town", "6", "--headless", "--seconds", "5", "--store", Store);
        Assert.Equal(1, code);
        // Standard output must stay empty, so that a script reading results does not take a battle
        // that could not start for one that was fought.
        Assert.Empty(output);
        OneLine(err, "town 6: マップを読み込めません");
        Assert.Contains(words, err);
    }

    [Fact]
    public void A_save_that_may_not_be_read_is_refused_with_status_1_and_left_as_it_is()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        File.WriteAllText(Store, "{\"ints\": {\"eme\": 3}}");
        File.SetUnixFileMode(Store, UnixFileMode.None);
        // 0x1FF is 0777 in octal: everyone may enter and write the folder. That leaves the mode of
        // the store itself as the one thing that stops another user.
        File.SetUnixFileMode(dir, (UnixFileMode)0x1FF);
        // Permissions do not stop root: the program then runs as nobody.
        var asRoot = Environment.UserName == "root";
        // Without setpriv root cannot hand the program to another user, and root would read the
        // file whatever its mode, so the test ends here.
        if (asRoot && !File.Exists("/usr/bin/setpriv"))
        {
            return;
        }
        // The other user has no claim on root's home, so both the program and the dotnet host are
        // pointed at the open folder.
        var env = new Dictionary<string, string?> { ["HOME"] = dir, ["DOTNET_CLI_HOME"] = dir };
        foreach (var args in new[] { new[] { "save", "get", "eme" }, ["save", "set", "eme", "4"] })
        {
            var (code, _, err) = asRoot
                ? RunCommand(["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet", typeof(CommandLine).Assembly.Location, .. args, "--store", Store], env, "")
                : RunProcess(env, "", [.. args, "--store", Store]);
            Assert.Equal(1, code);
            OneLine(err, "cannot be read: permission denied");
        }
        // The mode is given back first, since Eme has to read the file in this process. The old 3
        // shows that the refused "set" did not replace a save it could not read.
        File.SetUnixFileMode(Store, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(3, Eme(Store));
        Assert.Empty(Directory.GetFiles(dir, "save.json.broken-*"));
    }

    /// <summary>
    /// Locate is called directly with the path as the setting, and the last argument finds nothing,
    /// so no other font can stand in for the refused one.
    /// </summary>
    [Theory]
    [InlineData("device", "is a character device, not a font file")]
    [InlineData("fifo", "is a FIFO (named pipe), not a font file")]
    [InlineData("folder", "is a folder, not a font file")]
    [InlineData("missing", "font file not found")]
    public void A_font_setting_that_names_no_font_file_is_refused_before_anything_is_read(string what, string words)
    {
        var path = what == "device" ? "/dev/zero" : In(what);
        // The missing case falls through both branches and creates nothing, and the device exists
        // already.
        if (what == "fifo")
        {
            using var p = Process.Start("mkfifo", path);
            p.WaitForExit();
        }
        else if (what == "folder")
        {
            Directory.CreateDirectory(path);
        }
        // Reading /dev/zero never ends and a FIFO waits for a writer: either would hang here.
        var e = Assert.Throws<Hyogen.Desktop.Host.FontMissingException>(() => Hyogen.Desktop.Host.FontFile.Locate(null, path, () => null));
        Assert.Contains(words, e.Message);
    }

    [Fact]
    public void A_log_on_a_full_disk_goes_quiet_and_the_command_still_does_its_work()
    {
        // The full disk becomes the data folder, where the log goes, while the store stays in the
        // test's own folder, which still has room. This separates a failing log from a failing
        // save.
        var data = FullDisk() is { } full ? Path.GetDirectoryName(full)! : null;
        if (data == null)
        {
            return;
        }
        try
        {
            // The unreadable value of eme gives the program something to log, so the full disk is
            // actually met.
            File.WriteAllText(Store, "{\"ints\": {\"eme\": \"broken\", \"maxgold\": 2500}}");
            var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data };
            var (code, _, err) = RunProcess(env, "", "save", "set", "eme", "5", "--store", Store);
            Assert.Equal(0, code);
            // The lost log is not reported: the command was asked to save, and it did.
            Assert.Empty(err);
            Assert.Equal(5, Eme(Store));
            Assert.Equal("2500", RunProcess(env, "", "save", "get", "maxgold", "--store", Store).Out);
        }
        finally
        {
            Unmount();
        }
    }

    [Fact]
    public void A_key_with_a_line_break_read_from_a_file_still_lists_on_one_line()
    {
        File.WriteAllText(Store, "{\"ints\": {\"Gift\\nA\": 1, \"Gift\\tB\": 1, \"eme\": 2}}");
        var lines = Run("save", "list", "--store", Store).Out.Split('\n');
        // The tab between key and value stays the one tab of its line, as those inside a key are
        // written as escapes. The order is by character code: tab (9) before line feed (10), and a
        // capital G before a small e.
        Assert.Equal(["Gift\\u0009B\t1", "Gift\\u000aA\t1", "eme\t2"], lines);
    }

    [Fact]
    public void A_display_that_takes_the_connection_but_never_answers_is_given_up_on()
    {
        // A stand-in X server on a display number of its own: it accepts and then says nothing.
        var socketPath = "/tmp/.X11-unix/X1998";
        // A socket already at this path may belong to a running server, and without the folder
        // there is no place for one, so the test leaves both alone and ends.
        if (File.Exists(socketPath) || !Directory.Exists("/tmp/.X11-unix"))
        {
            return;
        }
        using var server = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        server.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath));
        try
        {
            // Listening without accepting is enough: the system completes the connection and
            // queues it, so the program connects and then waits for a reply that does not come.
            server.Listen(4);
            var watch = Stopwatch.StartNew();
            var (code, _, err) = RunProcess(new Dictionary<string, string?> { ["DISPLAY"] = ":1998" }, "", "screenshot", "--out", In("a.png"), "--store", Store);
            Assert.Equal(1, code);
            OneLine(err, "the display :1998 does not answer");
            // The program must give up by itself. The limit is half the 60 seconds RunCommand
            // waits, so a slow surrender fails here.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30));
            Assert.False(File.Exists(In("a.png")));
        }
        finally
        {
            // Closing a Unix socket leaves its file behind, and a leftover file would make the
            // next run end early at the check above.
            File.Delete(socketPath);
        }
    }
}
