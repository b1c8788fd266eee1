/*
 * Composes two looping tracks and three one-shot fanfares by placing Instruments notes into a Mix,
 * which SoundBank then finishes. Pitches are MIDI note numbers turned into hertz by
 * Instruments.Midi, and times are seconds, so the loops multiply beats by their beat length. Each
 * piece passes one seeded NoiseSource to its plucks, drums and flutes in turn, so adding, removing
 * or reordering such a call changes the noise of the ones after it.
 */
namespace Hyogen.Desktop.Sound;

/// <summary>
/// Fanfares and loops on pentatonic scales: the bright "yo" scale (D E G A B) at home and for victory, the dark
/// "miyako-bushi" scale (E F A B C) in battle and defeat. Loops are whole bars and wrap their tails, so they repeat
/// without a seam.
/// </summary>
internal static class Music
{
    /// <summary>
    /// Marks a silent entry in a melody table, so MIDI note 0 itself cannot be played.
    /// </summary>
    private const float Rest = 0f;

    /// <summary>
    /// Three phrases of 11 notes and 16 beats each, 48 beats in all, which must match the 12 bars
    /// in Home.
    /// </summary>
    private static readonly (float Note, float Beats)[] HomeMelody =
    [
        (69, 2), (71, 1), (74, 1), (76, 2), (74, 1), (71, 1), (69, 1), (71, 1), (69, 1), (67, 1), (64, 4),
        (67, 1), (69, 1), (71, 2), (74, 1), (71, 1), (69, 2), (67, 1), (64, 1), (62, 1), (64, 1), (67, 4),
        (69, 1.5f), (71, 0.5f), (69, 1), (67, 1), (64, 2), (67, 2), (69, 1), (67, 1), (64, 1), (62, 1), (62, 4),
    ];

    /// <summary>
    /// One root per bar, indexed by bar number, so it needs at least as many entries as Home has
    /// bars.
    /// </summary>
    private static readonly float[] HomeRoots = [50, 50, 55, 57, 50, 55, 57, 50, 55, 57, 50, 50];

    /// <summary>
    /// Lasts 32 beats, or 8 bars; Battle plays it twice to fill its 16.
    /// </summary>
    private static readonly (float Note, float Beats)[] BattleMelody =
    [
        (76, 1), (77, 0.5f), (76, 0.5f), (72, 1), (71, 1), (69, 2), (71, 1), (72, 1),
        (71, 1), (69, 0.5f), (65, 0.5f), (64, 2), (Rest, 1), (64, 0.5f), (65, 0.5f), (69, 1), (71, 1),
        (72, 1), (71, 0.5f), (72, 0.5f), (76, 2), (77, 1), (76, 1), (72, 1), (71, 1),
        (69, 1), (71, 0.5f), (69, 0.5f), (65, 1), (69, 1), (64, 4),
    ];

    /// <summary>
    /// One note per half beat, eight to a bar, repeated in each bar.
    /// </summary>
    private static readonly float[] BattleBass = [40, 40, 47, 40, 41, 40, 47, 45];

