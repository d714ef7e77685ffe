namespace Velmora.Engine.Audio;

/// <summary>
/// A look-ahead peak limiter for the master bus: whatever sums up in the mix leaves it at or under
/// <see cref="Ceiling"/>, and below the ceiling it changes nothing but a delay of
/// <see cref="Latency"/> frames. The gain starts down a look-ahead before a peak and comes
/// back over the release, both smoothly, so it neither clicks nor pumps on a single hit.
/// Frames are interleaved; the channels share one gain so the stereo image stays put.
/// All memory is taken when it is made: <see cref="Process"/> allocates nothing, so it can run
/// inside the audio device's callback.
/// </summary>
public sealed class Limiter
{
    public const double DefaultCeilingDb = -0.5;

    private readonly int channels;
    private readonly int window;
    private readonly double release;

    // The last `window` input frames: the delay that is the look-ahead.
    private readonly float[] delay;

    // The smallest gain wanted over the look-ahead: a queue of (gain, frame) rising from front to back.
    private readonly float[] minGain;
    private readonly long[] minFrame;
    private int minFront, minCount;

    // The released gains of the last `window` frames, averaged into a smooth ramp.
    private readonly double[] ramp;
    private double rampSum;

    private long frame;
    private double held = 1;

    /// <param name="sampleRate">Frames a second (sets the look-ahead and release in frames).</param>
    /// <param name="channels">Samples a frame.</param>
    /// <param name="ceilingDb">The highest level let through, in dBFS.</param>
    /// <param name="lookAheadSeconds">How early the gain starts down before a peak; also the delay.</param>
    /// <param name="releaseSeconds">How fast the gain comes back (time constant).</param>
    public Limiter(int sampleRate, int channels, double ceilingDb = DefaultCeilingDb, double lookAheadSeconds = 0.0015, double releaseSeconds = 0.08)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), "A frame has at least one channel.");
        if (ceilingDb > 0) throw new ArgumentOutOfRangeException(nameof(ceilingDb), "The ceiling is at or under full scale.");
        this.channels = channels;
        Ceiling = (float)Math.Pow(10, ceilingDb / 20);
        window = Math.Max(1, (int)Math.Round(lookAheadSeconds * sampleRate));
        release = 1 - Math.Exp(-1 / (Math.Max(1e-4, releaseSeconds) * sampleRate));
        delay = new float[window * channels];
        minGain = new float[window + 1];
        minFrame = new long[window + 1];
        ramp = new double[window];
        Reset();
    }

    /// <summary>The highest sample value that leaves the limiter.</summary>
    public float Ceiling { get; }

    /// <summary>How many frames late the output is.</summary>
    public int Latency => window;

    /// <summary>The gain on the frame that last left, 1 when nothing is being held down.</summary>
    public float Gain { get; private set; } = 1;

    /// <summary>Back to silence and full gain.</summary>
    public void Reset()
    {
        Array.Clear(delay);
        Array.Fill(ramp, 1.0);
        rampSum = window;
        minFront = minCount = 0;
        frame = 0;
        held = 1;
        Gain = 1;
    }

    /// <summary>Limits interleaved frames in place (samples after the last whole frame are left as they are).</summary>
    public void Process(Span<float> samples)
    {
        var frames = samples.Length / channels;
        for (var f = 0; f < frames; f++)
        {
            var at = f * channels;
            var slot = (int)(frame % window) * channels;
            var peak = 0f;
            for (var c = 0; c < channels; c++)
            {
                var x = samples[at + c];
                if (!float.IsFinite(x)) x = 0; // one bad sample must not poison the gain for good
                peak = Math.Max(peak, Math.Abs(x));
                // Out goes the frame that came in a window ago, in goes the new one.
                (samples[at + c], delay[slot + c]) = (delay[slot + c], x);
            }

            var gain = Step(peak > Ceiling ? Ceiling / peak : 1f);
            for (var c = 0; c < channels; c++) samples[at + c] = Math.Clamp(samples[at + c] * gain, -Ceiling, Ceiling);
            Gain = gain;
            frame++;
        }
    }

    /// <summary>
    /// The gain for the frame leaving now, given what the frame arriving now needs. Every released
    /// gain averaged here looked ahead over the leaving frame, so the average is no higher than
    /// the leaving frame needs; the clamp above only catches rounding.
    /// </summary>
    private float Step(float wanted)
    {
        // The queue spans the leaving frame and every frame since: one more than the delay.
        var span = window + 1;
        if (minCount > 0 && minFrame[minFront] <= frame - span)
        {
            minFront = (minFront + 1) % span;
            minCount--;
        }

        while (minCount > 0 && minGain[(minFront + minCount - 1) % span] >= wanted) minCount--;
        var back = (minFront + minCount) % span;
        (minGain[back], minFrame[back]) = (wanted, frame);
        minCount++;

        var lowest = minGain[minFront];
        held = lowest <= held ? lowest : held + (lowest - held) * release;

        var slot = (int)(frame % window);
        rampSum += held - ramp[slot];
        ramp[slot] = held;
        // Summing afresh once a window keeps rounding from creeping into the running sum.
        if (slot == window - 1)
        {
            rampSum = 0;
            foreach (var r in ramp) rampSum += r;
        }

        return (float)(rampSum / window);
    }
}
