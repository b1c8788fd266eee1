/*
 * Runs the JSON save store against real files in a temporary folder, with its lock blocked, free
 * or held by another store. A test opens a store, changes values in memory, flushes, and compares
 * WriteFailure with what a second, read-only store finds on the disk. xUnit builds a new instance
 * per test case, so cases share no folder. Stores held in using declarations are disposed when the
 * method ends, before Dispose deletes the folder.
 */
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Store;

namespace Hyogen.Platform.Tests.Core;

/// <summary>A store that could not take its lock at opening still reads, but writes nothing until it holds it, and
/// never over a file someone else wrote meanwhile.</summary>
public sealed class StoreWritesOnlyUnderItsLockTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hyogen-nolock-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string In(string name) => Path.Combine(dir, name);

    /// <summary>
    /// Reads through a separate store, so the answer comes from the file and not from what the
    /// store under test holds in memory.
    /// </summary>
    private static int Eme(string path) => JsonFileSaveStore.OpenForReading(path, Log.Silent()).GetInt("eme", 0);

    /// <summary>
    /// The wording matters: the test compares it with a literal to choose the obstacle, so a
    /// reworded entry must be changed there too.
    /// </summary>
    public static TheoryData<string> Obstacles => new() { "a folder where the lock goes", "a file where the folder goes" };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Without_its_lock_a_store_reads_and_writes_nothing_until_the_lock_can_be_had(string obstacle)
    {
        var folderBlocked = obstacle == "a file where the folder goes";
        // In the blocked case the parent of save.json is itself a plain file, so nothing can be
        // created beneath it.
        var path = folderBlocked ? Path.Combine(In("saves"), "save.json") : In("save.json");
        Action clear;
        if (folderBlocked)
        {
            File.WriteAllText(In("saves"), "in the way");
            clear = () => File.Delete(In("saves"));
        }
        else
        {
            File.WriteAllText(path, "{\"ints\": {\"eme\": 3}}");
            File.WriteAllText(path + ".tmp", "{ cut sho");
            // A directory in the lock's place keeps a lock file from being opened there, while
            // save.json itself stays readable.
            Directory.CreateDirectory(path + ".lock");
            clear = () => Directory.Delete(path + ".lock");
        }
        using var writer = new StringWriter();
        using var store = JsonFileSaveStore.Open(path, Log.ToWriter(writer));
        Assert.Equal(folderBlocked ? 0 : 3, store.GetInt("eme", 0));
        Assert.Contains("no lock taken", writer.ToString());

        store.SetInt("eme", 5);
        store.Flush();
        Assert.Contains(folderBlocked ? "folder cannot be made" : "cannot be taken", store.WriteFailure);
        // The failed flush must not drop the change, since a later flush has to write it.
        Assert.Equal(5, store.GetInt("eme", 0));
        if (!folderBlocked)
        {
            Assert.Equal(3, Eme(path));
            // A leftover of a cut write may be another writer's, as long as no lock says otherwise.
            Assert.True(File.Exists(path + ".tmp"));
        }

        clear();
        store.SetInt("city", 2);
        store.Flush();
        Assert.Null(store.WriteFailure);
        // Only city was set after the obstacle went, so a 5 here proves that the earlier change
        // was still waiting to be written.
        Assert.Equal(5, Eme(path));
        // Having written, it holds the lock like any writer.
        var e = Assert.Throws<SaveStoreException>(() => JsonFileSaveStore.Open(path, Log.Silent(), TimeSpan.Zero));
        Assert.Equal(SaveStoreFault.InUse, e.Fault);
    }

    [Fact]
    public void A_store_without_its_lock_never_writes_over_another_writers_changes()
    {
        var path = In("save.json");
        File.WriteAllText(path, "{\"ints\": {\"eme\": 1}}");
        Directory.CreateDirectory(path + ".lock");
        using var late = JsonFileSaveStore.Open(path, Log.Silent());
        Directory.Delete(path + ".lock");

        // The obstacle is gone by now, but late was opened without the lock, so other can take it
        // first.
        using (var other = JsonFileSaveStore.Open(path, Log.Silent(), TimeSpan.Zero))
        {
            late.SetInt("eme", 5);
            late.Flush();
            Assert.Contains("in use by another", late.WriteFailure);
            // No Flush follows: the 9 must be in the file once the using block has disposed the
            // store.
            other.SetInt("eme", 9);
        }
        Assert.Equal(9, Eme(path));

        late.SetInt("city", 4);
        late.Flush();
        // The lock is free again, so this refusal rests on the file having changed from the 1 that
        // late read to 9.
        Assert.Contains("has written it since it was read", late.WriteFailure);
        Assert.Equal(9, Eme(path));
        // It let go of the lock it could not use.
        using var next = JsonFileSaveStore.Open(path, Log.Silent(), TimeSpan.Zero);
        Assert.Equal(9, next.GetInt("eme", 0));
    }

    [Fact]
    public void A_store_opened_for_reading_takes_no_lock_and_refuses_every_change()
    {
        var path = In("save.json");
        File.WriteAllText(path, "{\"ints\": {\"eme\": 1}}");
        // The writer stays open throughout, so the reader must open while the lock is held.
        using var writer = JsonFileSaveStore.Open(path, Log.Silent(), TimeSpan.Zero);
        using var reader = JsonFileSaveStore.OpenForReading(path, Log.Silent());
        Assert.Throws<InvalidOperationException>(() => reader.SetInt("eme", 2));
        Assert.Throws<InvalidOperationException>(() => reader.SetFloat("vol", 0.5f));
        // Flushing a reader is allowed and does nothing, unlike setting a value.
        reader.Flush();
        Assert.Equal(1, reader.GetInt("eme", 0));
        Assert.Equal(1, Eme(path));
    }
}
