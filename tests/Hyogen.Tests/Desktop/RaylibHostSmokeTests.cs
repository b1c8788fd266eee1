/*
 * Runs the desktop host against a real but hidden window and judges the result from the pixels of
 * a saved picture. BuildScene fills an Engine with a camera, a tinted sprite and a labelled panel,
 * then the host runs it for half a second and writes a PNG. The test reads that file back and
 * probes four things: its size, its variety of colours, the bare background and sprite, and the
 * label's glyphs. Background is shared, so the colour the camera clears to is also the one
 * expected in the picture.
 */
using System.Numerics;
using Hyogen.Desktop.Host;
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;
using Raylib_cs;
using GameColor = Hyogen.Platform.Rendering.Color;

namespace Hyogen.Tests.Desktop;

/// <summary>
/// Tests that open a window join this collection by name, so they run one after another and not
/// beside parallel collections.
/// </summary>
[CollectionDefinition("Native window", DisableParallelization = true)]
public sealed class NativeWindowCollection;

[Collection("Native window")]
public sealed class RaylibHostSmokeTests
{
    private static readonly GameColor Background = new(0.1f, 0.2f, 0.4f);

    [Fact]
    public void Captured_picture_shows_the_sprite_and_the_japanese_label()
    {
        using var display = XvfbDisplay.Ensure();
        var png = Path.Combine(Path.GetTempPath(), $"hyogen-smoke-{Environment.ProcessId}.png");
        using var logText = new StringWriter();
        // The engine takes its audio device and app from the host, so the host is opened first.
        // Both are disposed before the picture is examined, which works because LoadImage reads
        // the file into ordinary memory and needs no window.
        using (var log = Log.ToWriter(logText))
        using (var host = RaylibHost.Open(new DesktopOptions { Hidden = true }, log))
        {
            var engine = new Engine(new EngineOptions { Log = log, AudioDevice = host.AudioDevice, App = host.App });
            BuildScene(engine);
            host.RunAndCapture(engine, 0.5f, png);
        }

        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var at = (int x, int y) => Raylib.GetImageColor(image, x, y);
            var distinct = new HashSet<int>();
            // Every fifth pixel each way gives 256 x 144 samples, enough to tell a drawn scene
            // from a blank or single-colour picture.
            for (var y = 0; y < image.Height; y += 5)
            {
                for (var x = 0; x < image.Width; x += 5)
                {
                    var p = at(x, y);
                    distinct.Add(p.R << 16 | p.G << 8 | p.B);
                }
            }
            Assert.True(distinct.Count >= 8, $"only {distinct.Count} distinct colours");

            var bg = SceneRenderer.ToRaylib(Background);
            // The point (20, 700) is near the bottom left, away from both the centred sprite and
            // the panel at the top.
            Assert.Equal((bg.R, bg.G, bg.B), (at(20, 700).R, at(20, 700).G, at(20, 700).B));
            // The sprite sits at the world origin, the middle of the picture.
            Assert.NotEqual((bg.R, bg.G, bg.B), (at(640, 360).R, at(640, 360).G, at(640, 360).B));

            // The label lies on a dark panel at the top; white glyph pixels must appear inside it.
            var bright = 0;
            // With one canvas unit per pixel, the panel covers x 380 to 900 and y 30 to 130. The
            // scan stays 20 and 10 pixels inside that, so nothing beyond the panel is counted.
            for (var y = 40; y < 120; y++)
            {
                for (var x = 400; x < 880; x++)
                {
                    var p = at(x, y);
                    bright += p.R > 200 && p.G > 200 && p.B > 200 ? 1 : 0;
                }
            }
            Assert.True(bright > 1500, $"label region has only {bright} bright pixels");
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(png);
        }
    }

    private static void BuildScene(Engine engine)
    {
        var world = engine.World;
        var camera = world.Create("Main Camera", new Vector3(0, 0, -10)).AddBehaviour<Camera>();
        camera.OrthographicSize = 5;
        camera.Background = Background;
        var unit = world.Create("unit", Vector3.Zero).AddBehaviour<SpriteRenderer>();
        unit.Sprite = "heisi";
        unit.Size = new Vector2(2, 2);
        unit.Tint = new GameColor(1f, 0.6f, 0.3f);

        var canvas = world.Create("Canvas");
        canvas.AddBehaviour<Canvas>();
        var panel = world.Create("Panel", parent: canvas);
        var rect = panel.AddBehaviour<UiRect>();
        rect.Anchor = new Vector2(0.5f, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.Offset = new Vector2(0, 30);
        rect.Size = new Vector2(520, 100);
        panel.AddBehaviour<UiImage>().Color = new GameColor(0.05f, 0.05f, 0.08f, 0.9f);
        var label = panel.AddBehaviour<UiText>();
        label.Text = "氷原戦記 テスト";
        label.FontSize = 56;
        label.Color = GameColor.White;
    }
}
