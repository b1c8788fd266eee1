using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;

namespace Hyogen.Platform.Animation;

/// <summary>
/// Plays one state at a time, chosen each fixed step from named bool parameters, and advances it by the fixed step
/// times <see cref="Speed"/>. The clip's frames name the sprite of <see cref="Renderer"/>; its windows switch flags
/// of <see cref="Target"/>, and every window edge the time passes reaches the target in order, even when one step
/// jumps over a whole window (it is then switched on and straight off). A disabled animator stands still.
/// Parameters are numbered as they are first named; code that sets them every step keeps the numbers
/// (<see cref="ParameterId"/>) and spares the look-up of the name.
/// </summary>
public sealed class Animator : Behaviour
{
    // Steps of 0.02 s in single precision fall a hair short of round times; an edge this close counts as reached.
    internal const double EdgeTolerance = 1e-6;

    private static readonly Comparison<Edge> EdgeOrder = (a, b) =>
        a.Position != b.Position ? a.Position.CompareTo(b.Position)
        : a.Kind != b.Kind ? a.Kind.CompareTo(b.Kind)
        : a.Index.CompareTo(b.Index);

    private readonly Dictionary<string, int> parameterIds = new(StringComparer.Ordinal);

    // The number of parameters named, which every set checks: kept here, so that a set reads no dictionary.
    private int parameterCount;
    private bool[] values = new bool[8];
    private readonly List<AnimatorState> states = new();

    // Each state's condition as parameter numbers, in the order of the states; null for a default-only state.
    private readonly List<(int Id, bool Value)[]?> stateTerms = new();
    private readonly List<Edge> edges = new();
    private bool[] windowOn = [];
    private double phase;
    private float speed = 1f;
    private float advanceSeconds = float.NaN;
    private AnimationClip? advanceClip;
    private double advanceCycles;
    private AnimatorState? defaultState;

    // What the step reads of the clip playing, kept here so that a step need not reach the state and clip objects.
    private AnimationClip? playing;
    private bool playingLoops;
    private bool playingHasEdges;
    private string[] playingFrames = [];
    private EdgeLookahead edgeAhead;

    // The choice depends only on the bools, the states and the default: it is made again only after one changed.
    private bool choiceStale = true;

    public Animator()
    {
    }

    public Animator(SpriteRenderer? renderer, IAnimationTarget? target = null)
    {
        Renderer = renderer;
        Target = target;
    }

    /// <summary>The sprite the frames go to; by default the object's own renderer.</summary>
    public SpriteRenderer? Renderer { get; set; }

    /// <summary>What the windows switch; by default the first animation target on the object.</summary>
    public IAnimationTarget? Target { get; set; }

    /// <summary>Who hears the clips' events; by default the first receiver on the object.</summary>
    public IAnimationEventReceiver? EventReceiver { get; set; }

