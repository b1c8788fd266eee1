/*
 * Subscribes to the runtime's event source and, while Counting is set, adds up the sampled bytes
 * for each type name. Events can arrive on several threads, so adding and reporting both lock the
 * dictionary. Report does not clear the sums, so a later count adds to them.
 */
using System.Diagnostics.Tracing;

namespace Hyogen.Benchmarks;

/// <summary>
/// The runtime's allocation samples (one event about every 100 KB allocated, naming the type that crossed the mark),
/// counted by type: which objects a steady battle keeps making.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> bytesByType = new();

    public bool Counting { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // The base constructor can call this for sources that already exist; that works
            // because it uses only a constant.
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Counting || e.EventName != "GCAllocationTick_V4" || e.Payload == null)
        {
            return;
        }
        // A sample without a type name is booked under "?", so its bytes still count in the total.
        var type = e.PayloadNames!.IndexOf("TypeName") is var t and >= 0 ? e.Payload[t] as string ?? "?" : "?";
        var amount = e.PayloadNames.IndexOf("AllocationAmount64") is var a and >= 0 ? Convert.ToInt64(e.Payload[a], System.Globalization.CultureInfo.InvariantCulture) : 0;
        lock (bytesByType)
        {
            bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
        }
    }

    public void Report(TextWriter output, int lines)
    {
        lock (bytesByType)
        {
            var total = bytesByType.Values.Sum();
            output.WriteLine($"allocation samples: {total / 1024} KB in all");
            foreach (var (type, bytes) in bytesByType.OrderByDescending(kv => kv.Value).Take(lines))
            {
                // The share is of all samples, so the printed lines may add up to less than 100%.
                output.WriteLine($"{100.0 * bytes / total,6:F1}%  {bytes / 1024,8} KB  {type}");
            }
        }
    }
}
