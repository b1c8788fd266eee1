/*
 * Draws overlapping world labels in a hidden window and counts coloured pixels in the captured
 * picture to tell which were shown. Of two gauge labels on nearly the same spot only the first may
 * appear, while a label without a gauge is drawn along with the gauge beneath it. Red and green
 * tell the overlapping labels apart, so their colours must stay distinct.
 */
using System.Numerics;
using Hyogen.Desktop.Host;
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Store;
using Raylib_cs;
using GameColor = Hyogen.Platform.Rendering.Color;

namespace Hyogen.Tests.Desktop;

/// <summary>
/// Sharing this collection keeps xUnit from running the class in parallel with other window tests
/// in it.
/// </summary>
[Collection("Native window")]
public sealed class GaugeLabelTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hyogen-gauges-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static readonly GameColor Green = new(0, 1, 0);

    [Fact]
    public void Hit_point_labels_piled_on_one_another_show_the_first_alone_and_other_labels_all_show()
    {
        using var display = XvfbDisplay.Ensure();
        var png = Path.Combine(dir, "shot.png");
        // The usings are released in reverse order, so the host closes before the store and the
        // log. All are closed before Dispose deletes the directory that holds the save file.
        using (var log = Log.Silent())
        using (var store = JsonFileSaveStore.Open(Path.Combine(dir, "save.json"), log))
        using (var host = RaylibHost.Open(new DesktopOptions { Hidden = true }, log))
        {
            var engine = new Engine(new EngineOptions { Store = store, Log = log, AudioDevice = host.AudioDevice, App = host.App });
            engine.Scenes.Register("s", e =>
            {
                e.Create("Main Camera", new Vector3(0, 0, -10)).AddBehaviour<Camera>().OrthographicSize = 5;
                // The meter decides how a label is treated: a number makes it a gauge, null a
                // plain label.
                void Label(string name, float x, float y, GameColor colour, float? meter) =>
                    e.Create(name, new Vector3(x, y, 0)).AddBehaviour(new WorldText { Text = "88", Color = colour, Height = 0.6f, Meter = meter });
                // Left: two units' hit points on nearly the same spot; the later one is left out.
                Label("first", -3, 0, GameColor.Red, 1f);
                // At 72 pixels to a world unit, 0.1 up is about 7 pixels, so this label would lie
                // well inside the area counted for the first one.
                Label("piled", -3, 0.1f, Green, 1f);
                // Right: a lone gauge, and a label without a gauge (a pop-up) over a gauge, which both show.
                Label("lone", 3, 2, Green, 0.5f);
                Label("under", 3, -2, GameColor.Red, 1f);
                Label("popup", 3, -2, Green, null);
            });
            engine.Scenes.LoadNow("s");
            host.RunAndCapture(engine, 0.1f, png);
        }
        var image = Raylib.LoadImage(png);
        try
        {
            // World (x, y) is at pixel (640 + 72 x, 360 - 72 y) with this camera in a 1280x720 window.
            int Count(int cx, int cy, Func<Raylib_cs.Color, bool> match)
            {
                var n = 0;
                for (var y = cy - 50; y < cy + 50; y++)
                {
                    for (var x = cx - 80; x < cx + 80; x++)
                    {
                        n += match(Raylib.GetImageColor(image, x, y)) ? 1 : 0;
                    }
                }
                return n;
            }
            // Only nearly pure colours match, which leaves out softened glyph edges and the
            // background; hence the minimum counts are modest.
            static bool IsRed(Raylib_cs.Color p) => p.R > 200 && p.G < 60 && p.B < 60;
            static bool IsGreen(Raylib_cs.Color p) => p.G > 200 && p.R < 60 && p.B < 60;

            Assert.True(Count(424, 360, IsRed) > 100, "the first label of the pile is drawn");
            Assert.Equal(0, Count(424, 360, IsGreen));
            Assert.True(Count(856, 216, IsGreen) > 100, "a lone gauge is drawn");
            // The threshold is lower here because the pop-up at the same position covers part of
            // the red label.
            Assert.True(Count(856, 504, IsRed) > 30, "a gauge under a pop-up is drawn");
            Assert.True(Count(856, 504, IsGreen) > 100, "a pop-up over a gauge is drawn");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
