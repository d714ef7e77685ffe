using Velmora.Content;

namespace Velmora.Tests.Shell;

/// <summary>The generated clips: no clicks at their ends, and a music loop without a seam.</summary>
public class SoundsTests
{
    public static TheoryData<string> Effects => new(Sounds.Names.Where(n => n != "Music"));

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_starts_and_ends_in_silence_and_is_short(string name)
    {
        var clip = Sounds.Clip(name);
        var s = clip.Samples;
        Assert.InRange(clip.Length, 0.03, 2.0);
        Assert.Equal(0, s[0]);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 30);
        Assert.True(s.Max(v => Math.Abs((int)v)) > short.MaxValue / 3, "the clip is audible");
    }

    [Fact]
    public void The_music_loop_joins_without_a_jump()
    {
        var s = Sounds.Clip("Music").Samples;
        Assert.InRange(Sounds.Clip("Music").Length, 10, 60);
        // The step across the seam is no bigger than the steps inside the music.
        var largestStep = 0;
        for (var i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep, $"seam step {Math.Abs(s[0] - s[^1])} vs largest {largestStep}");
        Assert.True(Math.Abs(s[0]) > 0 || Math.Abs(s[^1]) > 0, $"the loop carries sound across its seam (tails wrap to the start): {s[0]} {s[1]} {s[^2]} {s[^1]} len {s.Length}");
    }
}
