using System.Diagnostics;

namespace Hyogen.Tests.Online;

/// <summary>A clock that stands still until the test moves it; read from the server's thread, moved from the test's.</summary>
internal sealed class ManualClock : TimeProvider
{
    private long now;

    public override long TimestampFrequency => Stopwatch.Frequency;

    public override long GetTimestamp() => Interlocked.Read(ref now);

    public void Advance(long ticks) => Interlocked.Add(ref now, ticks);
}
