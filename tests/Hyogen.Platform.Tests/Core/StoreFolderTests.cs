/*
 * Checks which folder the save is placed in, and when a flush creates folders or touches the file.
 * The file tests open a writer in a temporary folder of their own, change a value, flush, and look
 * at the disk. The location test changes XDG_DATA_HOME for the whole process, so the class joins
 * the collection that runs alone.
 */
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Store;

namespace Hyogen.Platform.Tests.Core;

/// <summary>Where the save lives, and the first and later writes into its folder.</summary>
[Collection(ProcessEnvironment.Name)]
public sealed class StoreFolderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hyogen-folder-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_first_save_makes_its_missing_folders_even_when_they_went_away_after_the_open()
    {
        var path = Path.Combine(dir, "a", "b", "save.json");
        using var store = JsonFileSaveStore.Open(path, Log.Silent());
        // Opening already makes the folders, for the lock file, before any save exists. Deleting
        // them next forces the flush to make them again.
        Assert.True(File.Exists(path + ".lock"));
        Directory.Delete(Path.Combine(dir, "a"), recursive: true);
        store.SetInt("eme", 3);
        store.Flush();
        Assert.Null(store.WriteFailure);
        Assert.Equal(3, JsonFileSaveStore.OpenForReading(path, Log.Silent()).GetInt("eme", 0));
    }

    [Fact]
    public void A_flush_with_nothing_new_since_the_last_write_leaves_the_file_alone()
    {
        var path = Path.Combine(dir, "save.json");
        using var store = JsonFileSaveStore.Open(path, Log.Silent());
        store.SetInt("eme", 3);
        store.Flush();
        // The missing file serves as a probe: a flush that wrote without need would bring it back.
        File.Delete(path);
        store.Flush();
        Assert.False(File.Exists(path));
        store.SetInt("eme", 4);
        store.Flush();
        Assert.True(File.Exists(path));
    }

    public static TheoryData<string?, bool> DataHomes => new()
    {
        // XDG_DATA_HOME, whether it is taken
        { "/srv/games/data", true },
        { "relative/data", false },
        { "", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(DataHomes))]
    public void The_save_lives_under_an_absolute_XDG_DATA_HOME_else_under_the_home_folder(string? dataHome, bool taken)
    {
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // The table marks only a non-null path as taken, which is why the null-forgiving
            // operator holds.
            var expected = taken ? Path.Combine(dataHome!, "hyogen") : Path.Combine(home, ".local", "share", "hyogen");
            Assert.Equal(expected, JsonFileSaveStore.DataDirectory("hyogen"));
            Assert.Equal(Path.Combine(expected, "save.json"), JsonFileSaveStore.DefaultPath("hyogen"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }
}
