/*
 * Checks which home folders the store refuses, and how it recovers from failed writes, broken
 * values and chains of links. Tests that work on files do so in a temporary folder that belongs to
 * one test instance and is deleted on disposal. The collection declared here also serves other
 * test classes that change environment variables, which hold for the whole process. A store is
 * opened for writing, changed, then flushed or disposed, and a separate reader confirms what
 * reached the disk.
 */
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Store;

namespace Hyogen.Platform.Tests.Core;

/// <summary>Tests that change the process's own environment run alone, so nobody else reads it meanwhile.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironment
{
    public const string Name = "Process environment";
}

/// <summary>Where no save can live, and how the store recovers from a fault without losing a change.</summary>
[Collection(ProcessEnvironment.Name)]
public sealed class StoreFaultTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so each has its own folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("hyogen-fault-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    // HOME, with no XDG_DATA_HOME: a relative home or one that is not there gives no place for the save
    [InlineData("relative/home", "is not an absolute path")]
    [InlineData("/nonexistent-hyogen-home", "is not an existing folder")]
    public void Without_an_absolute_existing_home_there_is_no_place_for_the_save(string home, string why)
    {
        var (xdg, before) = (Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("HOME"));
        try
        {
            // Null removes the variable, so that the lookup falls through to HOME. Both old values
            // are put back in the finally block, even when an assertion fails.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Environment.SetEnvironmentVariable("HOME", home);
            var e = Assert.Throws<SaveStoreException>(() => JsonFileSaveStore.DataDirectory("hyogen"));
            Assert.Equal(SaveStoreFault.NoLocation, e.Fault);
            Assert.Contains(why, e.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Environment.SetEnvironmentVariable("HOME", before);
        }
    }

    [Fact]
    public void A_failed_write_is_tried_a_last_time_at_closing_once_its_cause_has_gone()
    {
        var blocker = Path.Combine(dir, "a");
        var path = Path.Combine(blocker, "save.json");
        var store = JsonFileSaveStore.Open(path, Log.Silent());
        // Opening has already made this folder. A plain file now takes its name, so neither the
        // folder nor the save below it can be created.
        Directory.Delete(blocker, recursive: true);
        File.WriteAllText(blocker, "in the way");
        store.SetInt("eme", 7);
        store.Flush();
        Assert.NotNull(store.WriteFailure);

        File.Delete(blocker);
        // No new change: flushing waits for one, closing does not.
        store.Flush();
        Assert.False(File.Exists(path));
        // Closing tries the pending change again, and has to make the folder anew, since only the
        // blocking file was removed.
        store.Dispose();
        Assert.Equal(7, JsonFileSaveStore.OpenForReading(path, Log.Silent()).GetInt("eme", 0));
    }

    [Fact]
    public void A_partly_broken_file_is_written_back_cleanly_as_soon_as_it_is_opened()
    {
        var path = Path.Combine(dir, "save.json");
        File.WriteAllText(path, "{\"ints\": {\"eme\": 4, \"city\": \"five\"}}");
        // The text under "city" is not an integer, so only that key is lost. Nothing is set or
        // flushed here: the clean file the reader finds was written by the open itself.
        using var store = JsonFileSaveStore.Open(path, Log.Silent());
        Assert.NotNull(store.MovedAside);
        using var onDisk = JsonFileSaveStore.OpenForReading(path, Log.Silent());
        Assert.Empty(onDisk.Dropped);
        Assert.Equal(4, onDisk.GetInt("eme", 0));
    }

    [Fact]
    public void A_chain_of_links_is_followed_to_the_file_at_its_end()
    {
        var target = Path.Combine(dir, "real.json");
        var middle = Path.Combine(dir, "middle.json");
        var link = Path.Combine(dir, "save.json");
        File.WriteAllText(target, "{\"ints\": {\"eme\": 1}}");
        File.CreateSymbolicLink(middle, target);
        File.CreateSymbolicLink(link, middle);
        using (var store = JsonFileSaveStore.Open(link, Log.Silent()))
        {
            // The store reports the resolved target as its path. Writing to the name of a link
            // instead could replace the link with a regular file, which the LinkTarget checks
            // below would show as null.
            Assert.Equal(target, store.Path);
            store.SetInt("eme", 2);
        }
        Assert.Equal(2, JsonFileSaveStore.OpenForReading(target, Log.Silent()).GetInt("eme", 0));
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.NotNull(new FileInfo(middle).LinkTarget);
    }
}
