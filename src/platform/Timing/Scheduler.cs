using System.Collections;
using Hyogen.Platform.Objects;

namespace Hyogen.Platform.Timing;

/// <summary>What a routine yields to wait for game time.</summary>
public sealed record WaitSeconds(float Seconds);

/// <summary>
/// Delayed calls and waiting routines on game time, run in the fixed step (so they follow the time scale and stay
/// deterministic whatever the frame rate). Calls that fall due in the same step run in the order they were made.
/// A call or routine whose owner is destroyed never runs.
/// </summary>
public sealed class Scheduler
{
    private readonly Clock clock;
    private readonly PriorityQueue<Entry, (double Due, long Order)> queue = new();
    private long order;

    internal Scheduler(Clock clock) => this.clock = clock;

    private sealed class Entry
    {
        public required GameObject Owner;
        public Action? Call;
        public IEnumerator? Routine;
    }

    public int Pending => queue.Count;

    public void Invoke(GameObject owner, Action call, float delaySeconds) =>
        Enqueue(new Entry { Owner = owner, Call = call }, delaySeconds);

    /// <summary>Starts a routine now: it runs until its first yield; yield a <see cref="WaitSeconds"/> to wait.</summary>
    public void StartRoutine(GameObject owner, IEnumerator routine) => Advance(new Entry { Owner = owner, Routine = routine });

    internal void RunDue()
    {
        // A small tolerance so that a delay of whole steps falls due on its step despite float sums.
        var now = clock.PreciseTime + 1e-4;
        while (queue.TryPeek(out var next, out var key) && key.Due <= now)
        {
            queue.Dequeue();
            if (!next.Owner.Exists())
            {
                continue;
            }
            if (next.Call != null)
            {
                next.Call();
            }
            else
            {
                Advance(next);
            }
        }
    }

    private void Advance(Entry entry)
    {
        if (entry.Routine == null || !entry.Routine.MoveNext())
        {
            return;
        }
        var wait = entry.Routine.Current is WaitSeconds w ? w.Seconds : 0f;
        // A bare yield waits for the next step.
        Enqueue(entry, wait > 0 ? wait : Clock.FixedDelta);
    }

    private void Enqueue(Entry entry, float delaySeconds) =>
        queue.Enqueue(entry, (clock.PreciseTime + Math.Max(0, delaySeconds), order++));

    internal void Clear()
    {
        var keep = new List<(Entry, (double, long))>();
        while (queue.TryDequeue(out var e, out var key))
        {
            if (e.Owner.Exists() && e.Owner.SurvivesSceneLoad)
            {
                keep.Add((e, key));
            }
        }
        foreach (var (e, key) in keep)
        {
            queue.Enqueue(e, key);
        }
    }
}
