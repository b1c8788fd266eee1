/*
 * Fills one histogram with known values and checks its count and percentiles, then encodes,
 * decodes and merges it to show nothing is lost.
 */
using Hyogen.Server;

namespace Hyogen.Tests.Cluster;

public sealed class LatencyHistogramTests
{
    [Fact]
    public void Percentiles_are_read_from_the_buckets_and_survive_the_trip_between_processes()
    {
        var h = new LatencyHistogram();
        Assert.True(double.IsNaN(h.Percentile(50)));
        for (var i = 1; i <= 100; i++)
        {
            h.Add(i);
        }
        h.Add(-3);
        h.Add(60_000);
        Assert.Equal(102, h.Count);
        // In order, the 51st of the 102 values is 50 and the 101st is 100; the expected 50.1 and
        // 100.1 lie just above those samples.
        Assert.Equal(50.1, h.Percentile(50), 3);
        Assert.Equal(100.1, h.Percentile(99), 3);
        Assert.Equal(60_000, h.Percentile(100));
        Assert.Equal(60_000, h.MaxMilliseconds);

        var back = LatencyHistogram.Decode(h.Encode());
        Assert.Equal(h.Summary(), back.Summary());
        Assert.Equal(h.Count, back.Count);

        // Two processes' counts added make one.
        back.Add(h);
        Assert.Equal(204, back.Count);
        Assert.Equal(h.Percentile(50), back.Percentile(50));
    }
}
