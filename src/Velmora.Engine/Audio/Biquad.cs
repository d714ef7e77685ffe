namespace Velmora.Engine.Audio;

/// <summary>
/// One second-order filter section (transposed direct form II, in doubles so long clips do not
/// drift). The factories follow the usual audio cookbook shapes; <c>q</c> is the quality factor,
/// so a larger value gives a narrower band or a sharper corner.
/// </summary>
public sealed class Biquad
{
    private readonly double b0, b1, b2, a1, a2;
    private double z1, z2;

    /// <summary>Coefficients already divided by a0.</summary>
    public Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        (this.b0, this.b1, this.b2, this.a1, this.a2) = (b0, b1, b2, a1, a2);
    }

    public static Biquad HighPass(double hz, double q, int rate)
    {
        var (cos, alpha) = Corner(hz, q, rate);
        var a0 = 1 + alpha;
        return new Biquad((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
    }

    public static Biquad LowPass(double hz, double q, int rate)
    {
        var (cos, alpha) = Corner(hz, q, rate);
        var a0 = 1 + alpha;
        return new Biquad((1 - cos) / 2 / a0, (1 - cos) / a0, (1 - cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
    }

    /// <summary>A band-pass with unity gain at its centre.</summary>
    public static Biquad BandPass(double hz, double q, int rate)
    {
        var (cos, alpha) = Corner(hz, q, rate);
        var a0 = 1 + alpha;
        return new Biquad(alpha / a0, 0, -alpha / a0, -2 * cos / a0, (1 - alpha) / a0);
    }

    private static (double Cos, double Alpha) Corner(double hz, double q, int rate)
    {
        if (hz <= 0 || hz >= rate / 2.0) throw new ArgumentOutOfRangeException(nameof(hz), $"{hz} Hz is not between 0 and half the rate {rate}.");
        if (q <= 0) throw new ArgumentOutOfRangeException(nameof(q), "The quality factor must be positive.");
        var w = 2 * Math.PI * hz / rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    public double Process(double x)
    {
        var y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    /// <summary>Filters <paramref name="samples"/> into a new array.</summary>
    public float[] Apply(ReadOnlySpan<float> samples)
    {
        var result = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++) result[i] = (float)Process(samples[i]);
        return result;
    }

    public void Reset() => z1 = z2 = 0;

    internal (double B0, double B1, double B2, double A1, double A2) Coefficients => (b0, b1, b2, a1, a2);
}
