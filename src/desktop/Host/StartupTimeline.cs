using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Hyogen.Platform.Diagnostics;

namespace Hyogen.Desktop.Host;

/// <summary>
/// Times the steps from the process's start to its first drawn frame and logs them as one line, so a slow start
/// can be told apart step by step from the diagnostic log alone. Beside the wall time of each step it logs the CPU
/// time the window's thread spent in it: on a busy machine the wall time also counts the waits for a core, and only
/// the CPU time compares two runs.
/// </summary>
internal sealed partial class StartupTimeline
{
    private readonly Stopwatch sinceStart;
    private readonly TimeSpan beforeMain;
    private readonly StringBuilder steps = new();
    private readonly StringBuilder cpuSteps = new();
    private TimeSpan last;
    private double lastCpu;
    private bool done;

    public StartupTimeline()
    {
        // The runtime's own start-up runs before any of our code: counted from the process's start.
        sinceStart = Stopwatch.StartNew();
        try
        {
            using var process = Process.GetCurrentProcess();
            beforeMain = DateTime.Now - process.StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            beforeMain = TimeSpan.Zero;
        }
        last = beforeMain;
        lastCpu = ThreadCpuMilliseconds() ?? 0;
        steps.Append($"runtime and command line {beforeMain.TotalMilliseconds:0}");
        cpuSteps.Append(CultureInfo.InvariantCulture, $"runtime and command line {lastCpu:0}");
    }

    public TimeSpan Elapsed => beforeMain + sinceStart.Elapsed;

    /// <summary>Ends a step; called on the window's thread, whose CPU time it reads.</summary>
    public void Mark(string step)
    {
        if (done)
        {
            return;
        }
        var now = Elapsed;
        steps.Append($", {step} {(now - last).TotalMilliseconds:0}");
        last = now;
        if (ThreadCpuMilliseconds() is { } cpu)
        {
            cpuSteps.Append(CultureInfo.InvariantCulture, $", {step} {cpu - lastCpu:0}");
            lastCpu = cpu;
        }
    }

    /// <summary>Logs the lines once, when the first frame has been presented.</summary>
    public void FirstFrame(Log log)
    {
        if (done)
        {
            return;
        }
        Mark("present");
        done = true;
        log.Info($"desktop: first frame drawn {Elapsed.TotalMilliseconds:0} ms after the process started ({steps} ms)");
        if (ThreadCpuMilliseconds() is { } thread)
        {
            var process = ProcessCpuMilliseconds() is { } all ? $", all threads {all:0} ms" : "";
            log.Info($"desktop: first frame's CPU time: window thread {thread:0} ms ({cpuSteps} ms){process}");
        }
    }

    /// <summary>The calling thread's CPU time since it started (for the process's first thread: since the process
    /// started), to the nanosecond; null where the system cannot tell.</summary>
    internal static double? ThreadCpuMilliseconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            return clock_gettime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // Counted by the system in ticks of 10 ms, but it includes threads that have ended.
    private static double? ProcessCpuMilliseconds()
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            return process.TotalProcessorTime.TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private const int ThreadCpuClock = 3;  // CLOCK_THREAD_CPUTIME_ID

    private readonly struct TimeSpec
    {
        public readonly long Seconds;
        public readonly long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
