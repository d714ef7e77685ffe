/*
 * Drives the settings panel on a headless game host: clicks go to canvas paths, and the results
 * are read back as shown text, axis values, preferences and mixer levels. Settings builds on Home,
 * which starts the start scene and runs one frame; Rebind and Press feed in keys, and Steer reads
 * what a key does. A test of what survives a restart gives two hosts the same data folder in turn.
 * The first is disposed before the second is made, so the second can know a setting just from what
 * was kept in that folder.
 */
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Scenes;
using Velmora.Shell;
using Velmora.Tests.Duel;

namespace Velmora.Tests.Shell;

/// <summary>
/// xUnit does not run tests of one collection beside each other. These need that, because
/// AudioManager.Instance is static and two hosts alive at once would share it.
/// </summary>
[Collection("Game")]
public class SettingsTests
{
    private const string Panel = "Canvas/Settings", Card = Panel + "/Card", Rows = Card + "/Rows";

    private static GameTestHost Home(string? folder = null)
    {
        var host = new GameTestHost(dataFolder: folder);
        host.Start(BuildList.StartScene);
        host.Advance();
        return host;
    }

    /// <summary>
    /// The panel is opened by its button, as a player would, and checked to be up, so a later
    /// failure is not a panel that did not open.
    /// </summary>
    private static GameTestHost Settings(string? folder = null)
    {
        var host = Home(folder);
        host.ClickOrFail("Canvas/OpenSettings");
        Assert.True(host.Active(Panel));
        return host;
    }

    /// <summary>
    /// The key goes down from the BeforeFrame handler, so it is set as the frame begins, and a
    /// second frame then runs with it up. Without that second frame two presses of the same key in
    /// a row, as in the Escape test, could look like one long hold.
    /// </summary>
    private static void Press(GameTestHost host, Key key)
    {
        void Down(HeadlessHost h) => h.Input.State.SetKey(key, true);
        host.BeforeFrame += Down;
        host.Advance();
        host.BeforeFrame -= Down;
        host.Input.State.SetKey(key, false);
        host.Advance();
    }

    /// <summary>The axis value while only <paramref name="key"/> is held.</summary>
    private static float Steer(GameTestHost host, string axis, Key key)
    {
        // No frame runs between setting the key and reading the axis, so the value comes straight
        // from the key state and the menu gets no frame in which to see the key. Letting go
        // afterwards keeps one call from leaking into the next.
        host.Input.State.SetKey(key, true);
        var value = host.Input.GetAxis(axis);
        host.Input.State.SetKey(key, false);
        return value;
    }

    private static void Rebind(GameTestHost host, string axis, string turn, Key key)
    {
        host.ClickOrFail($"{Rows}/{axis}/{turn}");
        Press(host, key);
    }

    /// <summary>
    /// The left key of player 1 is bound step by step to check the waiting text in between; the
    /// right key of player 2 goes through Rebind. One turn of each player changes, which also shows
    /// that the two axes keep separate bindings.
    /// </summary>
    [Fact]
    public void A_new_key_steers_at_once_shows_by_its_name_and_outlives_a_restart()
    {
        var folder = GameTestHost.NewDataFolder();
        using (var host = Settings(folder))
        {
            Assert.Equal("A", host.ShownText($"{Rows}/Horizontal/Left"));
            Assert.Equal("Left arrow", host.ShownText($"{Rows}/Horizontal2/Left"));

            host.ClickOrFail($"{Rows}/Horizontal/Left");
            Assert.Equal(SettingsMenu.WaitingText, host.ShownText($"{Rows}/Horizontal/Left"));
            Press(host, Key.J);
            Assert.Equal("J", host.ShownText($"{Rows}/Horizontal/Left"));
            // J now gives -1, the old key A gives 0, and D still gives 1: the new key replaces the
            // old one instead of joining it, and the other turn of the same axis is untouched.
            Assert.Equal(-1f, Steer(host, "Horizontal", Key.J));
            Assert.Equal(0f, Steer(host, "Horizontal", Key.A));
            Assert.Equal(1f, Steer(host, "Horizontal", Key.D));

            Rebind(host, "Horizontal2", "Right", Key.RightShift);
            Assert.Equal("Right Shift", host.ShownText($"{Rows}/Horizontal2/Right"));
        }

        using var again = Settings(folder);
        Assert.Equal(-1f, Steer(again, "Horizontal", Key.J));
        Assert.Equal(1f, Steer(again, "Horizontal2", Key.RightShift));
        Assert.Equal(0f, Steer(again, "Horizontal2", Key.Right));
        Assert.Equal("J", again.ShownText($"{Rows}/Horizontal/Left"));
        Assert.Equal("Right Shift", again.ShownText($"{Rows}/Horizontal2/Right"));
    }

