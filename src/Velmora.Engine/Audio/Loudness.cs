namespace Velmora.Engine.Audio;

/// <summary>
/// How loud a mono clip is: sample peak and RMS in dBFS, and loudness in LUFS after ITU-R BS.1770
/// (K-weighted mean square over sliding windows: 400 ms "momentary", 3 s "short-term", moved in
/// 10 ms steps). A one-shot is measured as if silence came before and after it; a loop as if it
/// repeated for ever, so its windows wrap around the seam.
/// </summary>
public static class Loudness
{
    public const double MomentarySeconds = 0.4;
    public const double ShortTermSeconds = 3.0;
    private const double StepSeconds = 0.01;

    /// <summary>What silence reads as, instead of minus infinity.</summary>
    public const double Silence = -120;

    /// <summary>Mean square of K-weighted samples to LUFS (one channel).</summary>
    public static double Lufs(double meanSquare) => meanSquare > 0 ? Math.Max(Silence, -0.691 + 10 * Math.Log10(meanSquare)) : Silence;

    /// <summary>A linear level to decibels; zero reads as <see cref="Silence"/>.</summary>
    public static double Db(double level) => level > 0 ? Math.Max(Silence, 20 * Math.Log10(level)) : Silence;

    public static LoudnessProfile Measure(ReadOnlySpan<float> samples, int rate, bool loop = false)
    {
        double peak = 0, squares = 0;
        foreach (var v in samples)
        {
            peak = Math.Max(peak, Math.Abs(v));
            squares += (double)v * v;
        }

        var rms = samples.Length > 0 ? Math.Sqrt(squares / samples.Length) : 0;
        var sums = SquareSums(samples, rate, loop);
        var momentary = Windows(sums, rate, MomentarySeconds, loop);
        var shortTerm = Windows(sums, rate, ShortTermSeconds, loop);
        var sorted = (double[])shortTerm.Clone();
        Array.Sort(sorted);
        return new LoudnessProfile(Db(peak), Db(rms), Max(momentary), Max(shortTerm), Percentile(sorted, 0.5), Percentile(sorted, 0.9));
    }

    /// <summary>The loudness of every window of <paramref name="seconds"/>, one per 10 ms step.</summary>
    public static double[] Windows(ReadOnlySpan<float> samples, int rate, double seconds, bool loop = false) =>
        Windows(SquareSums(samples, rate, loop), rate, seconds, loop);

    /// <summary>Running sums of the K-weighted squares, so that every window costs the same whatever its length.</summary>
    private static double[] SquareSums(ReadOnlySpan<float> samples, int rate, bool loop)
    {
        var weighted = KWeighted(samples, rate, loop);
        var sums = new double[weighted.Length + 1];
        for (var i = 0; i < weighted.Length; i++) sums[i + 1] = sums[i] + weighted[i] * weighted[i];
        return sums;
    }

    private static double[] Windows(double[] sums, int rate, double seconds, bool loop)
    {
        var n = sums.Length - 1;
        if (n == 0) return [Silence];
        var width = Math.Max(1, (int)Math.Round(seconds * rate));
        var step = Math.Max(1, (int)Math.Round(StepSeconds * rate));
        var result = new List<double>();
        if (loop)
        {
            for (var end = 0; end < n; end += step)
            {
                // Whole turns of the loop, then the rest up to the window's end, wrapping the seam.
                var energy = width / n * sums[n];
                var rest = width % n;
                var from = end - rest;
                energy += from >= 0 ? sums[end] - sums[from] : sums[end] + sums[n] - sums[n + from];
                result.Add(Lufs(energy / width));
            }
        }
        else
        {
            for (var end = step; end < n + width; end += step)
            {
                var energy = sums[Math.Min(end, n)] - sums[Math.Clamp(end - width, 0, n)];
                result.Add(Lufs(energy / width));
            }
        }

        return [.. result];
    }

    /// <summary>
    /// The samples through the K-weighting (a high shelf for the head, a high-pass under 40 Hz).
    /// A one-shot gets 50 ms of silence after it so the filters' ring is counted; a loop is run
    /// through once first so the filters start as they are when it repeats.
    /// </summary>
    public static double[] KWeighted(ReadOnlySpan<float> samples, int rate, bool loop = false)
    {
        var (shelf, highPass) = KFilters(rate);
        if (loop)
            foreach (var v in samples) highPass.Process(shelf.Process(v));
        var tail = loop ? 0 : rate / 20;
        var result = new double[samples.Length + tail];
        for (var i = 0; i < result.Length; i++) result[i] = highPass.Process(shelf.Process(i < samples.Length ? samples[i] : 0));
        return result;
    }

    /// <summary>The two K-weighting stages for <paramref name="rate"/>, from their analogue corners.</summary>
    internal static (Biquad Shelf, Biquad HighPass) KFilters(int rate)
    {
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate), "The sample rate must be positive.");
        var k = Math.Tan(Math.PI * 1681.974450955533 / rate);
        const double q = 0.7071752369554196;
        var vh = Math.Pow(10, 3.999843853973347 / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + k / q + k * k;
        var shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);

        k = Math.Tan(Math.PI * 38.13547087602444 / rate);
        const double hq = 0.5003270373238773;
        a0 = 1 + k / hq + k * k;
        var highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / hq + k * k) / a0);
        return (shelf, highPass);
    }

    private static double Max(double[] values)
    {
        var max = Silence;
        foreach (var v in values) max = Math.Max(max, v);
        return max;
    }

    /// <summary>Nearest rank in <paramref name="sorted"/>.</summary>
    private static double Percentile(double[] sorted, double fraction) =>
        sorted.Length == 0 ? Silence : sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
}

/// <summary>
/// One clip's levels. Peak and RMS in dBFS; the rest in LUFS: the loudest momentary (400 ms) and
/// short-term (3 s) windows, and the median and 90th percentile of the short-term ones (what a
/// loop sits at, and its louder moments).
/// </summary>
public readonly record struct LoudnessProfile(double PeakDb, double RmsDb, double MomentaryMax, double ShortTermMax, double ShortTermMedian, double ShortTermP90);
