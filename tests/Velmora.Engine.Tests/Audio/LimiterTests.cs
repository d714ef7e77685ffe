/*
 * Feeds synthetic stereo signals through the limiter, which works in place on interleaved samples,
 * and checks what comes out. Output lags input by Latency frames, so the comparisons shift one
 * against the other by Latency × 2 samples. A limiter carries its gain and delayed sound from one
 * Process call to the next; tests therefore make a new one for each signal, and some split a
 * signal over several calls on purpose.
 */
using Velmora.Engine.Audio;

namespace Velmora.Engine.Tests.Audio;

public class LimiterTests
{
    private const int Rate = 48000;

    /// <summary>Stereo frames: the same sine in both channels, <paramref name="right"/> times as loud on the right.</summary>
    private static float[] Stereo(Func<int, double> signal, double seconds, double right = 1)
    {
        // Frame i sits at 2i (left) and 2i + 1 (right), so indexes and lengths in samples are
        // twice those in frames. A negative right factor flips that channel's sign.
        var frames = (int)(seconds * Rate);
        var samples = new float[frames * 2];
        for (var i = 0; i < frames; i++) (samples[2 * i], samples[2 * i + 1]) = ((float)signal(i), (float)(signal(i) * right));
        return samples;
    }

    private static double Sine(int i, double hz, double amplitude) => amplitude * Math.Sin(2 * Math.PI * hz * i / Rate);

    [Fact]
    public void Under_the_ceiling_the_sound_only_comes_out_later()
    {
        var limiter = new Limiter(Rate, 2);
        // The two sines can add up to 0.9 at most, too little to make the limiter act. The output
        // can then be compared exactly, with no tolerance.
        var input = Stereo(i => Sine(i, 440, 0.5) + Sine(i, 3000, 0.4), 0.5, right: 0.5);
        var output = (float[])input.Clone();
        limiter.Process(output);

        var late = limiter.Latency * 2;
        // The delay must exist but stay within 480 frames, 10 ms at this rate.
        Assert.InRange(limiter.Latency, 1, Rate / 100);
        Assert.All(output[..late], v => Assert.Equal(0f, v));
        Assert.Equal(input[..^late], output[late..]);
        Assert.Equal(1f, limiter.Gain);
    }

    /// <summary>
    /// Each signal maps a frame number to a sample. The square flips every 60 frames, which makes
    /// 400 Hz; the spikes start at frame 0, before any sound has been delayed; the last signal
    /// mixes in NaN and infinity, which must not reach the output.
    /// </summary>
    public static TheoryData<string, Func<int, double>> Loud => new()
    {
        { "three sines summing to 2.4", i => Sine(i, 220, 0.9) + Sine(i, 331, 0.8) + Sine(i, 1250, 0.7) },
        { "a square at 1.5", i => i / 60 % 2 == 0 ? 1.5 : -1.5 },
        { "single-sample spikes of 10 in quiet sound", i => i % 7919 == 0 ? 10 : Sine(i, 440, 0.3) },
        { "a hit that swells from nothing", i => Sine(i, 90, Math.Min(4, i / 2000.0) * Math.Exp(-i / 30000.0)) },
        { "not a number now and then", i => i % 5000 == 0 ? double.NaN : i % 5001 == 0 ? double.PositiveInfinity : Sine(i, 440, 1.2) },
    };

    [Theory]
    [MemberData(nameof(Loud))]
    public void Nothing_leaves_above_the_ceiling_and_the_gain_never_jumps(string what, Func<int, double> signal)
    {
        var limiter = new Limiter(Rate, 2);
        var samples = Stereo(signal, 1.0, right: -0.7);
        var input = (float[])samples.Clone();
        var gains = new float[samples.Length / 2];
        // Frame by frame, to watch the gain.
        for (var f = 0; f < gains.Length; f++)
        {
            limiter.Process(samples.AsSpan(2 * f, 2));
            gains[f] = limiter.Gain;
        }

        Assert.All(samples, v => Assert.True(float.IsFinite(v) && Math.Abs(v) <= limiter.Ceiling, $"{what}: {v} left the limiter"));
        Assert.True(gains.Min() < 0.9f, $"{what}: the limiter never acted");
        // The gain alone did it: every sample is the one that came in, turned down, not cut off.
        for (var i = limiter.Latency * 2; i < samples.Length; i++)
        {
            // The sample leaving at i came in Latency frames earlier, but the gain belongs to the
            // frame at which it leaves. Non-finite inputs have no product to compare and are left
            // out.
            var x = input[i - limiter.Latency * 2];
            if (float.IsFinite(x)) Assert.True(Math.Abs(samples[i] - x * gains[i / 2]) < 1e-6, $"{what}: sample {i} is {samples[i]}, not {x} × {gains[i / 2]}");
        }

        // An average over the look-ahead of gains between 0 and 1 moves by at most 1/look-ahead a frame.
        var steepest = gains.Zip(gains.Skip(1), (a, b) => Math.Abs(b - a)).Max();
        Assert.True(steepest <= 1.0 / limiter.Latency + 1e-6, $"{what}: the gain stepped by {steepest}");
    }