    [Theory]
    // waiting on, key pressed, what the message says
    [InlineData("Horizontal/Right", Key.A, "A already turns Player 1 left")]
    [InlineData("Horizontal/Left", Key.Left, "Left arrow already turns Player 2 left")]
    [InlineData("Horizontal2/Left", Key.D, "D already turns Player 1 right")]
    [InlineData("Horizontal/Left", Key.Enter, "Enter is kept for the menus")]
    [InlineData("Horizontal/Left", Key.F11, "F11 is kept for the menus")]
    public void A_key_that_is_taken_is_refused_and_the_panel_waits_for_another(string cap, Key key, string message)
    {
        using var host = Settings();
        host.ClickOrFail($"{Rows}/{cap}");
        // The click on the cap may have played a sound of its own. The list is emptied here so
        // that the check below can demand exactly one Alert.
        host.PlayedSounds.Clear();
        Press(host, key);

        Assert.StartsWith(message, host.ShownText($"{Card}/Message"));
        Assert.Equal(["Alert"], host.PlayedSounds);
        Assert.Equal(SettingsMenu.WaitingText, host.ShownText($"{Rows}/{cap}"));
        Assert.All(KeyBindings.Steering, s => Assert.False(host.Preferences.HasKey(KeyBindings.PreferenceKey(s.Axis, Turn.Left))));
        // The refused key has changed nothing: both players still steer with their four default
        // keys, although the panel is still waiting.
        Assert.Equal((-1f, 1f), (Steer(host, "Horizontal", Key.A), Steer(host, "Horizontal", Key.D)));
        Assert.Equal((-1f, 1f), (Steer(host, "Horizontal2", Key.Left), Steer(host, "Horizontal2", Key.Right)));

        Press(host, Key.K); // still waiting: the next free key is taken
        Assert.Equal("K", host.ShownText($"{Rows}/{cap}"));
    }

    /// <summary>
    /// Escape has two meanings here, by state: while a cap waits for a key it ends the wait and the
    /// cap shows its old name again, and otherwise it closes the panel. A single press must not do
    /// both, hence the check that the panel is still up after the first.
    /// </summary>
    [Fact]
    public void Escape_stops_the_wait_then_closes_the_panel()
    {
        using var host = Settings();
        host.ClickOrFail($"{Rows}/Horizontal/Left");
        Press(host, Key.Escape);
        Assert.True(host.Active(Panel));
        Assert.Equal("A", host.ShownText($"{Rows}/Horizontal/Left"));
        Press(host, Key.Escape);
        Assert.False(host.Active(Panel));
        Assert.Equal(-1f, Steer(host, "Horizontal", Key.A));
    }

