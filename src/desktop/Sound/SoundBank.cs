namespace Hyogen.Desktop.Sound;

/// <summary>
/// Every sound of the game, synthesised at start-up: plucked strings (koto, shamisen), drums (taiko), bells and
/// breathy noise. Noise comes from a fixed seed per clip, so the same clip is the same samples every run.
/// </summary>
public static class SoundBank
{
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192000;

    /// <summary>Mono samples in -1..1; an empty array for a name this bank does not know.</summary>
    public static float[] Synthesise(string clipName, int sampleRate)
    {
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate,
                $"Sample rate must be {MinSampleRate}..{MaxSampleRate} Hz.");
        }
        var mix = clipName switch
        {
            "click" => Effects.Click(sampleRate),
            "sword" => Effects.Sword(sampleRate),
            "fire" => Effects.Fire(sampleRate),
            "shout" => Effects.Chime(sampleRate),
            "fanfare_win" => Music.FanfareWin(sampleRate),
            "fanfare_lose" => Music.FanfareLose(sampleRate),
            "fanfare_legend" => Music.FanfareLegend(sampleRate),
            "music_home" => Music.Home(sampleRate),
            "music_battle" => Music.Battle(sampleRate),
            _ => null,
        };
        return mix is null ? [] : mix.Finish(0.85f);
    }
}

/// <summary>A sample buffer that notes are added into; loops wrap their tails back to the start.</summary>
internal sealed class Mix(int sampleRate, float seconds, bool loop = false)
{
    private readonly float[] samples = new float[Math.Max(1, (int)(sampleRate * seconds))];

    public int SampleRate { get; } = sampleRate;
    public int Length => samples.Length;

    public void Add(int index, float value)
    {
        if (loop)
        {
            samples[((index % samples.Length) + samples.Length) % samples.Length] += value;
        }
        else if (index >= 0 && index < samples.Length)
        {
            samples[index] += value;
        }
    }

    /// <summary>Soft-limits peaks and scales the loudest sample to the given level.</summary>
    public float[] Finish(float peak)
    {
        var max = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Tanh(samples[i] * 1.2f);
            max = MathF.Max(max, MathF.Abs(samples[i]));
        }
        if (max > 1e-6f)
        {
            var k = peak / max;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= k;
            }
        }
        // A few samples of fade at the ends of one-shots keep them from clicking.
        if (!loop)
        {
            var fade = Math.Min(samples.Length / 4, SampleRate / 500);
            for (var i = 0; i < fade; i++)
            {
                var g = i / (float)fade;
                samples[i] *= g;
                samples[^(i + 1)] *= g;
            }
        }
        return samples;
    }
}

/// <summary>A fixed-seed noise source (xorshift) so synthesis is reproducible.</summary>
internal sealed class NoiseSource(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}
