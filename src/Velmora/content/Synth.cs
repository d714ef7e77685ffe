namespace Velmora.Content;

/// <summary>A small additive synthesiser for the game's sounds: notes, bells, filtered noise and envelopes.</summary>
internal sealed class Synth
{
    public const int Rate = 44100;

    /// <summary>Where a finished clip peaks, a little under full scale so rounding never clips.</summary>
    public const float StoredPeak = 0.9f;
    private readonly float[] buffer;
    private readonly bool wrap;
    private uint noise = 0x1234567u;

    /// <summary>A buffer of <paramref name="seconds"/>; with <paramref name="wrap"/>, notes running past the end continue at the start (a loop with no seam).</summary>
    public Synth(double seconds, bool wrap = false)
    {
        buffer = new float[(int)Math.Round(seconds * Rate)];
        this.wrap = wrap;
    }

    public int Length => buffer.Length;

    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private void Add(long index, float value)
    {
        if (wrap) buffer[(int)(((index % buffer.Length) + buffer.Length) % buffer.Length)] += value;
        else if (index >= 0 && index < buffer.Length) buffer[index] += value;
    }

    /// <summary>
    /// A note with a soft attack and an exponential decay. <paramref name="partials"/> gives the
    /// amplitudes of the harmonics (1×, 2×, 3× …); higher ones die away faster, like a struck string.
    /// </summary>
    public void Tone(double start, double length, double freq, float amp, double attack = 0.005, double decay = 0.25,
        float[]? partials = null, double glideTo = 0, double release = 0.03)
    {
        partials ??= [1f];
        var n = (int)(length * Rate);
        var first = (long)(start * Rate);
        var phase = new double[partials.Length];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            var f = glideTo > 0 ? freq * Math.Pow(glideTo / freq, t / length) : freq;
            var env = Envelope(t, length, attack, decay, release);
            var v = 0.0;
            for (var p = 0; p < partials.Length; p++)
            {
                phase[p] += 2 * Math.PI * f * (p + 1) / Rate;
                v += partials[p] * Math.Sin(phase[p]) * Math.Exp(-t * p * 3.0);
            }

            Add(first + i, (float)(v * env * amp));
        }
    }

    /// <summary>A bell: a bright inharmonic partial over the fundamental, both fading.</summary>
    public void Bell(double start, double freq, float amp, double decay = 0.5, double length = 0)
    {
        if (length <= 0) length = decay * 5;
        Tone(start, length, freq, amp * 0.75f, 0.002, decay, [1f, 0.25f]);
        Tone(start, length * 0.6, freq * 2.756, amp * 0.18f, 0.002, decay * 0.4);
        Tone(start, length * 0.3, freq * 5.404, amp * 0.07f, 0.001, decay * 0.2);
    }

    /// <summary>
    /// Noise through a band-pass whose centre moves from <paramref name="fromHz"/> to <paramref name="toHz"/>
    /// (via <paramref name="midHz"/> when given). <paramref name="q"/> is the band's quality factor:
    /// 1 is about an octave and a half wide, 8 a few semitones.
    /// </summary>
    public void Noise(double start, double length, float amp, double fromHz, double toHz, double midHz = 0,
        double attack = 0.005, double decay = 10, double q = 1.2, bool riseAndFall = false)
    {
        var n = (int)(length * Rate);
        var first = (long)(start * Rate);
        var filter = new BandPass();
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            var u = t / length;
            var centre = midHz > 0
                ? (u < 0.5 ? Lerp(fromHz, midHz, u * 2) : Lerp(midHz, toHz, (u - 0.5) * 2))
                : fromHz * Math.Pow(toHz / fromHz, u);
            var band = filter.Process(NextNoise(), centre, q, Rate);
            var env = riseAndFall ? Math.Pow(Math.Sin(Math.PI * u), 1.5) : Envelope(t, length, attack, decay, 0.02);
            Add(first + i, (float)(band * env * amp));
        }
    }

    /// <summary>
    /// Rounds off the loudest moments: tanh of the buffer scaled so its peak meets <paramref name="drive"/>.
    /// A little grit for an impact, and its peaks no longer tower over its body.
    /// </summary>
    public void Saturate(double drive)
    {
        var max = 0f;
        foreach (var v in buffer) max = Math.Max(max, Math.Abs(v));
        if (max == 0) return;
        for (var i = 0; i < buffer.Length; i++) buffer[i] = (float)Math.Tanh(drive * buffer[i] / max);
    }

    private static double Envelope(double t, double length, double attack, double decay, double release)
    {
        var env = t < attack ? t / attack : Math.Exp(-(t - attack) / Math.Max(1e-4, decay));
        var tail = length - t;
        if (tail < release) env *= Math.Max(0, tail / release);
        return env;
    }

    private static double Lerp(double a, double b, double t) => a + (b - a) * t;

    private double NextNoise()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return noise / (double)uint.MaxValue * 2 - 1;
    }

    /// <summary>
    /// The finished samples, scaled so the loudest peak is at <see cref="StoredPeak"/> (the clip's
    /// 16 bits well used; how loud it plays is its table volume's business). A one-shot gets a
    /// short fade at both ends so it never starts or stops with a click; a loop is left whole.
    /// </summary>
    public float[] Finish()
    {
        var max = 0f;
        foreach (var v in buffer) max = Math.Max(max, Math.Abs(v));
        var scale = max > 0 ? StoredPeak / max : 0;
        var fadeIn = Rate / 1000;
        var fadeOut = Rate / 100;
        for (var i = 0; i < buffer.Length; i++)
        {
            var g = scale;
            if (!wrap)
            {
                if (i < fadeIn) g *= (float)i / fadeIn;
                var fromEnd = buffer.Length - 1 - i;
                if (fromEnd < fadeOut) g *= (float)fromEnd / fadeOut;
            }

            buffer[i] *= g;
        }

        return buffer;
    }
}

/// <summary>
/// A band-pass whose centre may move at every sample: a trapezoidal state-variable filter, stable
/// at any centre below half the rate. Unity gain at the centre; a larger <c>q</c> narrows the band.
/// </summary>
internal struct BandPass
{
    private double ic1, ic2;

    public double Process(double x, double centreHz, double q, int rate)
    {
        var g = Math.Tan(Math.PI * Math.Min(centreHz, rate * 0.45) / rate);
        var k = 1 / q;
        var a1 = 1 / (1 + g * (g + k));
        var a2 = g * a1;
        var a3 = g * a2;
        var v3 = x - ic2;
        var band = a1 * ic1 + a2 * v3;
        var low = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * band - ic1;
        ic2 = 2 * low - ic2;
        // The band output peaks at q; scaled by 1/q it peaks at 1 whatever the width.
        return band * k;
    }
}
