/*
 * Drives a live AudioManager in a headless host and checks its lookup, playback, mixer switches
 * and survival across scenes. Start registers one builder under two scenes, runs the first for a
 * frame and returns AudioManager.Instance; tests that need a special table or mixer pass their own
 * builder. Results are read from the audio sources, Host.PlayedSounds and Host.MemoryLog. Music in
 * the standard table begins by itself at the start, so tests that look at the played list clear it
 * first or count that entry.
 */
using Velmora.Content;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Shell;
using Velmora.Tests.Progress;

namespace Velmora.Tests.Shell;

/// <summary>The named sounds, through the service as the scenes hold it.</summary>
public class AudioManagerTests : ProgressState
{
    /// <summary>
    /// The same builder serves both scenes so that loading "Second" creates a rival AudioManager.
    /// Index 0 is "First", the scene added first. The one frame afterwards lets start-up work
    /// finish before a test looks at the result.
    /// </summary>
    private AudioManager Start(Func<Host, AudioManager>? build = null)
    {
        build ??= Sounds.AddAudioManager;
        Host.Scenes.Add("First", h => build(h));
        Host.Scenes.Add("Second", h => build(h));
        Host.Start(0);
        Host.Advance();
        return AudioManager.Instance!;
    }

    /// <summary>
    /// A silent clip at 8000 samples a second: the default 0.5 seconds gives 4000 zero samples.
    /// Only its identity and length matter to the tests.
    /// </summary>
    private static AudioClip Beep(string name, double seconds = 0.5) => new(name, 8000, new short[(int)(8000 * seconds)]);

    /// <summary>
    /// Counts warnings by their full text, quotes included, so a changed wording makes the count 0.
    /// </summary>
    private int Warnings(string name) => Host.MemoryLog.Count("Sound \"" + name + "\" Not Found!", LogLevel.Warning);

    [Fact]
    public void An_unknown_name_warns_with_the_name_in_quotes_and_plays_nothing()
    {
        var manager = Start();
        // Drops the "Music" entry from start-up, so that the list can be expected to be empty
        // below.
        Host.PlayedSounds.Clear();

        manager.Play("Trumpet");
        manager.Stop("Trumpet");

        // One warning comes from Play and one from Stop, as both look the name up.
        Assert.Equal(2, Warnings("Trumpet"));
        Assert.Contains(Host.MemoryLog.Entries, e => e.Message == "Sound \"Trumpet\" Not Found!");
        Assert.Empty(Host.PlayedSounds);
        // Music is left out because it has been playing since the start.
        Assert.All(manager.sounds.Where(s => s.Name != "Music"), s => Assert.False(s.audioSource!.IsPlaying));
    }

    /// <summary>
    /// Letter case, a trailing space and an underscore all count. A miss returns null and logs one
    /// warning; a hit logs none.
    /// </summary>
    [Theory]
    [InlineData("Click", true)]
    [InlineData("click", false)]
    [InlineData("CLICK", false)]
    [InlineData("Click ", false)]
    [InlineData("Earn_Coin", true)]
    [InlineData("Earn Coin", false)]
    public void Names_match_exactly(string name, bool found)
    {
        var manager = Start();
        Assert.Equal(found, manager.FindSound(name) is not null);
        Assert.Equal(found ? 0 : 1, Warnings(name));
    }

    [Fact]
    public void With_two_entries_of_one_name_only_the_first_plays()
    {
        var manager = Start(h =>
        {
            var m = new SceneObject(h, "AudioManager").AddComponent<AudioManager>();
            m.sounds = [new Sound { Name = "Ping", Clip = Beep("first") }, new Sound { Name = "Ping", Clip = Beep("second") }];
            return m;
        });

        manager.Play("Ping");
        manager.Play("Ping");

        Assert.Same(manager.sounds[0], manager.FindSound("Ping"));
        Assert.True(manager.sounds[0].audioSource!.IsPlaying);
        // Both calls reach the first entry, so its count is 2 while the second entry stays at 0.
        Assert.Equal(2, manager.sounds[0].audioSource!.PlayCount);
        Assert.False(manager.sounds[1].audioSource!.IsPlaying);
        Assert.Equal(0, manager.sounds[1].audioSource!.PlayCount);
    }

