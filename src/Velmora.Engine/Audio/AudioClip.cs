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
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>The samples; do not change them after the clip is playing.</summary>
    public short[] Samples { get; }

    /// <summary>Seconds.</summary>
    public double Length => (double)Samples.Length / SampleRate;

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
