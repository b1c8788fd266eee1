/*
 * Checks the save store from its values in memory to its file on disk, along with the engine's
 * flush and the log's behaviour on a full device. Most tests open a writer in a temporary folder,
 * change values, flush or dispose it, then read the file through a separate reader. A writer holds
 * a lock until it is disposed, while readers take none and may open the file meanwhile. The tests
 * rely on Unix devices, links and the mkfifo command.
 */
using System.Diagnostics;
using System.Text;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Files;
using Hyogen.Platform.Store;

namespace Hyogen.Platform.Tests.Core;

public sealed class StoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hyogen-store-").FullName;

    /// <summary>
    /// This name hides System.IO.File inside the class, so calls to the framework's class are
    /// written out in full.
    /// </summary>
    private string File(string name = "save.json") => Path.Combine(dir, name);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The reader is disposed before it is returned. Its values are already in memory, so callers
    /// can still query it but hold nothing open.
    /// </summary>
    private JsonFileSaveStore Read(string? path = null)
    {
        using var store = JsonFileSaveStore.OpenForReading(path ?? File(), Log.Silent());
        return store;
    }

    /// <summary>
    /// Passes each argument separately, so no quoting is needed. An exit code other than zero fails
    /// the test.
    /// </summary>
    private static void Shell(string command, params string[] args)
    {
        var info = new ProcessStartInfo(command) { RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void Values_round_trip_through_the_file_with_their_types()
    {
        // There is no explicit flush: leaving the block disposes the store, and that writes the
        // file.
        using (var store = JsonFileSaveStore.Open(File(), Log.Silent()))
        {
            store.SetInt("eme", 5);
            store.SetInt("w3", -7);
            store.SetFloat("BGMvolue", -12.5f);
            store.SetInt("max", int.MaxValue);
        }
        var again = Read();
        Assert.Equal(5, again.GetInt("eme", 0));
        Assert.Equal(-7, again.GetInt("w3", 0));
        Assert.Equal(int.MaxValue, again.GetInt("max", 0));
        Assert.Equal(-12.5f, again.GetFloat("BGMvolue", 0f));
    }

    [Fact]
    public void Reads_pass_their_default_until_written_and_keys_are_case_sensitive()
    {
        var store = new MemorySaveStore();
        Assert.Equal(2000, store.GetInt("maxgold", 2000));
        // A second default shows that the first read did not store 2000 under the key.
        Assert.Equal(1500, store.GetInt("maxgold", 1500));
        store.SetInt("date", 1);
        Assert.Equal(0, store.GetInt("Date", 0));
        Assert.Equal(1, store.GetInt("date", 0));
        // An int key read as a float gives the default rather than a reinterpreted value.
        Assert.Equal(3f, store.GetFloat("date", 3f));
    }

    [Fact]
    public void A_write_is_seen_at_once_but_reaches_the_disk_only_on_flush()
    {
        using var store = JsonFileSaveStore.Open(File(), Log.Silent());
        store.SetInt("eme", 1);
        Assert.Equal(1, store.GetInt("eme", 0));
        Assert.False(System.IO.File.Exists(File()));
        store.Flush();
        Assert.True(System.IO.File.Exists(File()));
        // A write goes through a file with this suffix, which must be gone once the flush has
        // ended.
        Assert.False(System.IO.File.Exists(File() + ".tmp"));
    }

    /// <summary>
    /// Four ways to have no store at all: JSON cut short, a valid document whose root is an array,
    /// an empty file, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"ints\": { \"eme\": 5 ")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    [InlineData("\u0000\u0001garbage")]
    public void A_file_that_is_not_a_store_at_all_is_moved_aside_and_the_store_starts_from_the_defaults(string content)
    {
        System.IO.File.WriteAllText(File(), content);
        using var writer = new StringWriter();
        using (var store = JsonFileSaveStore.Open(File(), Log.ToWriter(writer)))
        {
            Assert.Equal(0, store.GetInt("eme", 0));
            Assert.NotNull(store.MovedAside);
            Assert.Equal(content, System.IO.File.ReadAllText(store.MovedAside!));
            // The file was moved, not copied, and no new one is written until a value changes.
            Assert.False(System.IO.File.Exists(File()));
            Assert.Contains("moved aside", writer.ToString());
            store.SetInt("eme", 3);
        }
        Assert.Equal(3, Read().GetInt("eme", 0));
    }

    /// <summary>A store of two hundred values, one of them possibly replaced by a broken one.</summary>
    private static string BigStore(string? brokenInt = null, string? brokenFloat = null)
    {
        var ints = Enumerable.Range(0, 200).Select(i => $"\"k{i}\": {i}").ToList();
        if (brokenInt != null)
        {
            // Replaces an entry in the middle, so readable values stand on both sides of the
            // broken one and a reader that stopped at the fault would lose k124 to k199.
            ints[123] = brokenInt;
        }
        var floats = new List<string> { "\"BGMvolue\": -3.5" };
        if (brokenFloat != null)
        {
            // The broken float comes after the good BGMvolue, which must survive it.
            floats.Add(brokenFloat);
        }
        return $"{{\"ints\": {{{string.Join(", ", ints)}}}, \"floats\": {{{string.Join(", ", floats)}}}}}";
    }

    public static TheoryData<string, string, string> PartlyReadable => new()
    {
        // file content, the key dropped (read as its default), the reason logged
        { "\uFEFF" + BigStore(), "", "" },
        { BigStore(brokenInt: "\"k123\": \"five\""), "k123", "\"k123\" (not a 32-bit integer" },
        { BigStore(brokenInt: "\"k123\": 5000000000"), "k123", "\"k123\" (not a 32-bit integer" },
        { BigStore(brokenInt: "\"k123\": 1.5"), "k123", "\"k123\" (not a 32-bit integer" },
        { BigStore(brokenInt: "\"k123\": null"), "k123", "\"k123\" (not a 32-bit integer" },
        { BigStore(brokenFloat: "\"SEvolue\": 1e39"), "SEvolue", "\"SEvolue\" (not a finite 32-bit float" },
        { BigStore(brokenFloat: "\"SEvolue\": -1e300"), "SEvolue", "\"SEvolue\" (not a finite 32-bit float" },
        { BigStore()[..^1] + ", \"strings\": {\"a\": \"b\"}}", "", "unknown section \"strings\"" },
    };

    [Theory]
    [MemberData(nameof(PartlyReadable))]
    public void A_value_that_cannot_be_read_is_dropped_alone_and_the_original_is_kept_aside(string content, string dropped, string reason)
    {
        // The encoding adds no byte-order mark of its own, so only the row that carries one in its
        // text starts with it.
        System.IO.File.WriteAllText(File(), content, new UTF8Encoding(false));
        // Bytes are kept because reading as text would strip a byte-order mark and could hide a
        // change.
        var original = System.IO.File.ReadAllBytes(File());
        using var writer = new StringWriter();
        using (var store = JsonFileSaveStore.Open(File(), Log.ToWriter(writer)))
        {
            Assert.Equal(-3.5f, store.GetFloat("BGMvolue", 0));
            // SEvolue is missing or broken in every row, so it must give the default.
            Assert.Equal(7f, store.GetFloat("SEvolue", 7f));
            foreach (var i in Enumerable.Range(0, 200).Where(i => $"k{i}" != dropped))
            {
                Assert.Equal(i, store.GetInt($"k{i}", -1));
            }
            if (dropped.Length > 0)
            {
                Assert.Equal(-1, store.GetInt(dropped, -1));
            }
            // The reason decides here and not the dropped key: an unknown section drops no key,
            // but the original is still put aside.
            if (reason.Length > 0)
            {
                Assert.Contains(reason, writer.ToString());
                Assert.Equal(original, System.IO.File.ReadAllBytes(store.MovedAside!));
            }
            else
            {
                // A byte-order mark is no fault: nothing is put aside.
                Assert.Null(store.MovedAside);
            }
        }
        // What was readable is on the disk again, cleanly: a second open drops nothing.
        using var again = JsonFileSaveStore.OpenForReading(File(), Log.Silent());
        Assert.Empty(again.Dropped);
        Assert.Equal(199, again.GetInt("k199", -1));
    }

    [Fact]
    public void A_reader_of_a_partly_broken_file_leaves_it_as_it_is()
    {
        var content = BigStore(brokenInt: "\"k123\": \"five\"");
        System.IO.File.WriteAllText(File(), content);
        var store = Read();
        Assert.Equal(122, store.GetInt("k122", -1));
        // A reader reports the broken value in the same way as a writer, but does not repair the
        // file.
        Assert.Single(store.Dropped);
        Assert.Equal(content, System.IO.File.ReadAllText(File()));
        // The save is the only file in the folder, so the reader left no lock, temporary file or
        // copy.
        Assert.Single(Directory.GetFiles(dir));
    }

    [Fact]
    public void A_reader_of_a_file_that_is_not_a_store_leaves_it_where_it_is()
    {
        // A reader takes no lock: the writer may have put a whole store there meanwhile, which a move would take away.
        System.IO.File.WriteAllText(File(), "[1,2,3]");
        var store = Read();
        Assert.Equal(0, store.GetInt("eme", 0));
        Assert.Null(store.MovedAside);
        // A reader states the fault here, where a writer would move the file and set MovedAside.
        Assert.NotNull(store.Unreadable);
        Assert.Equal("[1,2,3]", System.IO.File.ReadAllText(File()));
        Assert.Single(Directory.GetFiles(dir));
    }

    [Fact]
    public void A_float_that_is_not_finite_is_refused_and_later_writes_still_work()
    {
        using (var store = JsonFileSaveStore.Open(File(), Log.Silent()))
        {
            // JSON has no number for these three. They are refused when set, so none can sit in
            // memory and spoil the later write.
            foreach (var bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
            {
                Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("SEvolue", bad));
            }
            store.SetFloat("SEvolue", 2f);
            store.SetInt("eme", 4);
        }
        // The refused values left nothing behind: the file holds the good float and the integer
        // set after it.
        Assert.Equal(2f, Read().GetFloat("SEvolue", 0));
        Assert.Equal(4, Read().GetInt("eme", 0));
    }

    /// <summary>
    /// Each name selects a case in MakeNotAFile; the last one falls to its default branch.
    /// </summary>
    public static TheoryData<string> NotFiles => new() { "folder", "device", "fifo", "dangling link", "link to a folder" };

    /// <summary>Makes a thing that is no save file; returns its path and a check that it is still the same thing.</summary>
    private (string Path, Func<bool> Unchanged) MakeNotAFile(string what)
    {
        var path = File("not-a-file.json");
        switch (what)
        {
            case "folder":
                Directory.CreateDirectory(path);
                return (path, () => Directory.Exists(path) && Directory.GetFileSystemEntries(path).Length == 0);
            case "device":
                // The device lies outside the temporary folder, so its kind is the only thing to
                // check. A store that renamed a new file over it would turn it into a regular
                // file.
                return ("/dev/null", () => FileFacts.KindOf("/dev/null", followLinks: false) == FileKind.CharacterDevice);
            case "fifo":
                // Opening a FIFO for reading normally waits for a writer, so a store that did so
                // before checking the kind could hang here.
                Shell("mkfifo", path);
                return (path, () => FileFacts.KindOf(path, followLinks: false) == FileKind.Fifo);
            case "dangling link":
                System.IO.File.CreateSymbolicLink(path, File("nowhere.json"));
                // Not following links means the link itself is examined. The second condition
                // shows that nothing was created at its missing target.
                return (path, () => FileFacts.KindOf(path, followLinks: false) == FileKind.SymbolicLink && !System.IO.File.Exists(File("nowhere.json")));
            default:
                Directory.CreateDirectory(File("sub"));
                System.IO.File.CreateSymbolicLink(path, File("sub"));
                return (path, () => FileFacts.KindOf(path, followLinks: false) == FileKind.SymbolicLink && Directory.GetFileSystemEntries(File("sub")).Length == 0);
        }
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_path_that_is_not_a_regular_file_is_refused_and_left_alone(string what)
    {
        var (path, unchanged) = MakeNotAFile(what);
        // Taken after the thing is made and sorted, because the order of a directory listing is
        // not guaranteed. Comparing it afterwards shows any lock, temporary or moved file left by
        // a refused open.
        var entries = Directory.GetFileSystemEntries(dir).Order().ToList();
        foreach (var open in new Func<JsonFileSaveStore>[] { () => JsonFileSaveStore.Open(path, Log.Silent()), () => JsonFileSaveStore.OpenForReading(path, Log.Silent()) })
        {
            var e = Assert.Throws<SaveStoreException>(open);
            Assert.Equal(SaveStoreFault.NotAFile, e.Fault);
            // The message must fit on one line.
            Assert.DoesNotContain('\n', e.Message);
        }
        Assert.True(unchanged());
        Assert.Equal(entries, Directory.GetFileSystemEntries(dir).Order().ToList());
    }

    [Fact]
    public void A_symbolic_link_to_a_store_is_written_through_to_its_target()
    {
        var target = File("real.json");
        System.IO.File.WriteAllText(target, "{\"ints\": {\"eme\": 1}}");
        var link = File("link.json");
        System.IO.File.CreateSymbolicLink(link, target);
        using (var store = JsonFileSaveStore.Open(link, Log.Silent()))
        {
            Assert.Equal(1, store.GetInt("eme", 0));
            store.SetInt("eme", 2);
        }
        // The link must still be a link: a write that replaced the file at the path it was given
        // would leave a regular file here and the target with its old value.
        Assert.Equal(FileKind.SymbolicLink, FileFacts.KindOf(link, followLinks: false));
        Assert.Equal(2, Read(target).GetInt("eme", 0));
    }

    [Fact]
    public void A_second_writer_waits_then_is_refused_while_readers_go_on_and_it_succeeds_once_the_first_lets_go()
    {
        var first = JsonFileSaveStore.Open(File(), Log.Silent());
        first.SetInt("eme", 1);
        // Without this flush the reader below would find no value, since the change would exist
        // only in the first writer's memory.
        first.Flush();
        var watch = Stopwatch.StartNew();
        var e = Assert.Throws<SaveStoreException>(() => JsonFileSaveStore.Open(File(), Log.Silent(), TimeSpan.FromMilliseconds(300)));
        Assert.Equal(SaveStoreFault.InUse, e.Fault);
        // The refusal must come after the full wait, not at once. The lock also holds between two
        // stores in the same process.
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(300));
        Assert.Equal(1, Read().GetInt("eme", 0));
        first.Dispose();
        // Disposal released the lock, so the same wait now ends in success.
        using var second = JsonFileSaveStore.Open(File(), Log.Silent(), TimeSpan.FromMilliseconds(300));
        Assert.Equal(1, second.GetInt("eme", 0));
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_killed_write_is_removed_at_the_next_open()
    {
        using (var store = JsonFileSaveStore.Open(File(), Log.Silent()))
        {
            store.SetInt("eme", 9);
        }
        System.IO.File.WriteAllText(File() + ".tmp", "{ half writ");
        // A reader ignores the leftover and leaves it in place; removing it is the work of the
        // next writer, which holds the lock.
        Assert.Equal(9, Read().GetInt("eme", 0));
        Assert.True(System.IO.File.Exists(File() + ".tmp"));
        using (var again = JsonFileSaveStore.Open(File(), Log.Silent()))
        {
            Assert.False(System.IO.File.Exists(File() + ".tmp"));
            again.SetInt("eme", 10);
        }
        Assert.Equal(10, Read().GetInt("eme", 0));
    }

    public static TheoryData<string> UnwritablePlaces => new() { "below a file", "name too long" };

    [Theory]
    [MemberData(nameof(UnwritablePlaces))]
    public void A_failed_write_is_reported_keeps_the_change_and_is_tried_again_after_the_next_change(string where)
    {
        // Two obstacles: a parent that is a plain file, and a name of 300 characters, over the
        // usual limit of 255 bytes. Only the first can be cleared later in the test.
        var path = where == "below a file" ? Path.Combine(File("plain"), "save.json") : File(new string('n', 300));
        if (where == "below a file")
        {
            System.IO.File.WriteAllText(File("plain"), "x");
        }
        using var writer = new StringWriter();
        // Opening succeeds even though the path cannot be written; the failure shows up at the
        // flush, as a message and not as an exception.
        using var store = JsonFileSaveStore.Open(path, Log.ToWriter(writer));
        store.SetInt("eme", 5);
        store.Flush();
        Assert.Contains("could not be written", store.WriteFailure);
        Assert.Equal(5, store.GetInt("eme", 0));
        // Counts the reports so far. The next two flushes bring no new change and must add none,
        // or a store flushed in each frame would fill the log.
        var lines = writer.ToString().Split('\n').Count(l => l.Contains("could not be written"));
        store.Flush();
        store.Flush();
        Assert.Equal(lines, writer.ToString().Split('\n').Count(l => l.Contains("could not be written")));
        if (where == "below a file")
        {
            // The obstacle goes; the next change is written with the earlier one.
            System.IO.File.Delete(File("plain"));
            store.SetInt("maxgold", 3000);
            store.Flush();
            Assert.Null(store.WriteFailure);
            // The value set before the failure reaches the disk too, so a failed write does not
            // clear the pending changes.
            Assert.Equal(5, Read(path).GetInt("eme", 0));
        }
        Assert.False(System.IO.File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_failed_write_is_tried_again_a_while_later_with_no_new_change()
    {
        var path = Path.Combine(File("plain"), "save.json");
        System.IO.File.WriteAllText(File("plain"), "x");
        using var store = JsonFileSaveStore.Open(path, Log.Silent());
        // Shortened so that the pause of 100 milliseconds below is sure to outlast it. With no new
        // change, only the passing of this time lets a flush try again.
        store.RetryAfter = TimeSpan.FromMilliseconds(50);
        store.SetInt("eme", 5);
        store.Flush();
        Assert.NotNull(store.WriteFailure);
        // The player makes room and changes nothing more; the frames' flushes write it.
        System.IO.File.Delete(File("plain"));
        Thread.Sleep(100);
        store.Flush();
        Assert.Null(store.WriteFailure);
        Assert.Equal(5, Read(path).GetInt("eme", 0));
    }

    [Fact]
    public void The_engine_flushes_the_store_at_the_end_of_every_frame()
    {
        using var store = JsonFileSaveStore.Open(File(), Log.Silent());
        var engine = new Engine(new EngineOptions { Store = store });
        // An empty scene is enough for the engine to run a frame.
        engine.Scenes.Register("s", _ => { });
        engine.Scenes.LoadNow("s");
        var host = new Hosting.HeadlessHost(engine);
        store.SetInt("city", 12);
        // The test never flushes or closes the store before reading, so the value can reach the
        // disk only through this frame.
        host.Frame();
        Assert.Equal(12, Read().GetInt("city", 0));
    }

    [Fact]
    public void A_log_that_cannot_be_written_goes_quiet_instead_of_stopping_the_game()
    {
        // Each write to this Linux device fails as if the disk were full.
        using var log = Log.ToFile("/dev/full", alsoConsole: false);
        log.Error("one");
        log.Error("two");
        // Both messages are counted although neither could be written, and the failure reaches the
        // caller as no exception.
        Assert.Equal(2, log.Lines);
    }
}