    [Fact]
    public void A_sound_still_being_made_is_never_played_in_part_the_music_starts_once_it_is_whole()
    {
        // The first start: the table is there, the clips arrive while the scene runs.
        var whole = new Dictionary<string, (AudioClip Clip, float Volume)>();
        // Held in a variable so that the source can later be shown to carry this very clip.
        var music = Beep("music", 2);
        var manager = Start(h =>
        {
            var m = new SceneObject(h, "AudioManager").AddComponent<AudioManager>();
            // Music and Click have no clip yet, while Coin is complete from the start. The table
            // thus mixes waiting and ready entries.
            m.sounds = [new Sound { Name = "Music", Loop = true }, new Sound { Name = "Click" }, new Sound { Name = "Coin", Clip = Beep("coin") }];
            // Null means "not ready yet". The test makes a clip available by adding it to the
            // dictionary between frames.
            m.clipsToCome = name => whole.TryGetValue(name, out var c) ? c : null;
            return m;
        });
        var (musicSource, clickSource) = (manager.FindSound("Music")!.audioSource!, manager.FindSound("Click")!.audioSource!);
        // Three frames pass with nothing delivered, so the music has had its chance to start
        // wrongly.
        Host.Advance(3);

        // Asked for before they are whole: nothing plays, nothing is said to have played, no warning.
        manager.Play("Click");
        manager.Play("Coin");
        Assert.False(musicSource.IsPlaying);
        Assert.False(clickSource.IsPlaying);
        // Click was also requested, but only a sound that really started is listed.
        Assert.Equal(["Coin"], Host.PlayedSounds);
        Assert.DoesNotContain(Host.MemoryLog.Entries, e => e.Level == LogLevel.Warning);

        // One frame is enough for the manager to fetch the clip and put both clip and volume on
        // the source.
        whole["Click"] = (Beep("click"), 0.4f);
        Host.Advance();
        Assert.False(clickSource.IsPlaying); // an effect asked for earlier is skipped, not played late
        Assert.Same(whole["Click"].Clip, clickSource.Clip);
        Assert.Equal(0.4f, clickSource.Volume);
        Assert.False(musicSource.IsPlaying);

        // The last gap in the table is filled here, after which the manager lets go of the
        // delegate.
        whole["Music"] = (music, 0.25f);
        Host.Advance();
        Assert.True(musicSource.IsPlaying); // asked for at the start, started once whole
        Assert.Same(music, musicSource.Clip);
        Assert.Equal(0.25f, musicSource.Volume);
        Assert.Equal(1, musicSource.PlayCount);
        Assert.Equal(["Coin", "Music"], Host.PlayedSounds);
        Assert.Null(manager.clipsToCome); // the table is complete

        // The earlier request was dropped, not queued, so a new call is needed and now works.
        manager.Play("Click");
        Assert.True(clickSource.IsPlaying);
    }

    [Fact]
    public void A_music_stopped_before_it_is_whole_does_not_start_later()
    {
        var whole = new Dictionary<string, (AudioClip Clip, float Volume)>();
        var manager = Start(h =>
        {
            var m = new SceneObject(h, "AudioManager").AddComponent<AudioManager>();
            m.sounds = [new Sound { Name = "Music", Loop = true }];
            m.clipsToCome = name => whole.TryGetValue(name, out var c) ? c : null;
            return m;
        });
        // Stop has to come before the clip is delivered: it withdraws the start that is still
        // pending, and the two frames below would otherwise begin the music.
        manager.Stop("Music");
        whole["Music"] = (Beep("music"), 1f);
        Host.Advance(2);
        Assert.False(manager.FindSound("Music")!.audioSource!.IsPlaying);
    }

    [Fact]
    public void Each_entry_gets_its_own_source_set_from_the_table()
    {
        var manager = Start();
        var sources = manager.SceneObject.GetComponents<AudioSource>().ToList();
        // One source per entry, in table order, which is what lets the loop below pair them by
        // index.
        Assert.Equal(manager.sounds.Length, sources.Count);
        for (var i = 0; i < manager.sounds.Length; i++)
        {
            var s = manager.sounds[i];
            Assert.Same(sources[i], s.audioSource);
            Assert.Same(s.Clip, sources[i].Clip);
            Assert.Equal((s.Volume, s.Pitch, s.Loop, s.PlayOnAwake), (sources[i].Volume, sources[i].Pitch, sources[i].Loop, sources[i].PlayOnAwake));
            Assert.Same(s.group, sources[i].OutputGroup);
        }
    }

    [Fact]
    public void The_sound_switch_works_through_the_mixer_volume()
    {
        var manager = Start();
        Assert.True(manager.isSoundOn());

        // The argument means "sound on", so false silences the game and true brings the sound
        // back.
        manager.Mute(false);
        Assert.False(manager.isSoundOn());
        Assert.True(manager.audioMixer!.GetFloat("volume", out var off));
        Assert.Equal(-80f, off);
        // The mixer's -80 dB counts as complete silence here: the effective volume is exactly 0,
        // not merely small.
        Assert.Equal(0f, manager.FindSound("Click")!.audioSource!.EffectiveVolume);
        Assert.DoesNotContain("Click", Host.PlayedSounds);

        manager.Mute(true);
        Assert.True(manager.isSoundOn());
        // Switching on plays Click as confirmation, whereas switching off played none. It has to
        // be heard, so the volume must already be back up.
        Assert.Equal("Click", Host.PlayedSounds[^1]);
        var click = manager.FindSound("Click")!.audioSource!;
        Assert.True(click.IsPlaying);
        Assert.True(click.EffectiveVolume > 0, "the click after switching on is audible");
    }

    [Fact]
    public void A_volume_that_cannot_be_read_counts_as_sound_on()
    {
        var manager = Start(h =>
        {
            var m = new SceneObject(h, "AudioManager").AddComponent<AudioManager>();
            m.audioMixer = new AudioMixer(); // nothing exposed
            return m;
        });
        // With no exposed "volume" parameter the reading fails, and with no mixer there is nothing
        // to read. Both cases fall back to true.
        Assert.True(manager.isSoundOn());
        manager.audioMixer = null;
        Assert.True(manager.isSoundOn());
    }

