using Velmora.Content;

namespace Velmora.Tests.Shell;

/// <summary>The synthesiser's noise filter: its quality factor narrows the band, as the word says.</summary>
public class SynthTests
{
    private const int Rate = Synth.Rate;

    private static double Power(Func<int, double> input, double centre, double q, int samples = Rate)
    {
        var filter = new BandPass();
        double power = 0;
        for (var i = 0; i < samples; i++)
        {
            var y = filter.Process(input(i), centre, q, Rate);
            if (i >= samples / 2) power += y * y; // after the filter has settled
        }

        return power / (samples - samples / 2);
    }

    private static double GainDb(double hz, double centre, double q) =>
        10 * Math.Log10(Power(i => Math.Sin(2 * Math.PI * hz * i / Rate), centre, q) / 0.5);

    /// <summary>Flat at the centre, 3 dB down at the edges the quality factor puts around it.</summary>
    [Theory]
    [InlineData(0.7)]
    [InlineData(2)]
    [InlineData(8)]
    public void The_band_is_as_wide_as_its_quality_factor_says(double q)
    {
        const double centre = 2000;
        var half = 1 / (2 * q);
        var spread = Math.Sqrt(1 + half * half);
        Assert.Equal(0, GainDb(centre, centre, q), 0.1);
        Assert.Equal(-3.01, GainDb(centre * (spread - half), centre, q), 0.2);
        Assert.Equal(-3.01, GainDb(centre * (spread + half), centre, q), 0.2);
    }

    [Fact]
    public void Noise_through_a_narrower_band_carries_less_power()
    {
        var seed = 1u;
        double White(int _)
        {
            seed = seed * 1664525 + 1013904223;
            return seed / (double)uint.MaxValue * 2 - 1;
        }

        var wide = Power(White, 1000, 1, 4 * Rate);
        var narrow = Power(White, 1000, 8, 4 * Rate);
        // The power of white noise through a band-pass goes as its width, so as 1 / q.
        Assert.Equal(10 * Math.Log10(8), 10 * Math.Log10(wide / narrow), 0.5);
    }
}
