using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Store;

namespace Hyogen.Platform.Tests.Core;

public sealed class StoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hyogen-store-").FullName;

    private string File(string name = "save.json") => Path.Combine(dir, name);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Values_round_trip_through_the_file_with_their_types()
    {
        var store = JsonFileSaveStore.Open(File(), Log.Silent());
        store.SetInt("eme", 5);
        store.SetInt("w3", -7);
        store.SetFloat("BGMvolue", -12.5f);
        store.SetInt("max", int.MaxValue);
        store.Flush();
        var again = JsonFileSaveStore.Open(File(), Log.Silent());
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
        var store = JsonFileSaveStore.Open(File(), Log.Silent());
        store.SetInt("eme", 1);
        Assert.Equal(1, store.GetInt("eme", 0));
        Assert.False(System.IO.File.Exists(File()));
        store.Flush();
        Assert.True(System.IO.File.Exists(File()));
        Assert.False(System.IO.File.Exists(File() + ".tmp"));
    }

    [Theory]
    [InlineData("{ \"ints\": { \"eme\": 5 ")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\": {\"eme\": \"five\"}}")]
    [InlineData("{\"ints\": {\"eme\": 5000000000}}")]
    [InlineData("{\"strings\": {}}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_broken_file_is_moved_aside_and_the_store_starts_from_the_defaults(string content)
    {
        System.IO.File.WriteAllText(File(), content);
        using var writer = new StringWriter();
        var store = JsonFileSaveStore.Open(File(), Log.ToWriter(writer));
        Assert.Equal(0, store.GetInt("eme", 0));
        Assert.NotNull(store.MovedAside);
        Assert.Equal(content, System.IO.File.ReadAllText(store.MovedAside!));
        Assert.False(System.IO.File.Exists(File()));
        Assert.Contains("moved aside", writer.ToString());
        store.SetInt("eme", 3);
        store.Flush();
        Assert.Equal(3, JsonFileSaveStore.Open(File(), Log.Silent()).GetInt("eme", 0));
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_killed_write_does_not_disturb_the_saved_file()
    {
        var store = JsonFileSaveStore.Open(File(), Log.Silent());
        store.SetInt("eme", 9);
        store.Flush();
        System.IO.File.WriteAllText(File() + ".tmp", "{ half writ");
        var again = JsonFileSaveStore.Open(File(), Log.Silent());
        Assert.Equal(9, again.GetInt("eme", 0));
        again.SetInt("eme", 10);
        again.Flush();
        Assert.Equal(10, JsonFileSaveStore.Open(File(), Log.Silent()).GetInt("eme", 0));
    }

    [Fact]
    public void The_engine_flushes_the_store_at_the_end_of_every_frame()
    {
        var store = JsonFileSaveStore.Open(File(), Log.Silent());
        var engine = new Engine(new EngineOptions { Store = store });
        engine.Scenes.Register("s", _ => { });
        engine.Scenes.LoadNow("s");
        var host = new Hosting.HeadlessHost(engine);
        store.SetInt("city", 12);
        host.Frame();
        Assert.Equal(12, JsonFileSaveStore.Open(File(), Log.Silent()).GetInt("city", 0));
    }
}
