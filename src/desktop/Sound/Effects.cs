/*
 * Builds each clip in a fresh one-shot Mix, either by summing oscillators and noise sample by
 * sample or by placing Bell notes. SoundBank picks the method by clip name and then calls Finish,
 * which rescales the loudest sample, so amplitudes here only set the balance within a clip.
 */
namespace Hyogen.Desktop.Sound;

/// <summary>Short one-shot sounds.</summary>
internal static class Effects
{
    public static Mix Click(int sr)
    {
        var mix = new Mix(sr, 0.06f);
        var noise = new NoiseSource(11);
        for (var n = 0; n < mix.Length; n++)
        {
            var t = n / (float)sr;
            var tone = MathF.Sin(MathF.Tau * 1800f * t) * MathF.Exp(-t * 120f);
            // The noise dies faster than the tone: after 5 ms it is at about 14% of its start, the
            // tone at about 55%.
            mix.Add(n, tone + noise.Next() * 0.15f * MathF.Exp(-t * 400f));
        }
        return mix;
    }

    public static Mix Sword(int sr)
    {
        var mix = new Mix(sr, 0.5f);
        var noise = new NoiseSource(23);
        float[] ratios = [1f, 2.76f, 5.40f, 8.93f];
        var prev = 0f;
        for (var n = 0; n < mix.Length; n++)
        {
            var t = n / (float)sr;
            var raw = noise.Next();
            // First difference: a crude high-pass that makes the scrape bright.
            var scrape = (raw - prev) * 0.5f * MathF.Exp(-t * 35f);
            prev = raw;
            var ring = 0f;
            for (var k = 0; k < ratios.Length; k++)
            {
                // Higher partials start quieter and fade sooner: k = 3 has a quarter of the
                // amplitude and decays at 21 per second against 6.
                ring += MathF.Sin(MathF.Tau * 620f * ratios[k] * t) * MathF.Exp(-t * (6f + 5f * k)) / (k + 1);
            }
            mix.Add(n, scrape + ring * 0.5f * Math.Min(1f, t / 0.001f));
        }
        return mix;
    }

    public static Mix Fire(int sr)
    {
        var mix = new Mix(sr, 0.9f);
        var noise = new NoiseSource(37);
        var low = 0f;
        var phase = 0f;
        for (var n = 0; n < mix.Length; n++)
        {
            var t = n / (float)sr;
            var cutoff = 0.02f + 0.25f * MathF.Exp(-t * 4f);
            low += (noise.Next() - low) * cutoff;
            var env = Math.Min(1f, t / 0.04f) * MathF.Exp(-t * 3.2f);
            // Phase is accumulated because the pitch falls from 90 towards 40 Hz; multiplying the
            // changing frequency by t would bend it wrongly.
            phase += MathF.Tau * (40f + 50f * MathF.Exp(-t * 6f)) / sr;
            mix.Add(n, (low * 2.2f + MathF.Sin(phase) * 0.6f) * env);
        }
        return mix;
    }

    /// <summary>A rising three-bell chime for rewards and rallying.</summary>
    public static Mix Chime(int sr)
    {
        var mix = new Mix(sr, 1.1f);
        float[] notes = [79f, 83f, 86f];
        for (var i = 0; i < notes.Length; i++)
        {
            // The last bell starts at 0.18 s and ends at 1.08 s, just inside the buffer.
            Instruments.Bell(mix, i * 0.09f, Instruments.Midi(notes[i]), 0.9f, 0.4f);
        }
        return mix;
    }
}