    [Fact]
    public void The_effects_switch_silences_effects_but_not_the_music()
    {
        var manager = Start();
        var music = manager.FindSound("Music")!.audioSource!;
        var star = manager.FindSound("Star")!.audioSource!;

        manager.StopSoundEffects();
        Assert.Equal(0f, star.EffectiveVolume);
        // The music keeps its level because it is routed to a different mixer group from the
        // effects.
        Assert.True(music.EffectiveVolume > 0);

        manager.PlaySoundEffects();
        Assert.True(manager.audioMixer!.GetFloat("soundEffectsVolume", out var db));
        Assert.Equal(0f, db);
        // At 0 dB the group changes nothing, so the source returns to its own table volume,
        // compared to four decimals.
        Assert.Equal(manager.FindSound("Star")!.Volume, star.EffectiveVolume, 4);
    }

    [Fact]
    public void Playing_a_sound_that_is_still_playing_starts_it_again()
    {
        var manager = Start();
        var win = manager.FindSound("Win")!.audioSource!;
        manager.Play("Win");
        // Far enough in to tell a restart from continued play, yet short enough that the clip has
        // not ended.
        Host.AdvanceSeconds(0.4);
        Assert.True(win.IsPlaying);
        Assert.True(win.PlaybackTime > 0.3);

        manager.Play("Win");
        Assert.True(win.IsPlaying);
        // No frame has run since the second Play, so a restarted clip stands at exactly 0.
        Assert.Equal(0, win.PlaybackTime);
        Assert.Equal(2, Host.PlayedSounds.Count(n => n == "Win"));
    }

    [Fact]
    public void A_copy_in_a_later_scene_removes_itself_and_the_music_plays_on()
    {
        var first = Start();
        var music = first.FindSound("Music")!.audioSource!;
        Host.AdvanceSeconds(1);
        Assert.Equal(["Music"], Host.PlayedSounds);

        Host.Scenes.LoadScene("Second");
        Host.Advance(3);
        // Read after the scene change has settled. Had the copy restarted the music, the played
        // list would hold a second "Music".
        var musicTime = music.PlaybackTime;
        Host.AdvanceSeconds(0.5);

        Assert.Same(first, AudioManager.Instance);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.Single(Host.RootObjects, o => o.Name == "AudioManager");
        Assert.Single(Host.PlayedSounds, n => n == "Music");
        Assert.True(music.IsPlaying);
        Assert.True(music.PlaybackTime > musicTime, "the music was not restarted");
        Assert.DoesNotContain(Host.MemoryLog.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_table_plays_every_name_the_game_uses_and_only_the_music_loops()
    {
        var manager = Start();
        // Compares order as well as content, so a name added to one list must be added at the same
        // place in the other.
        Assert.Equal(Sounds.Names, manager.sounds.Select(s => s.Name));
        foreach (var s in manager.sounds)
        {
            Assert.True(s.Clip is { SampleCount: > 0 }, s.Name);
            Assert.Equal(s.Name == "Music", s.Loop);
            Assert.NotNull(s.group);
        }

        Assert.Equal("Music", manager.FindSound("Music")!.group!.Name);
        Assert.All(manager.sounds.Where(s => s.Name != "Music"), s => Assert.Equal("SoundEffects", s.group!.Name));
    }

    /// <summary>Headless there is nothing to sound a clip on, so the samples are not made; the clips keep the made ones' lengths and loops.</summary>
    [Fact]
    public void Without_an_audio_device_the_clips_have_the_made_sounds_lengths_but_no_samples()
    {
        var manager = Start();

        Assert.Equal(Sounds.Names, manager.sounds.Select(s => s.Name));
        foreach (var s in manager.sounds)
        {
            Assert.False(s.Clip!.HasSamples, s.Name);
            // Sounds.Clip gives the made sound as the yardstick: the empty clip must report the
            // same sample count and rate, or effects would end at the wrong time.
            Assert.Equal(Sounds.Clip(s.Name).SampleCount, s.Clip.SampleCount);
            Assert.Equal(Sounds.Clip(s.Name).SampleRate, s.Clip.SampleRate);
            Assert.Equal(Sounds.Loops(s.Name), s.audioSource!.Loop);
        }

        // Played, an effect lasts its length and the music goes on.
        var win = manager.FindSound("Win")!.audioSource!;
        manager.Play("Win");
        // Stops 0.1 seconds before the end; the next step of 0.2 goes 0.1 past it, so both sides
        // of the end are checked.
        Host.AdvanceSeconds(Sounds.Clip("Win").Length - 0.1);
        Assert.True(win.IsPlaying);
        Host.AdvanceSeconds(0.2);
        Assert.False(win.IsPlaying);
        Assert.True(manager.FindSound("Music")!.audioSource!.IsPlaying);
        Assert.Equal(["Music", "Win"], Host.PlayedSounds);
    }
}
