namespace Hyogen.Platform.Animation;

/// <summary>What a clip's bool windows switch: <c>property</c> is on while the clip is inside the window.</summary>
public interface IAnimationTarget
{
    void SetAnimatedFlag(string property, bool value);
}

/// <summary>Receives a clip's named events when its time passes them.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}

/// <summary>A keyed bool: <see cref="Property"/> is true while the normalised time is in [Start, End).</summary>
public readonly record struct AnimationWindow(string Property, float Start, float End);

/// <summary>A named moment of a clip in normalised time.</summary>
public readonly record struct AnimationEvent(string Name, float Time);

/// <summary>
/// Sprite frames spread evenly over <see cref="Length"/> seconds (at speed 1), with bool windows and events in
/// normalised time (0 at the start of the clip, 1 at its end).
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(
        string name,
        float length,
        bool loop,
        IReadOnlyList<string> frames,
        IReadOnlyList<AnimationWindow>? windows = null,
        IReadOnlyList<AnimationEvent>? events = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(frames);
        if (!(length > 0) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"clip \"{name}\": the length must be positive and finite");
        }
        windows ??= [];
        events ??= [];
        foreach (var w in windows)
        {
            if (string.IsNullOrEmpty(w.Property) || !(w.Start >= 0 && w.Start < w.End && w.End <= 1))
            {
                throw new ArgumentException($"clip \"{name}\": window {w} must name a property and satisfy 0 ≤ start < end ≤ 1", nameof(windows));
            }
        }
        foreach (var e in events)
        {
            if (string.IsNullOrEmpty(e.Name) || !(e.Time >= 0 && e.Time < 1))
            {
                throw new ArgumentException($"clip \"{name}\": event {e} must be named and lie in [0, 1)", nameof(events));
            }
        }
        Name = name;
        Length = length;
        Loop = loop;
        FrameArray = frames.ToArray();
        WindowArray = windows.ToArray();
        EventArray = events.ToArray();
        edgeTimes = [.. WindowArray.SelectMany(w => new[] { (double)w.Start, (double)w.End }).Concat(EventArray.Select(e => (double)e.Time)).Order()];
    }

    // Every window edge and event of one cycle, ascending, as the animator places them.
    private readonly double[] edgeTimes;

    public string Name { get; }

    /// <summary>Seconds of one cycle at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<string> Frames => FrameArray;

    public IReadOnlyList<AnimationWindow> Windows => WindowArray;

    public IReadOnlyList<AnimationEvent> Events => EventArray;

    // The same as arrays, for the animator's step: every animator reads them every fixed step.
    internal string[] FrameArray { get; }

    internal AnimationWindow[] WindowArray { get; }

    internal AnimationEvent[] EventArray { get; }

    /// <summary>False for a clip without windows and events: playing it passes no edge.</summary>
    internal bool HasEdges => edgeTimes.Length > 0;

    /// <summary>
    /// Whether an edge lies in (lo, hi] of the clip's time counted from the start of the current cycle, later cycles of
    /// a looping clip included: the same test, in the same arithmetic, as the animator's collection of edges, so most
    /// steps, which pass none, are spared it.
    /// </summary>
    internal bool HasEdgeWithin(double lo, double hi) => FirstEdgeAfter(lo) <= hi;

    /// <summary>
    /// The nearest edge past <paramref name="lo"/> (k + t for the edge time t of cycle k, as the animator places
    /// them), or infinity when none lies ahead.
    /// </summary>
    internal double FirstEdgeAfter(double lo)
    {
        // Earlier cycles end by the start of lo's, and the cycle after it holds an edge past lo.
        var firstCycle = Loop ? Math.Max(0, (long)Math.Floor(lo)) : 0;
        var lastCycle = Loop ? firstCycle + 1 : 0;
        for (var k = firstCycle; k <= lastCycle; k++)
        {
            // The times ascend, so the first one past lo is the nearest of all.
            foreach (var t in edgeTimes)
            {
                var position = k + t;
                if (position > lo)
                {
                    return position;
                }
            }
        }
        return double.PositiveInfinity;
    }

    /// <summary>The sprite at a normalised time; null for a clip without frames.</summary>
    public string? FrameAt(double normalizedTime) => FrameArray.Length == 0 ? null : FrameArray[FrameIndex(normalizedTime, FrameArray.Length)];

    /// <summary>Which of <paramref name="count"/> frames (at least one) shows at a normalised time.</summary>
    internal static int FrameIndex(double normalizedTime, int count)
    {
        // The same tolerance as window edges, so a frame and a window keyed at one time start on one step.
        var i = (int)Math.Floor((Math.Clamp(normalizedTime, 0, 1) + Animator.EdgeTolerance) * count);
        return Math.Min(i, count - 1);
    }

    public override string ToString() => Name;
}

/// <summary>
/// The nearest edge ahead of a clip's time, kept between steps: the first edge past one time stays the first past
/// any later time short of it, so most steps compare one number instead of walking the clip's edges.
/// </summary>
internal struct EdgeLookahead
{
    private AnimationClip? clip;
    private double searchedFrom;
    private double ahead;

    /// <summary>Whether an edge of the clip lies in (lo, hi]: the same answer as <see cref="AnimationClip.HasEdgeWithin"/>.</summary>
    public bool Within(AnimationClip clip, double lo, double hi)
    {
        if (!ReferenceEquals(clip, this.clip) || !(lo >= searchedFrom && lo < ahead))
        {
            this.clip = clip;
            searchedFrom = lo;
            ahead = clip.FirstEdgeAfter(lo);
        }
        return ahead <= hi;
    }
}
