/*
 * Checks how the window tells the player about a save that cannot be written or could not be read.
 * NoticePixels runs a small scene on a given store and counts the notice's red pixels in the
 * captured picture. The unreadable save is checked without a window, by asking
 * RaylibHost.NoticeFor at chosen times. The placement cases call SceneRenderer.NoticePlace
 * directly with rectangles given as position and size. Saves and pictures live in a temporary
 * folder that Dispose removes.
 */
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
    /// <summary>
    /// xUnit builds a new instance for each test case, so each has its own folder and no save leaks
    /// into another.
    /// </summary>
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
            // Gives the store a change to write before the run starts; the caller then reads
            // WriteFailure to see how that went.
            store.SetInt("eme", 1);
            host.RunAndCapture(engine, 0.1f, png);
        }
        var image = Raylib.LoadImage(png);
        try
        {
            var count = 0;
            // The counted strip is 400 pixels wide, centred on x 640, and 60 high, so it holds
            // 24,000 pixels at most.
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
        // "plain" is a regular file, so no save can be created beneath it, whatever rights the
        // user running the tests has.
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

    // The home's header at 1280x720: three labels at the left, two buttons at the right, the tutorial's box below.
    private static readonly (Vector2, Vector2)[] HomeHeader =
    [
        (new(10, 8), new(234, 44)), (new(248, 8), new(204, 44)), (new(456, 8), new(204, 44)),
        (new(1006, 8), new(104, 44)), (new(1116, 8), new(154, 44)), (new(10, 58), new(444, 314)),
        (new(0, 0), new(1280, 720)),
    ];

    /// <summary>
    /// Null coordinates mean that no place is expected. On the bare screen a width of 620 is
    /// centred at (1280 - 620) / 2 = 330. Under the header the notice starts at y 52, where the
    /// labels end (8 + 44), and x 652 puts its right edge at 1272, 8 short of the screen's.
    /// </summary>
    public static TheoryData<string, float, float, float?, float?> Places => new()
    {
        // A bare screen (a full-screen backdrop counts for nothing): the top centre.
        { "bare", 620, 34, 330, 8 },
        // The header: not over its labels, but just below it at the right, beside the tutorial's box.
        { "header", 620, 34, 652, 52 },
        // Too wide to pass beside the tutorial's box anywhere in the upper third: no place.
        { "too wide", 900, 34, null, null },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_notice_goes_where_it_hides_no_label(string scene, float width, float height, float? x, float? y)
    {
        var taken = scene == "bare" ? HomeHeader[^1..] : HomeHeader;
        var screen = new Vector2(1280, 720);
        var place = SceneRenderer.NoticePlace(new Vector2(width, height), screen, taken, 8);
        Assert.Equal(x.HasValue ? new Vector2(x.Value, y!.Value) : null, place);
        if (place is { } min)
        {
            // The last rectangle is the full-screen backdrop, which any place would overlap, so it
            // is left out. The comparisons are strict: touching edges, as at y 52, do not count as
            // overlap.
            Assert.All(taken[..^1], r => Assert.False(min.X < r.Item1.X + r.Item2.X && r.Item1.X < min.X + width
                && min.Y < r.Item1.Y + r.Item2.Y && r.Item1.Y < min.Y + height));
        }
    }
}
