/*
 * Checks the sound clips that SoundBank.Synthesise makes from a clip name and a sample rate. Known
 * clips must have a plausible length, stay within -1 to 1, be loud enough to hear and come out the
 * same twice, and the music must loop cleanly. Unknown names give an empty result, while unusable
 * rates throw.
 */
using Hyogen.Desktop.Sound;

namespace Hyogen.Tests.Art;

public class SoundBankTests
{
    private const int Rate = 22050;

    [Theory]
    [InlineData("click", 0.02, 0.3)]
    [InlineData("sword", 0.1, 1.0)]
    [InlineData("fire", 0.3, 2.0)]
    [InlineData("shout", 0.3, 2.0)]
    [InlineData("fanfare_win", 1.5, 5.0)]
    [InlineData("fanfare_lose", 1.5, 5.0)]
    [InlineData("fanfare_legend", 1.5, 5.0)]
    [InlineData("music_home", 20.0, 40.0)]
    [InlineData("music_battle", 20.0, 40.0)]
    public void Clips_are_audible_in_range_of_the_right_length_and_repeatable(string clip, double minSeconds, double maxSeconds)
    {
        var samples = SoundBank.Synthesise(clip, Rate);
        var seconds = samples.Length / (double)Rate;
        Assert.InRange(seconds, minSeconds, maxSeconds);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        Assert.DoesNotContain(samples, float.IsNaN);
        // The root mean square measures loudness over the whole clip, so a single loud click in
        // otherwise silent samples does not pass.
        var rms = Math.Sqrt(samples.Average(s => (double)s * s));
        Assert.True(rms > 0.03, $"{clip} is nearly silent (rms {rms:0.000})");
        Assert.Equal(samples, SoundBank.Synthesise(clip, Rate));
    }

    [Theory]
    [InlineData("music_home")]
    [InlineData("music_battle")]
    public void Music_loops_without_a_jump_at_the_seam(string clip)
    {
        var s = SoundBank.Synthesise(clip, Rate);
        // Tails cut at the end would show as a step larger than any inside the clip.
        var largest = Enumerable.Range(1, s.Length - 1).Max(i => Math.Abs(s[i] - s[i - 1]));
        // When the clip loops, s[0] is played straight after s[^1], so their difference is the
        // step heard at the seam.
        Assert.True(Math.Abs(s[0] - s[^1]) <= largest, $"seam step {Math.Abs(s[0] - s[^1])}, largest inside {largest}");
        // And the sound carries across the seam instead of falling silent at the end.
        var tail = s[^(s.Length / 200)..].Average(v => Math.Abs(v));
        // The tail is the last two-hundredth of the clip: 20 seconds at 22050 Hz is 441000
        // samples, so 2205 of them, or 0.1 s.
        Assert.True(tail > 0.01f, $"end of loop is silent ({tail})");
    }

    [Theory]
    [InlineData("")]
    [InlineData("Click")]
    [InlineData("music")]
    public void Unknown_clips_are_empty(string clip) => Assert.Empty(SoundBank.Synthesise(clip, Rate));

    [Theory]
    [InlineData(0)]
    [InlineData(-44100)]
    [InlineData(1_000_000)]
    public void Bad_sample_rates_are_refused(int rate) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundBank.Synthesise("click", rate));

    [Fact]
    public void Clips_keep_their_length_in_seconds_at_any_rate()
    {
        var low = SoundBank.Synthesise("sword", 11025).Length / 11025.0;
        var high = SoundBank.Synthesise("sword", 48000).Length / 48000.0;
        // Compared to two decimals, because a length is a whole number of samples and the rates
        // cannot match exactly.
        Assert.Equal(low, high, 2);
    }
}
