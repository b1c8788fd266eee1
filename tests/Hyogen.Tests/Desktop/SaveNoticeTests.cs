using System.Numerics;
using Hyogen.Desktop.Host;
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Store;
using Raylib_cs;

namespace Hyogen.Tests.Desktop;

[Collection("Native window")]
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hyogen-notice-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>How many pixels of the notice's dark red lie in the top centre of a picture of the window.</summary>
    private int NoticePixels(JsonFileSaveStore store)
    {
        using var display = XvfbDisplay.Ensure();
        var png = Path.Combine(dir, "shot.png");
        using (var log = Log.Silent())
        using (var host = RaylibHost.Open(new DesktopOptions { Hidden = true }, log))
        {
            var engine = new Engine(new EngineOptions { Store = store, Log = log, AudioDevice = host.AudioDevice, App = host.App });
            engine.Scenes.Register("s", e =>
            {
                e.Create("Main Camera", new Vector3(0, 0, -10)).AddBehaviour<Camera>().OrthographicSize = 5;
            });
            engine.Scenes.LoadNow("s");
            store.SetInt("eme", 1);
            host.RunAndCapture(engine, 0.1f, png);
        }
        var image = Raylib.LoadImage(png);
        try
        {
            var count = 0;
            for (var y = 0; y < 60; y++)
            {
                for (var x = 440; x < 840; x++)
                {
                    var p = Raylib.GetImageColor(image, x, y);
                    count += p.R > 90 && p.R < 150 && p.G < 50 && p.B < 50 ? 1 : 0;
                }
            }
            return count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void The_window_says_so_while_the_save_cannot_be_written_and_not_otherwise()
    {
        File.WriteAllText(Path.Combine(dir, "plain"), "x");
        using var failing = JsonFileSaveStore.Open(Path.Combine(dir, "plain", "save.json"), Log.Silent());
        Assert.True(NoticePixels(failing) > 2000);
        Assert.NotNull(failing.WriteFailure);

        using var fine = JsonFileSaveStore.Open(Path.Combine(dir, "save.json"), Log.Silent());
        Assert.Equal(0, NoticePixels(fine));
        Assert.Null(fine.WriteFailure);
    }

    [Fact]
    public void A_save_put_aside_as_unreadable_is_told_for_the_first_seconds_only()
    {
        var path = Path.Combine(dir, "broken.json");
        File.WriteAllText(path, "{ not a store");
        using var broken = JsonFileSaveStore.Open(path, Log.Silent());
        Assert.NotNull(broken.MovedAside);
        Assert.Equal(RaylibHost.SaveBrokenNotice, RaylibHost.NoticeFor(broken, 0.5));
        Assert.Null(RaylibHost.NoticeFor(broken, RaylibHost.SaveBrokenNoticeSeconds + 1));
        using var fine = JsonFileSaveStore.Open(Path.Combine(dir, "save.json"), Log.Silent());
        Assert.Null(RaylibHost.NoticeFor(fine, 0.5));
    }
}
