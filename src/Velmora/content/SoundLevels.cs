using Velmora.Engine.Audio;

namespace Velmora.Content;

/// <summary>What a sound is for; it sets how loud the sound plays.</summary>
public enum SoundRole
{
    /// <summary>The music loop, under everything.</summary>
    MusicBed,

    /// <summary>Menu clicks, closes and swipes: heard over the music, never in the way.</summary>
    Menu,

    /// <summary>"No": a little over the clicks, well under the crash.</summary>
    Error,

    /// <summary>Stars, coins, purchases.</summary>
    Reward,

    /// <summary>The match's big moments: the crash and the win.</summary>
    Event,
}

/// <summary>
/// The mix, written down: a loudness target per role, in LUFS on one channel, for each sound as
/// the mixer gets it with every group at 0 dB (clip × table volume). The music is levelled by the
/// median of its 3 s loudness, where it sits; an effect by its loudest 400 ms. Every effect sits
/// 6–12 dB over the music, so that even a menu click is heard over it on small speakers and the
/// crash stays the loudest thing in the game. Clips are stored near full scale for resolution;
/// the table volume brings each down to its target.
/// </summary>
public static class SoundLevels
{
    /// <summary>The music's median 3 s loudness.</summary>
    public const double MusicBed = -27;

    /// <summary>How far every effect must sit over the music bed.</summary>
    public const double MinOverMusic = 6, MaxOverMusic = 12;

    /// <summary>No sound alone peaks above this at its table volume; what is left is for overlaps and the master's limiter.</summary>
    public const double MaxPeakDb = -1;

    /// <summary>How far a role sits over the music bed, in dB.</summary>
    public static double OverMusic(SoundRole role) => role switch
    {
        SoundRole.MusicBed => 0,
        SoundRole.Menu => 7,
        SoundRole.Error => 8,
        SoundRole.Reward => 9.5,
        SoundRole.Event => 11,
        _ => throw new ArgumentOutOfRangeException(nameof(role)),
    };

    public static double Target(SoundRole role) => MusicBed + OverMusic(role);

    /// <summary>The loudness a role is levelled by: the music's median 3 s, an effect's loudest 400 ms.</summary>
    public static double Measure(SoundRole role, ReadOnlySpan<float> samples, int rate)
    {
        var level = Loudness.Measure(samples, rate, loop: role == SoundRole.MusicBed);
        return role == SoundRole.MusicBed ? level.ShortTermMedian : level.MomentaryMax;
    }

    /// <summary>The table volume (at most 1) that brings <paramref name="clip"/> to its role's target.</summary>
    public static float Volume(SoundRole role, AudioClip clip)
    {
        var samples = new float[clip.Samples.Length];
        for (var i = 0; i < samples.Length; i++) samples[i] = clip.Samples[i] / (float)short.MaxValue;
        var gain = Math.Pow(10, (Target(role) - Measure(role, samples, clip.SampleRate)) / 20);
        // A clip too quiet for its target plays at full level; the mix test then says which one.
        return (float)Math.Min(1, gain);
    }
}
