using System.Diagnostics;
using System.Globalization;

namespace Hyogen.Benchmarks;

/// <summary>
/// Switches a `perf record` or `perf stat` started with `--control=fifo:CTL,ACK` on and off around the measured
/// stretches of the soak, so that a profile or a count holds those alone. The fifos' paths come from HYOGEN_PERF_CTL
/// and HYOGEN_PERF_ACK; HYOGEN_PERF_SKIP leaves out the stretches of that many first seconds, while the code is still
/// being compiled. Each switch waits for perf's answer, so nothing of the set-up slips in. At the end it tells on the
/// error stream how many stretches perf saw.
/// </summary>
internal sealed class PerfControl : IDisposable
{
    private readonly StreamWriter control;
    private readonly StreamReader answers;
    private readonly TimeSpan skip;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private bool on;
    private int stretches;

    private PerfControl(string controlPath, string answerPath, TimeSpan skip)
    {
        control = new StreamWriter(File.OpenWrite(controlPath)) { AutoFlush = true };
        answers = new StreamReader(File.OpenRead(answerPath));
        this.skip = skip;
        // perf may have been started counting, so that it saw the runtime map its code at start-up.
        Say("disable");
    }

    public static PerfControl? FromEnvironment() =>
        Environment.GetEnvironmentVariable("HYOGEN_PERF_CTL") is { Length: > 0 } controlPath
        && Environment.GetEnvironmentVariable("HYOGEN_PERF_ACK") is { Length: > 0 } answerPath
            ? new PerfControl(controlPath, answerPath, TimeSpan.FromSeconds(
                double.TryParse(Environment.GetEnvironmentVariable("HYOGEN_PERF_SKIP"), CultureInfo.InvariantCulture, out var s) ? s : 0))
            : null;

    public void Enable()
    {
        if (clock.Elapsed >= skip)
        {
            Say("enable");
            on = true;
            stretches++;
        }
    }

    public void Disable()
    {
        if (on)
        {
            Say("disable");
            on = false;
        }
    }

    private void Say(string command)
    {
        control.WriteLine(command);
        // perf ends each answer with a NUL after the line break, which the next line then starts with.
        if (answers.ReadLine()?.Trim('\0') is not "ack")
        {
            throw new InvalidOperationException($"perf did not acknowledge \"{command}\"");
        }
    }

    public void Dispose()
    {
        Console.Error.WriteLine($"perf saw {stretches} measured stretches");
        control.Dispose();
        answers.Dispose();
    }
}
