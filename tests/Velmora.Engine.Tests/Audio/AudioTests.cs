/*
 * Checks the gain arithmetic and named parameters of the mixer, and the playback clock of audio
 * sources. The mixer tests start from a small master-and-effects mixer; the one that counts
 * warnings runs in a TestHost, whose log it reads. The source tests build a one-object scene, call
 * into it through host.With, step time forward and then look at IsPlaying and PlaybackTime. The
 * scene helper hands its host over, so each caller disposes of it.
 */
using Velmora.Engine.Audio;
using Velmora.Engine.Core;

namespace Velmora.Engine.Tests.Audio;

public class AudioMixerTests
{
    private static (AudioMixer Mixer, AudioMixerGroup Effects) Mixer()
    {
        var mixer = new AudioMixer();
        var effects = mixer.AddGroup("Effects");
        mixer.Expose("volume", mixer.Master);
        mixer.Expose("soundEffectsVolume", effects);
        return (mixer, effects);
    }

    /// <summary>
    /// Decibels become factors of 10^(dB/20) and the factors multiply: −20 on both groups gives 0.1
    /// × 0.1 = 0.01. The comparison is to three places, where −80 dB, a factor of 0.0001, also
    /// counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-6.0206f, 0f, 0.5f)]
    [InlineData(0f, -20f, 0.1f)]
    [InlineData(-20f, -20f, 0.01f)]
    [InlineData(-80f, 0f, 0f)]
    [InlineData(0f, -80f, 0f)]
    [InlineData(-200f, 0f, 0f)]
    public void Group_gain_multiplies_down_the_chain(float master, float effects, float gain)
    {
        var (mixer, group) = Mixer();
        Assert.True(mixer.SetFloat("volume", master));
        Assert.True(mixer.SetFloat("soundEffectsVolume", effects));
        Assert.Equal(gain, group.Gain, 3);
    }

    [Theory]
    [InlineData(-80f, -80f)]
    [InlineData(-120f, -80f)]
    [InlineData(35f, 20f)]
    [InlineData(-3.5f, -3.5f)]
    public void Set_values_read_back_clamped(float set, float read)
    {
        var (mixer, _) = Mixer();
        mixer.SetFloat("volume", set);
        Assert.True(mixer.GetFloat("volume", out var value));
        Assert.Equal(read, value);
    }

    [Fact]
    public void Unknown_parameters_and_NaN_are_refused_with_a_warning()
    {
        using var host = new TestHost();
        host.With(() =>
        {
            var (mixer, _) = Mixer();
            mixer.SetFloat("volume", -10);
            Assert.False(mixer.SetFloat("Volume", 0));
            Assert.False(mixer.GetFloat("musicVolume", out var missing));
            Assert.Equal(0f, missing);
            Assert.False(mixer.SetFloat("volume", float.NaN));
            mixer.GetFloat("volume", out var kept);
            Assert.Equal(-10f, kept);
            // Three calls above are refused but two warnings are expected, so at least one refusal
            // logs none.
            Assert.Equal(2, host.MemoryLog.Entries.Count(e => e.Level == LogLevel.Warning));
        });
    }
}

public class AudioSourceTests
{
    /// <summary>
    /// At 1000 samples a second one sample lasts a millisecond: 0.5 s makes 500 silent samples.
    /// </summary>
    private static AudioClip Clip(double seconds) => new("clip", 1000, new short[(int)(seconds * 1000)]);

    /// <summary>
    /// The scene callback fills the captured variable and must have run by the time Start returns,
    /// or the caller would get null.
    /// </summary>
    private static (TestHost Host, AudioSource Source) Scene(Action<AudioSource> setUp)
    {
        AudioSource? source = null;
        var host = new TestHost(("Scene", _ =>
        {
            source = new SceneObject("Speaker").AddComponent<AudioSource>();
            setUp(source);
        }
        ));
        host.Start(0);
        return (host, source!);
    }

    [Fact]
    public void A_one_shot_ends_after_its_length_and_a_loop_wraps()
    {
        var (host, once) = Scene(s => s.Clip = Clip(0.5));
        using var _ = host;
        AudioSource loop = null!;
        host.With(() =>
        {
            loop = new SceneObject("Loop").AddComponent<AudioSource>();
            loop.Clip = Clip(0.5);
            loop.Loop = true;
        });
        host.With(once.Play);
        host.With(loop.Play);

        // After 0.6 s in all, the 0.5 s one-shot is over, while the loop has wrapped to about 0.1
        // s; the range leaves room for frame steps.
        host.AdvanceSeconds(0.3);
        Assert.True(once.IsPlaying);
        host.AdvanceSeconds(0.3);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        Assert.InRange(loop.PlaybackTime, 0.05, 0.15);
    }

    [Fact]
    public void Pitch_runs_the_clock_faster()
    {
        var (host, source) = Scene(s =>
        {
            s.Clip = Clip(1);
            s.Pitch = 2;
        });
        using var _ = host;
        host.With(source.Play);
        // At double pitch 0.4 s of host time plays 0.8 s of clip; 0.6 s would play 1.2 s, past the
        // end of the one-second clip.
        host.AdvanceSeconds(0.4);
        Assert.InRange(source.PlaybackTime, 0.75, 0.85);
        host.AdvanceSeconds(0.2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_a_scene_source_and_hiding_stops_it()
    {
        var (host, source) = Scene(s =>
        {
            s.Clip = Clip(3);
            s.PlayOnAwake = true;
        });
        using var _ = host;
        Assert.True(source.IsPlaying);
        // Time moves on before the hiding, so the 0 read below shows a reset and not a clock that
        // never ran.
        host.Advance(10);
        host.With(() => source.SceneObject.SetActive(false));
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.PlaybackTime);
    }

    [Fact]
    public void Playing_without_a_clip_warns_and_stays_silent()
    {
        var (host, source) = Scene(_ => { });
        using var _ = host;
        host.With(source.Play);
        Assert.False(source.IsPlaying);
        Assert.True(host.MemoryLog.Contains("has no clip", LogLevel.Warning));
    }
}
