using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hyogen.Tests.Desktop;

/// <summary>A display for window tests: the session's own if there is one, else a virtual one started for the test.</summary>
internal sealed class XvfbDisplay : IDisposable
{
    private readonly Process? server;
    private readonly string? previous;
    private readonly bool setForThisProcess;

    private XvfbDisplay(Process? server, string? previous, string name, bool setForThisProcess)
    {
        this.server = server;
        this.previous = previous;
        this.setForThisProcess = setForThisProcess;
        Name = name;
    }

    /// <summary>The display's name (":3"), for the environment of a child process.</summary>
    public string Name { get; }

    /// <summary>A display for a window of this process: it is set in the process's environment until disposed, so
    /// only tests of the "Native window" collection, which run one at a time, may use it.</summary>
    public static XvfbDisplay Ensure() => Start(setForThisProcess: true);

    /// <summary>A display for windows of child processes only: this process's environment is left as it is, so a test
    /// that opens no window of its own may run beside the others.</summary>
    public static XvfbDisplay ForChildProcesses() => Start(setForThisProcess: false);

    private static XvfbDisplay Start(bool setForThisProcess)
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current))
        {
            return new XvfbDisplay(null, current, current, setForThisProcess: false);
        }
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException(
                "Xvfb is not installed and no DISPLAY is set: run the test command of the README, which installs it");
        // Xvfb picks a free display itself and writes its number on the descriptor named, so parallel runs and locks
        // left by killed servers never collide. Without -noreset the server starts afresh each time its last client
        // leaves and refuses connections meanwhile: the window opened right after the display check (a client that
        // connects and leaves) would then fail now and then, more often on a busy machine.
        var info = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" })
        {
            info.ArgumentList.Add(arg);
        }
        var server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(line.Result, out var number))
        {
            StopGently(server);
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not come up");
        }
        var name = $":{number}";
        if (setForThisProcess)
        {
            SetDisplay(name);
        }
        return new XvfbDisplay(server, null, name, setForThisProcess);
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
        if (setForThisProcess)
        {
            SetDisplay(previous);
        }
        StopGently(server);
        server.Dispose();
    }

    /// <summary>A terminated server removes its lock and socket; a killed one leaves them behind.</summary>
    private static void StopGently(Process server)
    {
        if (server.HasExited)
        {
            return;
        }
        _ = NativeMethods.kill(server.Id, 15);
        if (!server.WaitForExit(5000))
        {
            server.Kill();
            server.WaitForExit(5000);
        }
    }
}

internal static class NativeMethods
{
    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false)]
    internal static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false)]
    internal static extern int unsetenv(string name);

    [DllImport("libc")]
    internal static extern int kill(int pid, int signal);
}