    /// <summary>Playback rate; 0 or less holds the clip where it is.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : NotFinite(value);
    }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Played when no state's condition holds; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState;
        set
        {
            defaultState = value;
            choiceStale = true;
        }
    }

    public AnimatorState? CurrentState { get; private set; }

    /// <summary>0..1 within the current clip; a looping clip wraps, one that does not loop stops at 1.</summary>
    public float NormalizedTime => (float)Math.Clamp(phase, 0, 1);

    /// <summary>Whole cycles the current looping clip has played since it started.</summary>
    public long CompletedCycles { get; private set; }

    public AnimatorState AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (states.Any(s => s.Name == state.Name))
        {
            throw new ArgumentException($"the animator already has a state named \"{state.Name}\"", nameof(state));
        }
        // Stable: equal orders keep the order they were added in.
        var at = states.FindLastIndex(s => s.Order <= state.Order) + 1;
        states.Insert(at, state);
        stateTerms.Insert(at, state.Condition?.Terms.Select(t => (ParameterId(t.Parameter), t.Value)).ToArray());
        DefaultState ??= state;
        choiceStale = true;
        return state;
    }

    public AnimatorState AddState(string name, AnimationClip clip, AnimatorCondition? condition = null, int order = 0) =>
        AddState(new AnimatorState(name, clip, condition, order));

    /// <summary>The number of a bool parameter, which starts false when first named here or by a condition.</summary>
    public int ParameterId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ref var id = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(parameterIds, name, out var known);
        if (!known)
        {
            id = parameterCount++;
            if (id == values.Length)
            {
                Array.Resize(ref values, values.Length * 2);
            }
        }
        return id;
    }

    public void SetBool(string name, bool value) => SetBool(ParameterId(name), value);

    public void SetBool(int id, bool value)
    {
        if ((uint)id >= (uint)parameterCount)
        {
            UnknownParameter(id);
        }
        if (values[id] != value)
        {
            values[id] = value;
            choiceStale = true;
        }
    }

    // The throws live apart so that the speed and the bools, set by every unit every step, can be inlined.
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static float NotFinite(float value) =>
        throw new ArgumentOutOfRangeException(nameof(value), value, "the animator speed must be finite");

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void UnknownParameter(int id) =>
        throw new ArgumentOutOfRangeException(nameof(id), id, "no parameter has this number on this animator");

    /// <summary>False for a parameter that was never set.</summary>
    public bool GetBool(string name) => parameterIds.TryGetValue(name, out var id) && values[id];

    protected internal override void Start()
    {
        Renderer ??= Object.GetBehaviour<SpriteRenderer>();
        Target ??= Object.GetBehaviour<IAnimationTarget>();
        EventReceiver ??= Object.GetBehaviour<IAnimationEventReceiver>();
        ChooseState();
    }

    protected internal override void FixedStep()
    {
        ChooseState();
        Advance(Timing.Clock.FixedDelta * speed);
    }

    /// <summary>Moves the current clip on by this many seconds of clip time (already scaled by any speed).</summary>
    public void Advance(float seconds)
    {
        var clip = playing;
        if (clip == null || !(seconds > 0))
        {
            return;
        }
        // Every step advances by the same seconds on the same clip; the division is made again only when one changed.
        if (seconds != advanceSeconds || !ReferenceEquals(clip, advanceClip))
        {
            advanceSeconds = seconds;
            advanceClip = clip;
            advanceCycles = seconds / (double)clip.Length;
        }
        var from = phase;
        var to = from + advanceCycles;
        if (!playingLoops)
        {
            to = Math.Min(to, 1);
        }
        if (playingHasEdges && edgeAhead.Within(clip, from + EdgeTolerance, to + EdgeTolerance))
        {
            CollectEdges(clip, from, to);
            RaiseEdges(clip);
        }
        if (playingLoops)
        {
            var whole = Math.Floor(to + EdgeTolerance);
            CompletedCycles += (long)whole;
            to -= whole;
        }
        phase = to;
        ShowFrame();
    }

    private void ChooseState()
    {
        if (!choiceStale)
        {
            return;
        }
        choiceStale = false;
        AnimatorState? chosen = null;
        for (var i = 0; i < states.Count && chosen == null; i++)
        {
            if (stateTerms[i] is { } terms && Holds(terms))
            {
                chosen = states[i];
            }
        }
        chosen ??= DefaultState;
        if (chosen != null && !ReferenceEquals(chosen, CurrentState))
        {
            Enter(chosen);
        }
    }

    private bool Holds((int Id, bool Value)[] terms)
    {
        foreach (var (id, value) in terms)
        {
            if (values[id] != value)
            {
                return false;
            }
        }
        return true;
    }

    private void Enter(AnimatorState state)
    {
        if (CurrentState is { Clip: var old })
        {
            for (var i = 0; i < windowOn.Length; i++)
            {
                if (windowOn[i])
                {
                    windowOn[i] = false;
                    Target?.SetAnimatedFlag(old.WindowArray[i].Property, false);
                }
            }
        }
        CurrentState = state;
        CompletedCycles = 0;
        phase = 0;
        var clip = state.Clip;
        playing = clip;
        playingLoops = clip.Loop;
        playingHasEdges = clip.HasEdges;
        playingFrames = clip.FrameArray;
        // Every flag is off here: the array is kept when the new clip has as many windows.
        if (windowOn.Length != clip.WindowArray.Length)
        {
            windowOn = new bool[clip.WindowArray.Length];
        }
        // What lies at time 0 happens on entry; advancing then covers only what lies after it.
        edges.Clear();
        for (var i = 0; i < clip.WindowArray.Length; i++)
        {
            if (clip.WindowArray[i].Start <= EdgeTolerance)
            {
                edges.Add(new Edge(0, EdgeKind.On, i));
            }
        }
        for (var i = 0; i < clip.EventArray.Length; i++)
        {
            if (clip.EventArray[i].Time <= EdgeTolerance)
            {
                edges.Add(new Edge(0, EdgeKind.Event, i));
            }
        }
        RaiseEdges(clip);
        ShowFrame();
    }

    // Every edge in (from, to], each cycle of a looping clip contributing its own.
    private void CollectEdges(AnimationClip clip, double from, double to)
    {
        edges.Clear();
        var lo = from + EdgeTolerance;
        var hi = to + EdgeTolerance;
        var lastCycle = clip.Loop ? (long)Math.Floor(hi) : 0;
        var windows = clip.WindowArray;
        var events = clip.EventArray;
        for (long k = 0; k <= lastCycle; k++)
        {
            for (var i = 0; i < windows.Length; i++)
            {
                AddIfWithin(k + (double)windows[i].Start, EdgeKind.On, i, lo, hi);
                AddIfWithin(k + (double)windows[i].End, EdgeKind.Off, i, lo, hi);
            }
            for (var i = 0; i < events.Length; i++)
            {
                AddIfWithin(k + (double)events[i].Time, EdgeKind.Event, i, lo, hi);
            }
        }
        if (edges.Count > 1)
        {
            edges.Sort(EdgeOrder);
        }
    }

    private void AddIfWithin(double position, EdgeKind kind, int index, double lo, double hi)
    {
        if (position > lo && position <= hi)
        {
            edges.Add(new Edge(position, kind, index));
        }
    }

    private void RaiseEdges(AnimationClip clip)
    {
        if (edges.Count == 0)
        {
            return;
        }
        foreach (var edge in edges)
        {
            if (edge.Kind == EdgeKind.Event)
            {
                EventReceiver?.OnAnimationEvent(clip.EventArray[edge.Index].Name);
                continue;
            }
            var on = edge.Kind == EdgeKind.On;
            if (windowOn[edge.Index] != on)
            {
                windowOn[edge.Index] = on;
                Target?.SetAnimatedFlag(clip.WindowArray[edge.Index].Property, on);
            }
        }
        edges.Clear();
    }

    private void ShowFrame()
    {
        var frames = playingFrames;
        if (frames.Length == 0)
        {
            return;
        }
        // Most steps show the frame already shown: the sprite is compared, not written (another may have set it).
        var i = AnimationClip.FrameIndex(phase, frames.Length);
        if (Renderer is { } renderer && frames[i] is { } sprite && !ReferenceEquals(renderer.Sprite, sprite))
        {
            renderer.Sprite = sprite;
        }
    }

    // At one moment a window closes before another opens, so a target never sees two windows on at a seam.
    private enum EdgeKind
    {
        Off,
        Event,
        On,
    }

    private readonly record struct Edge(double Position, EdgeKind Kind, int Index);
}
