namespace Velmora.Engine.Audio;

/// <summary>Mono 16-bit PCM made in code. Immutable once made, so one clip can serve many sources.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, short[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip \"{name}\": the sample rate must be positive.");
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        SampleCount = samples.Length;
    }

    /// <summary>
    /// A clip known only by its length: sources play it for that long, but it has no samples to
    /// sound (for a game with no audio device, which need not make them).
    /// </summary>
    public static AudioClip Silent(string name, int sampleRate, int sampleCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        return new AudioClip(name, sampleRate, []) { SampleCount = sampleCount };
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>The samples; do not change them after the clip is playing.</summary>
    public short[] Samples { get; }

    /// <summary>How many samples long the clip is; more than <see cref="Samples"/> holds for a silent one.</summary>
    public int SampleCount { get; private init; }

    /// <summary>False for a clip made by <see cref="Silent"/>.</summary>
    public bool HasSamples => Samples.Length == SampleCount;

    /// <summary>Seconds.</summary>
    public double Length => (double)SampleCount / SampleRate;

    /// <summary>The playback backend's copy of this clip (made on first play).</summary>
    internal object? BackendData { get; set; }

    /// <summary>Makes a clip from samples in −1 … 1 (values beyond are clipped).</summary>
    public static AudioClip FromFloats(string name, int sampleRate, ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return new AudioClip(name, sampleRate, pcm);
    }
}
