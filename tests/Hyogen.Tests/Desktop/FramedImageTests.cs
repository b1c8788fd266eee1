/*
 * Renders a white frame with a blue face inside it over a pure red panel, then searches the
 * captured picture for red. Red there would mean a gap between the frame's inner edge and the
 * face. The scene is drawn in a hidden window and saved as a PNG, which is read back after the
 * host has closed. Three window sizes give different scales, so edges fall at different fractions
 * of a pixel.
 */
using System.Numerics;
using Hyogen.Desktop.Host;
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Store;
using Hyogen.Platform.Ui;
using Raylib_cs;
using Color = Hyogen.Platform.Rendering.Color;

namespace Hyogen.Tests.Desktop;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps this window
/// from being open at the same time as that of another class in it.
/// </summary>
[Collection("Native window")]
public sealed class FramedImageTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hyogen-frame-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1600, 900)]
    [InlineData(1000, 563)]
    public void A_frame_round_a_face_leaves_no_gap_for_what_lies_under_it(int width, int height)
    {
        // The display has to be there before the host opens its window.
        using var display = XvfbDisplay.Ensure();
        var png = Path.Combine(dir, $"frame-{width}.png");
        using (var log = Log.Silent())
        using (var host = RaylibHost.Open(new DesktopOptions { Hidden = true, Width = width, Height = height }, log))
        {
            var engine = new Engine(new EngineOptions { Store = new MemorySaveStore(), Log = log, AudioDevice = host.AudioDevice, App = host.App });
            engine.Scenes.Register("s", world =>
            {
                world.Create("Main Camera", new Vector3(0, 0, -10)).AddBehaviour<Camera>().OrthographicSize = 5;
                var ui = new UiBuilder(world);
                var canvas = ui.Canvas();
                // A pure red underneath, so any of it showing through is plain to see.
                var under = ui.Panel(canvas, "Under", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 200), new Color(1, 0, 0));
                under.GetBehaviour<UiImage>()!.Rounding = 0;
                // The small offset puts the edges off whole pixels, where rounding could open a
                // gap. Even at the largest scale, 1.25, it stays under one pixel: 0.6 × 1.25 =
                // 0.75.
                var button = ui.Panel(under, "Button", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.3f, 0.6f), new(72, 96), Color.White);
                var frame = button.GetBehaviour<UiImage>()!;
                frame.FrameWidth = 3;
                frame.Rounding = 8;
                // The face exactly fills the hole: 72 - 2 × 3 = 66 wide and 96 - 2 × 3 = 90 high,
                // and its rounding is the frame's 8 less the width of 3. Change these numbers
                // together.
                ui.Panel(button, "Face", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(66, 90), new Color(0, 0, 1)).GetBehaviour<UiImage>()!.Rounding = 5;
            });
            engine.Scenes.LoadNow("s");
            host.RunAndCapture(engine, 0.1f, png);
        }
        var image = Raylib.LoadImage(png);
        try
        {
            // The button's box at this window's scale, less its rounded outer corners.
            var k = Math.Min(width / 1280f, height / 720f);
            var (cx, cy) = (width / 2f, height / 2f);
            var (halfW, halfH) = (36 * k, 48 * k);
            // One unit more than the rounding of 8, to clear the curve. At 1000x563 the scale is
            // 0.78125, so the corner is 7.03 rounded up to 8 pixels.
            var corner = (int)MathF.Ceiling(9 * k);
            var red = 0;
            var inside = 0;
            for (var y = (int)MathF.Ceiling(cy - halfH) + 1; y < (int)(cy + halfH) - 1; y++)
            {
                for (var x = (int)MathF.Ceiling(cx - halfW) + 1; x < (int)(cx + halfW) - 1; x++)
                {
                    var nearX = Math.Min(x - (cx - halfW), cx + halfW - x) < corner;
                    var nearY = Math.Min(y - (cy - halfH), cy + halfH - y) < corner;
                    // Only pixels near two edges at once are skipped, so the straight sides stay
                    // in the search.
                    if (nearX && nearY)
                    {
                        continue;
                    }
                    inside++;
                    var p = Raylib.GetImageColor(image, x, y);
                    // Red must exceed both other channels by 30, so white, grey and blue pixels
                    // don't count but a partly blended red does.
                    red += p.R > 40 && p.R > p.G + 30 && p.R > p.B + 30 ? 1 : 0;
                }
            }
            // Guards against passing because nothing was searched. The smallest window still gives
            // 54 × 73 - 13 × 13 = 3773 pixels.
            Assert.True(inside > 2500, $"{inside} pixels looked at");
            Assert.Equal(0, red);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