    [Fact]
    public void Reset_puts_every_key_back_and_the_defaults_hold_after_a_restart()
    {
        var folder = GameTestHost.NewDataFolder();
        using (var host = Settings(folder))
        {
            Rebind(host, "Horizontal", "Left", Key.J);
            Rebind(host, "Horizontal2", "Right", Key.L);
            host.ClickOrFail($"{Card}/Reset");
            Assert.Equal("A", host.ShownText($"{Rows}/Horizontal/Left"));
            Assert.Equal("Right arrow", host.ShownText($"{Rows}/Horizontal2/Right"));
            Assert.Equal(-1f, Steer(host, "Horizontal", Key.A));
            Assert.Equal(0f, Steer(host, "Horizontal", Key.J));
        }

        // This host stops at the start scene without opening the settings, so the default keys
        // must hold from the start and not be set by the panel. L is tried too, to show that the
        // dropped binding does not come back from the folder.
        using var again = Home(folder);
        Assert.Equal(-1f, Steer(again, "Horizontal", Key.A));
        Assert.Equal(1f, Steer(again, "Horizontal2", Key.Right));
        Assert.Equal(0f, Steer(again, "Horizontal2", Key.L));
    }

    /// <summary>
    /// A player's two keys stand or fall together: with J and Nope the good J is dropped as well,
    /// giving A and D. The fallback is per player where it can be: J twice sends player 1 back to A
    /// and D, while player 2 keeps Q and E.
    /// </summary>
    [Theory]
    // kept keys (player 1 left, right, player 2 left, right; null: none kept), the keys that steer, whether a warning is logged
    [InlineData("J", "L", null, null, "J L Left Right", false)]
    [InlineData("J", "Nope", null, null, "A D Left Right", true)]
    [InlineData("J", "J", "Q", "E", "A D Q E", true)]
    [InlineData("Escape", "D", null, null, "A D Left Right", true)]
    [InlineData("J", "L", "J", "E", "A D Left Right", true)] // one key for two players: nobody keeps theirs
    [InlineData("65", "D", null, null, "A D Left Right", true)] // a number is not a key name
    public void Kept_keys_that_cannot_be_used_fall_back_to_the_defaults(string? left1, string? right1, string? left2, string? right2, string expected, bool warns)
    {
        var folder = GameTestHost.NewDataFolder();
        // The names are written straight into the preferences, past the panel's own checks, as the
        // panel would refuse several of these rows. A null leaves its preference unset, which is
        // different from a bad name and gives no warning.
        using (var first = new GameTestHost(dataFolder: folder))
        {
            (string Axis, Turn Turn, string? Name)[] kept = [("Horizontal", Turn.Left, left1), ("Horizontal", Turn.Right, right1), ("Horizontal2", Turn.Left, left2), ("Horizontal2", Turn.Right, right2)];
            foreach (var (axis, turn, name) in kept)
                if (name is not null) first.Preferences.SetString(KeyBindings.PreferenceKey(axis, turn), name);
        }

        using var host = new GameTestHost(dataFolder: folder);
        // The order is player 1 left, right, then player 2 left, right. "A D Q E" thus expects A
        // and Q to give -1 on their axes and D and E to give 1. No scene is started, so the
        // bindings must be in place once the host is made.
        var keys = expected.Split(' ').Select(Enum.Parse<Key>).ToArray();
        Assert.Equal((-1f, 1f), (Steer(host, "Horizontal", keys[0]), Steer(host, "Horizontal", keys[1])));
        Assert.Equal((-1f, 1f), (Steer(host, "Horizontal2", keys[2]), Steer(host, "Horizontal2", keys[3])));
        // Either wording counts as the warning. As the result is compared with warns, the usable
        // row also fails if one of them is logged.
        Assert.Equal(warns, host.MemoryLog.Contains("cannot be used") || host.MemoryLog.Contains("every player gets the default keys"));
    }

