using Velmora.Content;

namespace Velmora.Tests.Shell;

/// <summary>The generated clips: no clicks at their ends, and a music loop without a seam.</summary>
public class SoundsTests
{
    public static TheoryData<string> Effects => new(Sounds.Names.Where(n => n != "Music"));
    public static TheoryData<string> All => new(Sounds.Names);

    /// <summary>A sound is a pure function of how it is written: made again, it is the same clip, so it can be kept between runs.</summary>
    [Theory]
    [MemberData(nameof(All))]
    public void A_sound_made_again_is_the_same_sample_for_sample(string name)
    {
        var again = Sounds.Generate(name);
        Assert.Equal(again, Sounds.Generate(name));
        Assert.Equal(Sounds.Clip(name).Samples, Engine.Audio.AudioClip.FromFloats(name, Synth.Rate, again).Samples);
    }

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
    public void The_music_loop_is_long_and_carries_sound_across_its_seam()
    {
        var clip = Sounds.Clip("Music");
        var s = clip.Samples;
        Assert.InRange(clip.Length, 10, 60);
        // Silent ends would make the seam check below pass trivially.
        Assert.True(Math.Abs(s[0]) > 0 || Math.Abs(s[^1]) > 0, $"the loop carries sound across its seam (tails wrap to the start): {s[0]} {s[1]} {s[^2]} {s[^1]} len {s.Length}");
    }

    /// <summary>
    /// The step from the loop's last sample back to its first is no bigger than a typical step
    /// inside it (the 99th percentile); the largest step would hide a click. The rows cut short
    /// show that a loop ending at the wrong place fails the same check.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(10, false)]
    [InlineData(441, false)]
    public void The_music_loop_joins_without_a_jump(int cutSamples, bool joins)
    {
        var loop = Sounds.Clip("Music").Samples.AsSpan(..^cutSamples);
        var seam = Math.Abs(loop[0] - loop[^1]);
        var typical = TypicalStep(loop);
        Assert.True(seam <= typical == joins, $"cut {cutSamples}: seam step {seam}, 99th percentile step {typical}");
    }

    private static int TypicalStep(ReadOnlySpan<short> samples)
    {
        var steps = new int[samples.Length - 1];
        for (var i = 1; i < samples.Length; i++) steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
        Array.Sort(steps);
        return steps[(int)(steps.Length * 0.99)];
    }
}
