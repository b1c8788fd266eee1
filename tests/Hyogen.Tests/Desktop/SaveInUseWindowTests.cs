using System.Diagnostics;
using Hyogen.Desktop.Cli;
using Hyogen.Desktop.Host;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Store;
using Raylib_cs;

namespace Hyogen.Tests.Desktop;

/// <summary>A second start on a save the game holds: a player with no terminal is told in a window (this one), and the
/// save the first game holds is left alone.</summary>
[Collection("Native window")]
public sealed class SaveInUseWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hyogen-inuse-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_message_window_shows_its_lines_and_its_close_button()
    {
        using var display = XvfbDisplay.Ensure();
        var png = Path.Combine(dir, "message.png");
        MessageWindow.Show(Play.SaveInUseLines, picture: png);
        var image = Raylib.LoadImage(png);
        try
        {
            int Count(int x0, int y0, int x1, int y1, Func<Color, bool> wanted)
            {
                var n = 0;
                for (var y = y0; y < y1; y++)
                {
                    for (var x = x0; x < x1; x++)
                    {
                        n += wanted(Raylib.GetImageColor(image, x, y)) ? 1 : 0;
                    }
                }
                return n;
            }
            static bool White(Color c) => c.R > 200 && c.G > 200 && c.B > 200;
            var button = MessageWindow.Button;
            // Both lines of text above the button, the label inside it, on the button's own face.
            Assert.True(Count(0, 0, image.Width, (int)button.Y / 2, White) > 300);
            Assert.True(Count(0, (int)button.Y / 2, image.Width, (int)button.Y, White) > 300);
            Assert.True(Count((int)button.X + 4, (int)button.Y + 4, (int)(button.X + button.Width) - 4, (int)(button.Y + button.Height) - 4, White) > 100);
            Assert.True(Count((int)button.X + 4, (int)button.Y + 4, (int)button.X + 20, (int)button.Y + 12, c => c is { R: 52, G: 72, B: 110 }) > 50);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

/// <summary>The same as a second process sees it. Only the second start opens a window, so these run beside the other
/// tests rather than in the window tests' one-at-a-time line.</summary>
public sealed class SaveInUseSecondStartTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hyogen-inuse-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public async Task A_second_start_says_so_in_the_terminal_waits_in_its_window_and_leaves_the_save_alone()
    {
        using var display = XvfbDisplay.ForChildProcesses();
        var save = Path.Combine(dir, "save.json");
        using var first = JsonFileSaveStore.Open(save, Log.Silent());
        first.SetInt("eme", 10);
        first.Flush();
        var before = File.ReadAllBytes(save);

        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = dir };
        foreach (var arg in new[] { typeof(CommandLine).Assembly.Location, "--store", save })
        {
            info.ArgumentList.Add(arg);
        }
        info.Environment["DISPLAY"] = display.Name;
        info.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        using var second = Process.Start(info)!;
        try
        {
            var line = await second.StandardError.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Contains("in use by another process", line);
            // It has not just ended: its window waits for the player to read it and close it.
            Assert.False(second.WaitForExit(1500), "the second start ended without showing its window");
        }
        finally
        {
            second.Kill();
            second.WaitForExit(10_000);
        }
        Assert.Equal(before, File.ReadAllBytes(save));
        Assert.Equal(10, first.GetInt("eme", 0));
    }

    [Fact]
    public async Task A_second_start_from_a_terminal_says_so_there_and_ends_at_once()
    {
        using var display = XvfbDisplay.ForChildProcesses();
        var save = Path.Combine(dir, "save.json");
        using var first = JsonFileSaveStore.Open(save, Log.Silent());
        first.Flush();

        // The second start runs on a terminal of its own, as from a shell.
        var command = $"dotnet '{typeof(CommandLine).Assembly.Location}' --store '{save}'";
        var info = new ProcessStartInfo("script", ["-qec", command, "/dev/null"]) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
        info.Environment["DISPLAY"] = display.Name;
        info.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        using var second = Process.Start(info)!;
        var said = second.StandardOutput.ReadToEndAsync();
        try
        {
            Assert.True(second.WaitForExit(60_000), "the second start from a terminal waited in a window");
        }
        finally
        {
            second.Kill(entireProcessTree: true);
        }
        Assert.Contains("in use by another process", await said);
        Assert.Equal(CommandLine.Failure, second.ExitCode);
    }
}
