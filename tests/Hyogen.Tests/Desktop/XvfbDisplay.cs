using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hyogen.Tests.Desktop;

/// <summary>A display for window tests: the session's own if there is one, else a virtual one started for the test.</summary>
internal sealed class XvfbDisplay : IDisposable
{
    private readonly Process? server;
    private readonly string? previous;

    private XvfbDisplay(Process? server, string? previous)
    {
        this.server = server;
        this.previous = previous;
    }

    public static XvfbDisplay Ensure()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current))
        {
            return new XvfbDisplay(null, current);
        }
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException(
                "Xvfb is not installed and no DISPLAY is set: run the test command of the README, which installs it");
        var number = Enumerable.Range(90, 60).First(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));
        var info = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var arg in new[] { $":{number}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(arg);
        }
        var server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        var socket = $"/tmp/.X11-unix/X{number}";
        var waited = Stopwatch.StartNew();
        while (!File.Exists(socket))
        {
            if (server.HasExited || waited.Elapsed > TimeSpan.FromSeconds(10))
            {
                server.Dispose();
                throw new InvalidOperationException($"Xvfb :{number} did not come up");
            }
            Thread.Sleep(50);
        }
        SetDisplay($":{number}");
        return new XvfbDisplay(server, null);
    }

    // The windowing library reads the native environment, which the runtime's own copy does not reach.
    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null)
        {
            _ = NativeMethods.unsetenv("DISPLAY");
        }
        else
        {
            _ = NativeMethods.setenv("DISPLAY", value, 1);
        }
    }

    public void Dispose()
    {
        if (server == null)
        {
            return;
        }
        SetDisplay(previous);
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        server.Dispose();
    }
}

internal static class NativeMethods
{
    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false)]
    internal static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false)]
    internal static extern int unsetenv(string name);
}