    [Fact]
    public void After_a_hit_the_gain_comes_back_over_the_release()
    {
        var limiter = new Limiter(Rate, 2, releaseSeconds: 0.08);
        var hit = Stereo(i => i < Rate / 10 ? Sine(i, 200, 3) : Sine(i, 200, 0.25), 1.0);
        // The first 100 ms peak at 3, so a ceiling near 1 calls for a gain of about a third.
        limiter.Process(hit.AsSpan(0, Rate / 10 * 2));
        Assert.InRange(limiter.Gain, 0.2f, 0.45f);

        limiter.Process(hit.AsSpan(Rate / 10 * 2, Rate / 10 * 2));
        Assert.InRange(limiter.Gain, 0.5f, 0.95f); // partway back after 100 ms, a little more than one time constant

        // What follows, from 200 ms to the end, lasts ten release time constants, so next to
        // nothing of the reduction remains.
        limiter.Process(hit.AsSpan(Rate / 5 * 2));
        Assert.True(limiter.Gain > 0.999f, $"gain {limiter.Gain} 0.8 s after the hit");
    }

    [Fact]
    public void Both_channels_share_one_gain()
    {
        var limiter = new Limiter(Rate, 2);
        var samples = Stereo(i => Sine(i, 500, 2), 0.2, right: 0.1);
        limiter.Process(samples);
        // The first 100 ms are skipped to let the delay pass and the gain settle. Near-zero left
        // samples are skipped because dividing by them would magnify rounding. With separate gains
        // the right channel, peaking at 0.2, would not be turned down and the ratio would rise
        // above 0.1.
        for (var f = Rate / 10; f < samples.Length / 2; f++)
            if (Math.Abs(samples[2 * f]) > 0.05f) Assert.Equal(0.1, samples[2 * f + 1] / samples[2 * f], 3);
    }

    [Fact]
    public void Blocks_of_any_size_give_the_same_sound_as_one_long_block()
    {
        // The minus applies before the remainder, so the exponent runs from 0 down to almost −3
        // and restarts every 9000 frames: a row of decaying hits that keeps the gain moving across
        // block borders.
        var input = Stereo(i => Sine(i, 150, 2.5 * Math.Exp(-i % 9000 / 3000.0)) + Sine(i, 2300, 0.3), 0.6);
        var whole = (float[])input.Clone();
        new Limiter(Rate, 2).Process(whole);

        var pieces = (float[])input.Clone();
        var limiter = new Limiter(Rate, 2);
        int[] sizes = [1, 441, 64, 1024, 7, 480, 4096];
        for (int at = 0, k = 0; at < pieces.Length; k++)
        {
            // Sizes are in frames while at counts samples, hence the halving; the last block is
            // cut to what is left.
            var frames = Math.Min(sizes[k % sizes.Length], (pieces.Length - at) / 2);
            limiter.Process(pieces.AsSpan(at, frames * 2));
            at += frames * 2;
        }

        Assert.Equal(whole, pieces);
    }

    [Fact]
    public void Processing_allocates_nothing()
    {
        var limiter = new Limiter(Rate, 2);
        var block = Stereo(i => Sine(i, 300, 1.7), 512.0 / Rate);
        // One call beforehand keeps first-use allocations out of the measured windows.
        limiter.Process(block);
        Allocations.AssertNone(() => limiter.Process(block), calls: 200);
    }

    /// <summary>
    /// Each row spoils one setting: no rate, no channels, or a ceiling above 0 dB.
    /// </summary>
    [Theory]
    [InlineData(0, 2, -0.5)]
    [InlineData(48000, 0, -0.5)]
    [InlineData(48000, 2, 1)]
    public void Settings_that_make_no_sense_are_refused(int rate, int channels, double ceilingDb)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Limiter(rate, channels, ceilingDb));
    }
}
