using System.Diagnostics;
using System.Text;
using Hyogen.Platform.Diagnostics;

namespace Hyogen.Desktop.Host;

/// <summary>
/// Times the steps from the process's start to its first drawn frame and logs them as one line, so a slow start
/// can be told apart step by step from the diagnostic log alone.
/// </summary>
internal sealed class StartupTimeline
{
    private readonly Stopwatch sinceStart;
    private readonly TimeSpan beforeMain;
    private readonly StringBuilder steps = new();
    private TimeSpan last;
    private bool done;

    public StartupTimeline()
    {
        // The runtime's own start-up runs before any of our code: counted from the process's start.
        sinceStart = Stopwatch.StartNew();
        try
        {
            beforeMain = DateTime.Now - Process.GetCurrentProcess().StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            beforeMain = TimeSpan.Zero;
        }
        last = beforeMain;
        steps.Append($"runtime and command line {beforeMain.TotalMilliseconds:0}");
    }

    public TimeSpan Elapsed => beforeMain + sinceStart.Elapsed;

    public void Mark(string step)
    {
        if (done)
        {
            return;
        }
        var now = Elapsed;
        steps.Append($", {step} {(now - last).TotalMilliseconds:0}");
        last = now;
    }

    /// <summary>Logs the line once, when the first frame has been presented.</summary>
    public void FirstFrame(Log log)
    {
        if (done)
        {
            return;
        }
        Mark("present");
        done = true;
        log.Info($"desktop: first frame drawn {Elapsed.TotalMilliseconds:0} ms after the process started ({steps} ms)");
    }
}
