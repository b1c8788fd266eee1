using CsCheck;
using Hyogen.Platform.Animation;

namespace Hyogen.Platform.Tests.Animation;

/// <summary>The animator skips a step's edge collection when the clip says no edge lies in the step's span.</summary>
public class EdgeSpanProperty
{
    // Times on a coarse grid as well, so spans that begin or end exactly on an edge come up often.
    private static readonly Gen<float> Times = Gen.OneOf(Gen.Int[0, 20].Select(i => i / 20f), Gen.Float[0f, 1f]);

    private static readonly Gen<(AnimationClip Clip, double Lo, double Hi)> Spans =
        from loop in Gen.Bool
        from windows in Gen.Select(Times, Times).Where(w => w.Item1 < w.Item2 || w.Item2 < w.Item1)
            .Select(w => new AnimationWindow("w", MathF.Min(w.Item1, w.Item2), MathF.Max(w.Item1, w.Item2))).Array[0, 3]
        from events in Times.Where(t => t < 1f).Select(t => new AnimationEvent("e", t)).Array[0, 2]
        from lo in Times
        from length in Gen.OneOf(Gen.Int[0, 30].Select(i => i / 20.0), Gen.Double[0.0, 2.5])
        select (new AnimationClip("c", 1f, loop, ["f"], windows, events), (double)lo, lo + length);

    /// <summary>Every edge k + t, cycle by cycle, that the animator's collection would take.</summary>
    private static bool AnyEdgeByBruteForce(AnimationClip clip, double lo, double hi)
    {
        var times = clip.Windows.SelectMany(w => new[] { (double)w.Start, (double)w.End }).Concat(clip.Events.Select(e => (double)e.Time));
        var lastCycle = clip.Loop ? (long)Math.Floor(hi) : 0;
        for (long k = 0; k <= lastCycle; k++)
        {
            if (times.Any(t => k + t > lo && k + t <= hi))
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void A_span_has_an_edge_exactly_when_one_lies_in_it()
    {
        Spans.Sample(s => s.Clip.HasEdgeWithin(s.Lo, s.Hi) == AnyEdgeByBruteForce(s.Clip, s.Lo, s.Hi), iter: 20000);
    }

    /// <summary>
    /// The edge kept from step to step answers as the clip does over a run of steps as the animator takes them: the
    /// speed changing now and then, a looping clip wrapping, and another clip coming in between.
    /// </summary>
    [Fact]
    public void The_edge_kept_ahead_answers_as_the_clip_over_a_run_of_steps()
    {
        var runs =
            from first in Spans
            from second in Spans
            from advances in Gen.OneOf(Gen.Int[0, 40].Select(i => i / 40.0), Gen.Double[0.0, 1.7]).Array[1, 60]
            from switches in Gen.Int[0, 59].Array[0, 3]
            select (first.Clip, second.Clip, first.Lo, advances, switches);
        runs.Sample(run =>
        {
            var lookahead = new EdgeLookahead();
            var (clip, other, phase, advances, switches) = run;
            for (var i = 0; i < advances.Length; i++)
            {
                if (switches.Contains(i))
                {
                    (clip, other, phase) = (other, clip, 0.0);
                }
                var to = clip.Loop ? phase + advances[i] : Math.Min(phase + advances[i], 1);
                var (lo, hi) = (phase + Animator.EdgeTolerance, to + Animator.EdgeTolerance);
                if (lookahead.Within(clip, lo, hi) != clip.HasEdgeWithin(lo, hi))
                {
                    return false;
                }
                phase = clip.Loop ? to - Math.Floor(hi) : to;
            }
            return true;
        }, iter: 5000);
    }

    [Theory]
    [InlineData(0.5, 0.5, false)] // an empty span
    [InlineData(0.4, 0.5, true)] // the start of the window closes the span
    [InlineData(0.5, 0.55, false)] // a span that begins on the start leaves it out
    [InlineData(0.61, 1.49, false)] // past the end, up to just before the next cycle's start
    [InlineData(0.61, 1.5, true)] // the next cycle's start
    public void Spans_on_the_edges_of_a_looping_window(double lo, double hi, bool edge)
    {
        var clip = new AnimationClip("c", 1f, true, ["f"], [new AnimationWindow("w", 0.5f, 0.6f)]);
        Assert.Equal(edge, clip.HasEdgeWithin(lo, hi));
    }
}
