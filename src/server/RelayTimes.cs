using System.Globalization;

namespace Hyogen.Server;

/// <summary>
/// Durations counted in buckets of a tenth of a millisecond up to ten seconds (longer ones in the last), so that
/// millions of them cost no more memory than a few and two counts can be added together. Written by one thread.
/// </summary>
public sealed class LatencyHistogram
{
    public const double BucketMilliseconds = 0.1;
    private const int Buckets = 100_000;

    private readonly long[] counts = new long[Buckets + 1];
    private double maxMilliseconds;

    public long Count { get; private set; }

    public double MaxMilliseconds => maxMilliseconds;

    public void Add(double milliseconds)
    {
        var bucket = milliseconds <= 0 ? 0 : (int)Math.Min(Buckets, milliseconds / BucketMilliseconds);
        counts[bucket]++;
        Count++;
        maxMilliseconds = Math.Max(maxMilliseconds, milliseconds);
    }

    public void AddTicks(long ticks) => Add(ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency);

    public void Add(LatencyHistogram other)
    {
        for (var i = 0; i < counts.Length; i++)
        {
            counts[i] += other.counts[i];
        }
        Count += other.Count;
        maxMilliseconds = Math.Max(maxMilliseconds, other.maxMilliseconds);
    }

    /// <summary>The upper edge of the bucket that holds the p-th percentile; NaN when empty.</summary>
    public double Percentile(double p)
    {
        if (Count == 0)
        {
            return double.NaN;
        }
        var rank = (long)Math.Ceiling(p / 100 * Count);
        long seen = 0;
        for (var i = 0; i < counts.Length; i++)
        {
            seen += counts[i];
            if (seen >= Math.Max(1, rank))
            {
                return i == Buckets ? maxMilliseconds : Math.Min(maxMilliseconds, (i + 1) * BucketMilliseconds);
            }
        }
        return maxMilliseconds;
    }

    public string Summary() => Count == 0 ? "none" : string.Create(CultureInfo.InvariantCulture,
        $"p50 {Percentile(50):F1} ms, p99 {Percentile(99):F1} ms, max {MaxMilliseconds:F1} ms");

    /// <summary>The non-empty buckets as "index:count" pairs, for handing a histogram from one process to another.</summary>
    public string Encode() => string.Join(' ', counts.Select((c, i) => (c, i)).Where(x => x.c > 0)
        .Select(x => string.Create(CultureInfo.InvariantCulture, $"{x.i}:{x.c}")))
        + string.Create(CultureInfo.InvariantCulture, $" max:{maxMilliseconds:R}");

    public static LatencyHistogram Decode(string text)
    {
        var histogram = new LatencyHistogram();
        foreach (var pair in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = (pair[..pair.IndexOf(':', StringComparison.Ordinal)], pair[(pair.IndexOf(':', StringComparison.Ordinal) + 1)..]);
            if (key == "max")
            {
                histogram.maxMilliseconds = double.Parse(value, CultureInfo.InvariantCulture);
                continue;
            }
            var count = long.Parse(value, CultureInfo.InvariantCulture);
            histogram.counts[int.Parse(key, CultureInfo.InvariantCulture)] += count;
            histogram.Count += count;
        }
        return histogram;
    }
}

/// <summary>
/// Where a relayed call's time on the server goes. A call waits for the next step to be due (that wait is the
/// lockstep's, not the relay's), then for the loop to notice the step and send it.
/// </summary>
public sealed class RelayTimes
{
    /// <summary>From the loop taking a call to its going out with its step.</summary>
    public LatencyHistogram ArrivalToForward { get; } = new();

    /// <summary>From a step falling due to its confirmation going out, calls or none: the relay's own delay.</summary>
    public LatencyHistogram StepLateness { get; } = new();
}