    /// <summary>
    /// At 96 beats a minute a beat is 0.625 s, so 12 bars of four beats make a 30 s loop.
    /// </summary>
    public static Mix Home(int sr)
    {
        const float beat = 60f / 96f;
        const int bars = 12;
        var mix = new Mix(sr, bars * 4 * beat, loop: true);
        var noise = new NoiseSource(101);
        var t = 0f;
        var index = 0;
        foreach (var (note, beats) in HomeMelody)
        {
            if (note != Rest)
            {
                var f = Instruments.Midi(note);
                // The extra 0.8 s lets a string ring under the next note; for the last note that
                // tail wraps onto the loop's start.
                Instruments.Pluck(mix, t, f, beats * beat + 0.8f, 0.5f, 0.7f, noise);
                // The middle phrase is doubled by a flute an octave down for a change of colour.
                if (index is >= 11 and < 22)
                {
                    // The index counts table entries, rests included, so 11 to 21 is the second
                    // phrase; adding an entry before it shifts the doubling.
                    Instruments.Flute(mix, t, f / 2f, beats * beat * 0.95f, 0.12f, noise);
                }
            }
            t += beats * beat;
            index++;
        }
        for (var bar = 0; bar < bars; bar++)
        {
            var start = bar * 4 * beat;
            var root = HomeRoots[bar];
            // Six beats starting one beat early make neighbouring bars' swells overlap. In bar 0
            // the start is negative, which works only because a looping Mix wraps it to the end.
            Instruments.Drone(mix, start - beat, Instruments.Midi(root + 12), 6 * beat, 0.07f);
            Instruments.Drone(mix, start - beat, Instruments.Midi(root + 19), 6 * beat, 0.04f);
            Instruments.Pluck(mix, start, Instruments.Midi(root - 12), 3.5f * beat, 0.35f, 0.3f, noise);
            // Seven semitones above the bass pluck on the first beat, so the bar alternates root
            // and fifth.
            Instruments.Pluck(mix, start + 2 * beat, Instruments.Midi(root - 5), 1.8f * beat, 0.2f, 0.3f, noise);
            Instruments.Taiko(mix, start, 0.22f, 70f, noise);
            Instruments.Wood(mix, start + 2 * beat, 0.08f);
            Instruments.Wood(mix, start + 3.5f * beat, 0.05f);
        }
        return mix;
    }