    [Fact]
    public void The_volumes_apply_at_once_beneath_the_sound_switch_and_again_at_start()
    {
        var folder = GameTestHost.NewDataFolder();
        using (var host = Settings(folder))
        {
            // A press in the middle of a slider's track sets it half way.
            host.ClickOrFail($"{Rows}/Music/Slider");
            host.ClickOrFail($"{Rows}/Effects/Slider");
            var mixer = AudioManager.Instance!.audioMixer!;
            // The fallback of -1 lies outside the slider's range, so a volume that was not kept
            // fails here.
            Assert.Equal(0.5f, host.Preferences.GetFloat("musicVolume", -1), 2);
            Assert.Equal("50 %", host.ShownText($"{Rows}/Music/Value"));
            Assert.True(mixer.GetFloat("musicVolume", out var music));
            // The slider value is squared to get the gain: 0.5 gives 0.25, and 20 * log10(0.25) is
            // about -12.04 dB. Plain 0.5 as a gain would be about -6 dB.
            Assert.Equal(-12.04f, music, 1);
            Assert.True(mixer.GetFloat("effectsVolume", out var effects));
            Assert.Equal(-12.04f, effects, 1);
            Assert.True(mixer.GetFloat("masterVolume", out var master));
            // Just the music and effects sliders were moved, so the master must still stand at 0
            // dB.
            Assert.Equal(0f, master);
            Assert.True(AudioManager.Instance.isSoundOn(), "the sound switch still reads on");

            // The music plays at a quarter of its gain; the switch still silences everything.
            var musicSource = AudioManager.Instance.FindSound("Music")!.audioSource!;
            Assert.Equal(0.25f, musicSource.OutputGroup!.Gain, 2);
            // The argument says whether sound is on, whatever the method's name suggests: false
            // brings the gain to 0 and true turns the sound on again. It is on again before this
            // host goes, as the second half expects a gain of 0.25.
            AudioManager.Instance.Mute(false);
            Assert.Equal(0f, musicSource.OutputGroup.Gain);
            AudioManager.Instance.Mute(true);
        }

        using var again = Home(folder);
        // Read anew from the static instance, since the mixer used above belongs to the host that
        // was disposed.
        var kept = AudioManager.Instance!.audioMixer!;
        Assert.True(kept.GetFloat("musicVolume", out var musicAgain));
        Assert.Equal(-12.04f, musicAgain, 1);
        Assert.Equal(0.25f, AudioManager.Instance.FindSound("Click")!.audioSource!.OutputGroup!.Gain, 2);
        // The panel is opened after the mixer has been checked, so the kept volumes must have been
        // applied by the start itself and not by the sliders being set up.
        again.ClickOrFail("Canvas/OpenSettings");
        Assert.Equal(0.5f, again.Get<Engine.UI.Slider>($"{Rows}/Music/Slider").Value, 2);
    }

    /// <summary>
    /// Decibels are 40 * log10(kept), which is the squared value as a gain: 0.1 becomes 0.01, or
    /// -40 dB. Zero has no logarithm and gets the floor of -80 dB. 7 is held to 1 and -3 to 0
    /// before the conversion.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -12.04f)]
    [InlineData(0.1f, -40f)]
    [InlineData(0f, -80f)]
    [InlineData(7f, 0f)] // a hand-edited value is held to the slider's ends
    [InlineData(-3f, -80f)]
    public void A_kept_volume_reaches_the_mixer_at_start(float kept, float decibels)
    {
        var folder = GameTestHost.NewDataFolder();
        using (var first = new GameTestHost(dataFolder: folder)) first.Preferences.SetFloat("masterVolume", kept);
        using var host = Home(folder);
        Assert.True(AudioManager.Instance!.audioMixer!.GetFloat("masterVolume", out var value));
        Assert.Equal(decibels, value, 1);
    }

    [Fact]
    public void Fullscreen_switches_at_once_and_is_kept_for_the_next_start()
    {
        var folder = GameTestHost.NewDataFolder();
        using (var host = Settings(folder))
        {
            // The toggle must start off, or the click below would switch fullscreen off instead of
            // on.
            Assert.False(host.Get<Engine.UI.Toggle>($"{Rows}/Fullscreen/Toggle").IsOn);
            host.ClickOrFail($"{Rows}/Fullscreen/Toggle");
            Assert.True(host.Fullscreen);
            host.ClickOrFail($"{Card}/Done");
            Assert.False(host.Active(Panel));
        }

        using var again = Settings(folder);
        Assert.True(again.Fullscreen);
        Assert.True(again.Get<Engine.UI.Toggle>($"{Rows}/Fullscreen/Toggle").IsOn);
    }
}
