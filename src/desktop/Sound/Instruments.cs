namespace Hyogen.Desktop.Sound;

/// <summary>The voices: each adds one note into a mix at a time given in seconds.</summary>
internal static class Instruments
{
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>A plucked string by a delay line fed with noise; brightness near 1 rings longer and sharper.</summary>
    public static void Pluck(Mix mix, float time, float freq, float seconds, float amp, float brightness, NoiseSource noise)
    {
        var sr = mix.SampleRate;
        var period = Math.Max(2, (int)MathF.Round(sr / freq));
        var line = new float[period];
        for (var i = 0; i < period; i++)
        {
            line[i] = noise.Next();
        }
        var start = (int)(time * sr);
        var count = (int)(seconds * sr);
        var release = Math.Min(count, sr / 50);
        var damping = 0.5f * (0.985f + 0.0149f * brightness);
        var prev = 0f;
        for (var n = 0; n < count; n++)
        {
            var i = n % period;
            var j = (n + 1) % period;
            var y = line[i];
            line[i] = damping * (line[i] + line[j]);
            // A gentle low-pass takes the fizz off the attack.
            prev += (y - prev) * (0.35f + 0.5f * brightness);
            var tail = n > count - release ? (count - n) / (float)release : 1f;
            var attack = Math.Min(1f, n / (sr * 0.0015f));
            mix.Add(start + n, prev * amp * tail * attack);
        }
    }

    /// <summary>A drum: a sine whose pitch falls quickly, with a short thump of noise.</summary>
    public static void Taiko(Mix mix, float time, float amp, float pitch, NoiseSource noise)
    {
        var sr = mix.SampleRate;
        var start = (int)(time * sr);
        var count = (int)(0.6f * sr);
        var phase = 0f;
        var low = 0f;
        for (var n = 0; n < count; n++)
        {
            var t = n / (float)sr;
            var f = pitch * (1f + 0.8f * MathF.Exp(-t * 30f));
            phase += MathF.Tau * f / sr;
            var body = MathF.Sin(phase) * MathF.Exp(-t * 7f);
            low += (noise.Next() - low) * 0.15f;
            var skin = low * MathF.Exp(-t * 40f) * 1.5f;
            var attack = Math.Min(1f, n / (sr * 0.002f));
            mix.Add(start + n, (body + skin) * amp * attack);
        }
    }

    /// <summary>A small wooden click for off-beats.</summary>
    public static void Wood(Mix mix, float time, float amp)
    {
        var sr = mix.SampleRate;
        var start = (int)(time * sr);
        var count = (int)(0.06f * sr);
        for (var n = 0; n < count; n++)
        {
            var t = n / (float)sr;
            mix.Add(start + n, MathF.Sin(MathF.Tau * 1250f * t) * MathF.Exp(-t * 90f) * amp);
        }
    }

    /// <summary>A bell by frequency modulation: the inharmonic ratio and fading index give the metallic shimmer.</summary>
    public static void Bell(Mix mix, float time, float freq, float seconds, float amp, float ratio = 3.5f)
    {
        var sr = mix.SampleRate;
        var start = (int)(time * sr);
        var count = (int)(seconds * sr);
        for (var n = 0; n < count; n++)
        {
            var t = n / (float)sr;
            var index = 2.5f * MathF.Exp(-t * 6f);
            var env = MathF.Exp(-t * 3.5f / seconds) * Math.Min(1f, t / 0.003f);
            var m = MathF.Sin(MathF.Tau * freq * ratio * t) * index;
            mix.Add(start + n, MathF.Sin(MathF.Tau * freq * t + m) * env * amp);
        }
    }

    /// <summary>A breathy bamboo flute: sine with delayed vibrato and a little filtered breath.</summary>
    public static void Flute(Mix mix, float time, float freq, float seconds, float amp, NoiseSource noise)
    {
        var sr = mix.SampleRate;
        var start = (int)(time * sr);
        var count = (int)(seconds * sr);
        var phase = 0f;
        var breath = 0f;
        for (var n = 0; n < count; n++)
        {
            var t = n / (float)sr;
            var vib = 1f + 0.006f * MathF.Sin(MathF.Tau * 5.2f * t) * Math.Min(1f, t / 0.4f);
            phase += MathF.Tau * freq * vib / sr;
            breath += (noise.Next() - breath) * 0.08f;
            var env = Math.Min(1f, t / 0.08f) * Math.Min(1f, (seconds - t) / 0.12f);
            var tone = MathF.Sin(phase) + 0.2f * MathF.Sin(2f * phase) + 0.6f * breath;
            mix.Add(start + n, tone * env * amp);
        }
    }

    /// <summary>A soft sustained chord tone with slow swell, for drones under a melody.</summary>
    public static void Drone(Mix mix, float time, float freq, float seconds, float amp)
    {
        var sr = mix.SampleRate;
        var start = (int)(time * sr);
        var count = (int)(seconds * sr);
        for (var n = 0; n < count; n++)
        {
            var t = n / (float)sr;
            var env = MathF.Sin(MathF.PI * t / seconds);
            var tone = MathF.Sin(MathF.Tau * freq * t) + 0.35f * MathF.Sin(MathF.Tau * freq * 2.003f * t)
                + 0.15f * MathF.Sin(MathF.Tau * freq * 3.01f * t);
            mix.Add(start + n, tone * env * env * amp);
        }
    }
}
