/*
 * Runs the screenshot command twice against one temporary save: once with presses that open
 * another screen, once with a press that must fail. The first run is judged by a single pixel of
 * the picture it wrote, the second by its exit code, its error text and the absence of a picture.
 * A display has to be ensured before either run.
 */
using Hyogen.Desktop.Cli;
using Hyogen.Tests.Desktop;
using Raylib_cs;

namespace Hyogen.Tests.Home;

/// <summary>`hyogen screenshot --press`: the presses reach the window's scene before its picture is taken.</summary>
[Collection("Native window")]
public sealed class ScreenshotPressTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hyogen-shot-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_picture_after_presses_shows_the_screen_they_opened_and_a_hidden_element_fails()
    {
        using var display = XvfbDisplay.Ensure();
        var store = Path.Combine(dir, "save.json");
        var png = Path.Combine(dir, "catalogue.png");
        var error = new StringWriter();
        var code = CommandLine.Run(["screenshot", "--out", png, "--press", "zukan,Zlegend", "--after", "0.1", "--store", store], new StringWriter(), error);
        Assert.True(code == 0, error.ToString());

        var image = Raylib.LoadImage(png);
        try
        {
            // Below the legend tier's two rows of cards the catalogue's own panel shows, not the map.
            var panel = Raylib.GetImageColor(image, 640, 560);
            Assert.Equal((15, 23, 41), ((int)panel.R, (int)panel.G, (int)panel.B));
        }
        finally
        {
            // The image is held in native memory that the garbage collector does not free, so it
            // is released even when the colour assertion throws.
            Raylib.UnloadImage(image);
        }

        var hidden = new StringWriter();
        // On this fresh save Sapporo is hidden, so the command must stop before it writes a
        // picture.
        Assert.Equal(1, CommandLine.Run(["screenshot", "--out", Path.Combine(dir, "no.png"), "--press", "Sapporo", "--wait", "0", "--store", store], new StringWriter(), hidden));
        Assert.Contains("cannot press \"Sapporo\"", hidden.ToString());
        Assert.False(File.Exists(Path.Combine(dir, "no.png")));
    }
}
