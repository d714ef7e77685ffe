using Velmora.Engine.Audio;

namespace Velmora.Engine.Tests.Audio;

/// <summary>The loudness meter against the reference figures of the standard it follows.</summary>
public class LoudnessTests
{
    internal static float[] Sine(double hz, double seconds, int rate, double amplitude)
    {
        var samples = new float[(int)Math.Round(seconds * rate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate));
        return samples;
    }

    private static double Amplitude(double db) => Math.Pow(10, db / 20);

    [Fact]
    public void The_k_weighting_at_48_kHz_has_the_published_coefficients()
    {
        var (shelf, highPass) = Loudness.KFilters(48000);
        var expected = new[]
        {
            (1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585),
            (1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621),
        };
        var actual = new[] { shelf.Coefficients, highPass.Coefficients };
        for (var s = 0; s < 2; s++)
        {
            var (e, a) = (expected[s], actual[s]);
            double[] want = [e.Item1, e.Item2, e.Item3, e.Item4, e.Item5];
            double[] got = [a.B0, a.B1, a.B2, a.A1, a.A2];
            for (var i = 0; i < 5; i++) Assert.True(Math.Abs(want[i] - got[i]) < 1e-8, $"stage {s + 1}, coefficient {i}: {got[i]} instead of {want[i]}");
        }
    }

    /// <summary>
    /// A 997 Hz sine at full scale reads −3.01 LUFS on one channel, at any rate (a low rate bends
    /// the shelf a little); the weighting cuts the deep bass and lifts the top by about 3.5 dB.
    /// </summary>
    [Theory]
    [InlineData(997, 48000, -20, -23.01, -23.01)]
    [InlineData(997, 44100, -20, -23.01, -23.01)]
    [InlineData(997, 22050, -40, -43.05, -42.95)]
    [InlineData(20, 48000, -20, -38, -36)]
    [InlineData(100, 44100, -20, -25.5, -24.5)]
    [InlineData(10000, 44100, -20, -20, -19)]
    public void A_steady_sine_reads_its_weighted_level(double hz, int rate, double dbfs, double low, double high)
    {
        var level = Loudness.Measure(Sine(hz, 5, rate, Amplitude(dbfs)), rate);
        Assert.InRange(level.MomentaryMax, low - 0.02, high + 0.02);
        Assert.InRange(level.ShortTermMax, low - 0.02, high + 0.02);
        Assert.Equal(dbfs, level.PeakDb, 0.05);
        Assert.Equal(dbfs - 3.01, level.RmsDb, 0.01);
    }

    /// <summary>A burst shorter than a window counts its energy spread over the whole window.</summary>
    [Theory]
    [InlineData(0.1, -29.03, -37.78)]
    [InlineData(0.4, -23.01, -31.76)]
    [InlineData(1.5, -23.01, -26.02)]
    public void A_short_burst_reads_quieter_by_the_windows_it_does_not_fill(double seconds, double momentary, double shortTerm)
    {
        var burst = Sine(997, seconds, 48000, Amplitude(-20));
        var padded = new float[burst.Length + 48000 * 4];
        burst.CopyTo(padded, 48000);
        foreach (var samples in new[] { burst, padded })
        {
            var level = Loudness.Measure(samples, 48000);
            Assert.Equal(momentary, level.MomentaryMax, 0.1);
            Assert.Equal(shortTerm, level.ShortTermMax, 0.1);
        }
    }

    [Fact]
    public void A_loop_is_measured_across_its_seam_and_its_percentiles_follow_its_loud_and_quiet_stretches()
    {
        // A whole number of cycles: the tone runs on over the seam.
        var steady = Sine(1000, 5, 48000, Amplitude(-20));
        var windows = Loudness.Windows(steady, 48000, Loudness.ShortTermSeconds, loop: true);
        Assert.Equal(-23.0, windows.Min(), 0.05);
        Assert.Equal(-23.0, windows.Max(), 0.05);
        Assert.True(Loudness.Windows(steady, 48000, Loudness.ShortTermSeconds).Min() < -60, "as a one-shot the same clip fades in and out");

        // 6 s loud and 14 s quiet: most windows sit in the quiet stretch, the top tenth in the loud one.
        var loop = new float[20 * 48000];
        Sine(1000, 6, 48000, Amplitude(-20)).CopyTo(loop, 0);
        Sine(1000, 14, 48000, Amplitude(-30)).CopyTo(loop, 6 * 48000);
        var level = Loudness.Measure(loop, 48000, loop: true);
        Assert.Equal(-33.0, level.ShortTermMedian, 0.1);
        Assert.Equal(-23.0, level.ShortTermP90, 0.1);
        Assert.Equal(-23.0, level.ShortTermMax, 0.1);
    }

    [Fact]
    public void Silence_reads_as_the_floor_not_as_minus_infinity()
    {
        var level = Loudness.Measure(new float[4410], 44100);
        Assert.Equal(new LoudnessProfile(Loudness.Silence, Loudness.Silence, Loudness.Silence, Loudness.Silence, Loudness.Silence, Loudness.Silence), level);
        Assert.Equal(Loudness.Silence, Loudness.Measure([], 44100, loop: true).ShortTermMedian);
    }
}

public class BiquadTests
{
    private static double GainDb(Biquad filter, double hz, int rate)
    {
        var sine = LoudnessTests.Sine(hz, 1, rate, 0.5);
        var output = filter.Apply(sine);
        // The first half lets the filter settle.
        double a = 0, b = 0;
        for (var i = sine.Length / 2; i < sine.Length; i++)
        {
            a += (double)sine[i] * sine[i];
            b += (double)output[i] * output[i];
        }

        return 10 * Math.Log10(b / a);
    }

    /// <summary>
    /// Corners are 3 dB down; a band-pass is flat at its centre and 3 dB down at the edges that
    /// its quality factor sets (a larger factor, a narrower band).
    /// </summary>
    [Theory]
    [InlineData("high", 200, 0.7071, 200, -3.01)]
    [InlineData("high", 200, 0.7071, 50, -24.1)]
    [InlineData("high", 200, 0.7071, 5000, 0)]
    [InlineData("low", 2000, 0.7071, 2000, -3.01)]
    [InlineData("low", 2000, 0.7071, 100, 0)]
    [InlineData("band", 1000, 2, 1000, 0)]
    [InlineData("band", 1000, 2, 780.8, -3.01)]
    [InlineData("band", 1000, 2, 1280.8, -3.01)]
    [InlineData("band", 1000, 8, 1000, 0)]
    [InlineData("band", 1000, 8, 939.4, -3.01)]
    [InlineData("band", 1000, 8, 780.8, -12.3)]
    public void The_response_has_the_asked_shape(string kind, double hz, double q, double probe, double db)
    {
        const int rate = 48000;
        var filter = kind switch
        {
            "high" => Biquad.HighPass(hz, q, rate),
            "low" => Biquad.LowPass(hz, q, rate),
            _ => Biquad.BandPass(hz, q, rate),
        };
        Assert.Equal(db, GainDb(filter, probe, rate), 0.15);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(30000, 1)]
    [InlineData(1000, 0)]
    public void A_corner_outside_the_band_or_a_factor_not_above_zero_is_refused(double hz, double q)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Biquad.BandPass(hz, q, 48000));
    }
}
