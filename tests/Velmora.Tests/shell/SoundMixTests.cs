using Velmora.Content;
using Velmora.Engine.Audio;
using Velmora.Shell;

namespace Velmora.Tests.Shell;

/// <summary>Every named sound and the music, exported once by <c>velmora sounds export</c> and read back from the files.</summary>
public sealed class ExportedSounds : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velmora-mix-").FullName;

    public ExportedSounds()
    {
        var error = new StringWriter();
        if (SoundsCommand.Run(["export", folder], TextWriter.Null, error) != SoundsCommand.Ok) throw new InvalidOperationException(error.ToString());
        foreach (var name in Sounds.Names)
        {
            var clip = WavFile.Read(Path.Combine(folder, name + ".wav"));
            Samples[name] = [.. clip.Samples.Select(v => v / (float)short.MaxValue)];
            Pcm[name] = clip.Samples;
        }
    }

    public Dictionary<string, float[]> Samples { get; } = new();
    public Dictionary<string, short[]> Pcm { get; } = new();

    public double Level(string name) => SoundLevels.Measure(Sounds.Role(name), Samples[name], Synth.Rate);

    public void Dispose() => Directory.Delete(folder, true);
}

/// <summary>The mix rules, checked on what the game would play, so the balance cannot drift unnoticed.</summary>
public class SoundMixTests(ExportedSounds renders) : IClassFixture<ExportedSounds>
{
    public static TheoryData<string> All => new(Sounds.Names);
    public static TheoryData<string> Effects => new(Sounds.Names.Where(n => !Sounds.Loops(n)));

    [Theory]
    [MemberData(nameof(All))]
    public void Each_sound_plays_at_its_roles_loudness(string name)
    {
        var role = Sounds.Role(name);
        var level = renders.Level(name);
        Assert.True(Math.Abs(level - SoundLevels.Target(role)) <= 0.5, $"{name} ({role}) plays at {level:F1} LUFS, its target is {SoundLevels.Target(role):F1}");
    }

    /// <summary>Every effect, a menu click too, clearly over where the music sits, and none so loud the music vanishes.</summary>
    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_sits_6_to_12_dB_over_the_music(string name)
    {
        var over = renders.Level(name) - renders.Level("Music");
        Assert.InRange(over, SoundLevels.MinOverMusic, SoundLevels.MaxOverMusic);
        // The music's louder moments too stay under the quietest effect.
        var loudMusic = Loudness.Measure(renders.Samples["Music"], Synth.Rate, loop: true).ShortTermP90;
        Assert.True(renders.Level(name) - loudMusic >= SoundLevels.MinOverMusic - 1, $"{name} is only {renders.Level(name) - loudMusic:F1} dB over the music's 90th percentile");
    }

    [Theory]
    [MemberData(nameof(All))]
    public void No_sound_alone_comes_near_full_scale(string name)
    {
        var peak = Loudness.Db(renders.Samples[name].Max(Math.Abs));
        Assert.True(peak <= SoundLevels.MaxPeakDb, $"{name} peaks at {peak:F2} dBFS");
    }

    /// <summary>
    /// Silence runs into a one-shot's first sample and out of its last, and the music's end runs
    /// into its start: none of those steps is bigger than a typical step inside the sound (its
    /// 99th percentile), or it would click.
    /// </summary>
    [Theory]
    [MemberData(nameof(All))]
    public void No_sound_jumps_at_its_start_its_end_or_its_loop_point(string name)
    {
        var s = renders.Pcm[name];
        var steps = new int[s.Length - 1];
        for (var i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        var typical = steps[(int)(steps.Length * 0.99)];
        (string Where, int Step)[] joins = Sounds.Loops(name)
            ? [("loop point", Math.Abs(s[0] - s[^1]))]
            : [("start", Math.Abs((int)s[0])), ("end", Math.Abs((int)s[^1]))];
        foreach (var (where, step) in joins) Assert.True(step <= typical, $"{name}: {where} steps by {step}, a typical step is {typical}");
    }

    /// <summary>
    /// The crash reads on laptop speakers: taking away everything under 200 Hz costs it little,
    /// and at least 30 % of its energy lies in 300 Hz – 2 kHz.
    /// </summary>
    [Fact]
    public void The_crash_has_its_body_where_small_speakers_play()
    {
        var crash = renders.Samples["Collision"];
        static float[] Twice(Func<Biquad> make, float[] x) => make().Apply(make().Apply(x));
        var noBass = Twice(() => Biquad.HighPass(200, Math.Sqrt(0.5), Synth.Rate), crash);
        var middle = Twice(() => Biquad.LowPass(2000, Math.Sqrt(0.5), Synth.Rate), Twice(() => Biquad.HighPass(300, Math.Sqrt(0.5), Synth.Rate), crash));

        var loss = renders.Level("Collision") - SoundLevels.Measure(SoundRole.Event, noBass, Synth.Rate);
        Assert.True(loss < 2, $"without the bass the crash drops by {loss:F1} dB");
        var share = Energy(middle) / Energy(crash);
        Assert.True(share > 0.3, $"only {share:P0} of the crash lies in 300 Hz – 2 kHz");
    }

    /// <summary>
    /// The crash over the music keeps a decibel of headroom wherever in the loop it lands: the
    /// master's limiter is there for sounds piling up, not for the game's everyday crash.
    /// </summary>
    [Fact]
    public void The_crash_over_the_music_stays_under_full_scale_at_any_start()
    {
        var (music, crash) = (renders.Samples["Music"], renders.Samples["Collision"]);
        var loudest = 0f;
        for (var start = 0; start < music.Length; start += Synth.Rate / 50)
            for (var i = 0; i < crash.Length; i++)
                loudest = Math.Max(loudest, Math.Abs(crash[i] + music[(start + i) % music.Length]));
        Assert.True(Loudness.Db(loudest) <= SoundLevels.MaxPeakDb, $"the crash over the music peaks at {Loudness.Db(loudest):F2} dBFS");
    }

    [Fact]
    public void Every_sound_at_once_leaves_the_masters_limiter_under_full_scale()
    {
        var music = renders.Samples["Music"];
        // Everything starts where the music peaks.
        var start = Array.IndexOf(music, music.MaxBy(Math.Abs));
        var pile = new float[Synth.Rate * 2];
        for (var i = 0; i < pile.Length; i++) pile[i] = music[(start + i) % music.Length];
        foreach (var name in Sounds.Names.Where(n => !Sounds.Loops(n)))
            for (var i = 0; i < renders.Samples[name].Length; i++) pile[i] += renders.Samples[name][i];
        Assert.True(pile.Max(Math.Abs) > 1, "the pile would clip without the limiter");

        var limiter = new Limiter(Synth.Rate, 1);
        limiter.Process(pile);
        Assert.True(pile.Max(Math.Abs) <= limiter.Ceiling, $"{pile.Max(Math.Abs)} left the limiter");
        Assert.True(limiter.Ceiling < 1);
    }

    private static double Energy(float[] x) => x.Sum(v => (double)v * v);
}