    /// <summary>
    /// At 132 beats a minute the 16 bars last about 29.1 s. The melody and the accompaniment are
    /// laid down in separate loops that must cover the same number of beats.
    /// </summary>
    public static Mix Battle(int sr)
    {
        const float beat = 60f / 132f;
        const int bars = 16;
        var mix = new Mix(sr, bars * 4 * beat, loop: true);
        var noise = new NoiseSource(202);
        var t = 0f;
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var (note, beats) in BattleMelody)
            {
                if (note != Rest)
                {
                    var f = Instruments.Midi(note);
                    Instruments.Pluck(mix, t, f, beats * beat + 0.4f, 0.45f, 0.85f, noise);
                    // The second pass adds a flute at the same pitch, so the repeat sounds fuller
                    // than the first.
                    if (pass == 1)
                    {
                        Instruments.Flute(mix, t, f, beats * beat * 0.9f, 0.14f, noise);
                    }
                }
                t += beats * beat;
            }
        }
        for (var bar = 0; bar < bars; bar++)
        {
            var start = bar * 4 * beat;
            for (var e = 0; e < 8; e++)
            {
                // In the second half of every fourth bar the bass rises five semitones, so its 41
                // becomes 46, leading into the next four bars.
                var bass = BattleBass[e] + (bar % 4 == 3 && e >= 4 ? 5 : 0);
                Instruments.Pluck(mix, start + e * beat / 2, Instruments.Midi(bass), beat * 0.6f, 0.28f, 0.95f, noise);
            }
            Instruments.Taiko(mix, start, 0.5f, 60f, noise);
            Instruments.Taiko(mix, start + 1.5f * beat, 0.3f, 75f, noise);
            Instruments.Taiko(mix, start + 2 * beat, 0.45f, 60f, noise);
            Instruments.Taiko(mix, start + 3 * beat, 0.3f, 90f, noise);
            // Odd bars get an extra drum half a beat before the next bar.
            if (bar % 2 == 1)
            {
                Instruments.Taiko(mix, start + 3.5f * beat, 0.3f, 90f, noise);
            }
            Instruments.Wood(mix, start + 1 * beat, 0.07f);
            Instruments.Wood(mix, start + 3 * beat, 0.07f);
            Instruments.Drone(mix, start - beat, Instruments.Midi(52), 6 * beat, 0.05f);
        }
        return mix;
    }

    /// <summary>
    /// Drums, then a rising run, then a held chord; each section's start is worked out from the one
    /// before.
    /// </summary>
    public static Mix FanfareWin(int sr)
    {
        var mix = new Mix(sr, 2.8f);
        var noise = new NoiseSource(303);
        for (var i = 0; i < 4; i++)
        {
            Instruments.Taiko(mix, i * 0.09f, 0.25f + i * 0.05f, 70f, noise);
        }
        float[] run = [62, 64, 67, 69, 71, 74];
        for (var i = 0; i < run.Length; i++)
        {
            Instruments.Pluck(mix, 0.36f + i * 0.11f, Instruments.Midi(run[i]), 0.8f, 0.45f, 0.8f, noise);
        }
        // One step after the last run note plus a 0.05 s breath: 0.36 + 0.66 + 0.05 = 1.07 s.
        // Lengthening the run delays the chord, and the 2.8 s buffer must still hold it, as a
        // one-shot Mix drops samples past its end.
        var end = 0.36f + run.Length * 0.11f + 0.05f;
        foreach (var note in new float[] { 74, 78, 81 })
        {
            Instruments.Bell(mix, end, Instruments.Midi(note), 1.6f, 0.22f);
            Instruments.Flute(mix, end, Instruments.Midi(note - 12), 1.4f, 0.1f, noise);
        }
        Instruments.Pluck(mix, end, Instruments.Midi(50), 1.6f, 0.5f, 0.4f, noise);
        Instruments.Taiko(mix, end, 0.6f, 55f, noise);
        return mix;
    }

    /// <summary>The legend jingle: a drum roll, a run that climbs two octaves, then bells opening in two chords.</summary>
    public static Mix FanfareLegend(int sr)
    {
        var mix = new Mix(sr, 3.4f);
        var noise = new NoiseSource(505);
        for (var i = 0; i < 8; i++)
        {
            // The roll grows from 0.15 to 0.5 in amplitude, its last stroke at 0.42 s, just before
            // the run.
            Instruments.Taiko(mix, i * 0.06f, 0.15f + i * 0.05f, 75f, noise);
        }
        float[] run = [62, 64, 67, 69, 71, 74, 76, 79, 81, 83, 86];
        for (var i = 0; i < run.Length; i++)
        {
            Instruments.Pluck(mix, 0.5f + i * 0.075f, Instruments.Midi(run[i]), 0.7f, 0.4f, 0.85f, noise);
        }
        // Follows the run's length, as in FanfareWin: 0.5 + 0.825 + 0.04 = 1.365 s.
        var first = 0.5f + run.Length * 0.075f + 0.04f;
        foreach (var note in new float[] { 79, 83, 86 })
        {
            Instruments.Bell(mix, first, Instruments.Midi(note), 0.9f, 0.16f);
        }
        Instruments.Taiko(mix, first, 0.5f, 60f, noise);
        // The second chord enters while the first bells, 0.9 s long, are still sounding.
        var second = first + 0.42f;
        foreach (var note in new float[] { 74, 78, 81, 86 })
        {
            Instruments.Bell(mix, second, Instruments.Midi(note), 1.9f, 0.2f);
            Instruments.Flute(mix, second, Instruments.Midi(note - 12), 1.7f, 0.09f, noise);
        }
        Instruments.Pluck(mix, second, Instruments.Midi(50), 1.8f, 0.5f, 0.4f, noise);
        Instruments.Taiko(mix, second, 0.7f, 52f, noise);
        return mix;
    }

    /// <summary>
    /// Four falling notes 0.42 s apart, each a flute with a string an octave below, over a low
    /// drone.
    /// </summary>
    public static Mix FanfareLose(int sr)
    {
        var mix = new Mix(sr, 3f);
        var noise = new NoiseSource(404);
        float[] fall = [71, 69, 65, 64];
        for (var i = 0; i < fall.Length; i++)
        {
            var t = i * 0.42f;
            var f = Instruments.Midi(fall[i]);
            // The earlier notes last 0.45 s, slightly over the step, so they join without a gap;
            // the final one is held.
            Instruments.Flute(mix, t, f, i == fall.Length - 1 ? 1.3f : 0.45f, 0.25f, noise);
            Instruments.Pluck(mix, t, f / 2f, 0.9f, 0.3f, 0.5f, noise);
        }
        Instruments.Drone(mix, 0.9f, Instruments.Midi(40), 2f, 0.25f);
        // Falls with the last note, at 3 × 0.42 = 1.26 s, so it must move if the spacing or note
        // count changes.
        Instruments.Taiko(mix, 1.26f, 0.4f, 48f, noise);
        return mix;
    }
}
