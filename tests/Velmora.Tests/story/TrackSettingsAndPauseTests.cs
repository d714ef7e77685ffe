/*
 * Drives the story scene headless through its screens and checks the progress track, the
 * customisation page, the settings, steering, pausing and the camera. A test opens a host with
 * StoryDriver.Open, clicks by canvas path, and advances frames so that the scene can react before
 * the asserts read its objects. Chosen looks and settings are read from statics such as
 * StoryModeManager.Colour and StoryModeSettings.IsControllerActive, which outlive a scene load.
 * The "Game" collection therefore matters: xUnit runs its tests one after another.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Story;
using Velmora.Tests.Duel;
using static Velmora.Tests.Story.StoryDriver;

namespace Velmora.Tests.Story;

[Collection("Game")]
public class TrackSettingsAndPauseTests
{
    private const string Track = "Canvas/UI_Panel/Track", PauseTrack = "Canvas/Pause_Panel/Track";

    /// <summary>
    /// The rows are empty, half, full and past the end: 37.1 gives 0.5 with a finish near 74.1
    /// (37.1 × 74.1 / 5500), and 80 would give about 1.08 but is held at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(37.1f, 0.5f)]
    [InlineData(74.2f, 1f)]
    [InlineData(80f, 1f)]
    public void The_track_fills_with_the_climb_and_both_bars_follow_it(float y, float value)
    {
        using var host = Open();
        host.PlayLevel();
        // With no speed the line stays where Place puts it, so the frame that follows measures the
        // height of the row and not a point further on.
        host.Line().speed = 0;
        host.Place(0, y);
        host.Advance();
        // y × finish / 5500, held in the slider's range 0 … 1
        Assert.Equal(value, host.Get<Slider>(Track).Value, 0.002f);
        Assert.Equal(value, host.Get<Slider>(PauseTrack).Value, 0.002f);
        // The bar shows the value by its width: at 0.5 it is half of BarWidth, give or take half a
        // unit.
        Assert.Equal(value * LevelTrack.BarWidth, host.Get<RectTransform>($"{Track}/Bar").SizeDelta.X, 0.5f);
        Assert.Equal(value * LevelTrack.BarWidth, host.Get<RectTransform>($"{PauseTrack}/Bar").SizeDelta.X, 0.5f);
    }

    [Fact]
    public void The_track_takes_the_line_colour_fully_opaque_when_the_line_is_released()
    {
        // The save is written before the scene starts, so the shop colours are already owned and
        // can be clicked when the page comes up.
        using var host = Open(before: OwnEverything);
        host.ClickOrFail($"{At.Custom}/Card/Colours/Scarlet");
        host.ClickOrFail(At.CustomDone);
        host.ClickOrFail(At.Level(0));
        // The head is recoloured after the level is picked but before the line is released. The
        // track can match this red only if it reads the head at the release, and the alpha of 0.5
        // must come out as 1.
        host.Get<SpriteRenderer>("Player/Head").Color = new Color(1, 0, 0, 0.5f);
        host.WaitUntilRunning();
        foreach (var part in new[] { "Bar", "Handle", "Goal" })
            Assert.Equal(new Color(1, 0, 0, 1), host.Get<Image>($"{PauseTrack}/{part}").Color);
    }

    [Fact]
    public void A_colour_choice_dresses_the_line_and_previews_and_survives_a_replay()
    {
        using var host = Open(before: OwnEverything);
        host.ClickOrFail($"{At.Custom}/Card/Colours/Lime");
        host.ClickOrFail($"{At.Custom}/Card/Heads/Star");
        host.ClickOrFail($"{At.Custom}/Card/Effects/Stars");
        var lime = Palette.Entries.First(e => e.Name == "Lime").Color;
        Assert.Equal(lime, StoryModeManager.Colour);
        Assert.Equal(3, StoryModeManager.EffectIndex);
        // Pairs each marker with the cell just clicked; the marker has to be visible and centred
        // on that cell to within half a unit.
        foreach (var (ring, cell) in new[] { ("ColourChosen", "Colours/Lime"), ("HeadChosen", "Heads/Star"), ("EffectChosen", "Effects/Stars") })
        {
            var marker = host.Get<RectTransform>($"{At.Custom}/Card/{ring}");
            Assert.True(marker.SceneObject.ActiveSelf, ring);
            Assert.True(Vector2.Distance(host.Get<RectTransform>($"{At.Custom}/Card/{cell}").Rect.Center, marker.Rect.Center) < 0.5f, ring);
        }

        // The previews cover effects 1 to 15, so array position 0 is effect 1 and the expected
        // position 2 is effect 3, the EffectIndex checked above. IndexOf stops at the first match;
        // Assert.Single then rules out a second active preview.
        var previews = Enumerable.Range(1, 15).Select(i => host.Get($"{At.Custom}/Card/Preview/Effects/{TrailEffects.Names[i]}").ActiveSelf).ToArray();
        Assert.Equal(2, Array.IndexOf(previews, true));
        Assert.Single(previews, p => p);

        host.ClickOrFail(At.CustomDone);
        host.PlayLevel();
        // Replay is followed by two frames before the line's parts are looked up again, so the
        // asserts see the dressed line after the replay and not the one the level began with.
        host.With(() => host.Manager().Replay());
        host.Advance(2);
        Assert.Equal(lime, host.Get<SpriteRenderer>("Player/Head").Color);
        Assert.Same(HeadShapes.Sprites[4], host.Get<SpriteRenderer>("Player/Head").Sprite);
        Assert.Equal(lime, host.Get<LineRenderer>("Player/Tail").StartColor);
        Assert.Equal(lime, host.Get<ParticleSystem>("Player/Head/Effect").StartColor);
        Assert.Same(TrailEffects.Sprites[3], host.Get<ParticleSystem>("Player/Head/Effect").Sprite);
        Assert.Equal(lime, host.Get<Image>($"{At.Custom}/Card/Preview/Line").Color);
        Assert.Equal(lime, host.Get<Image>($"{At.Custom}/Card/Heads/Orb/Shape").Color);

        // Effect 0 has no preview among the fifteen, so choosing it must leave them all hidden.
        host.With(() => host.Get<StoryModeCustomPanel>(At.Custom).EffectChange(0));
        Assert.DoesNotContain(Enumerable.Range(1, 15), i => host.Get($"{At.Custom}/Card/Preview/Effects/{TrailEffects.Names[i]}").ActiveSelf);
    }

    /// <summary>A player who has bought every look.</summary>
    private static void OwnEverything(GameTestHost host) => host.WriteSave(100, ownAll: true);

    [Fact]
    public void A_new_player_wears_the_free_looks_and_a_shop_look_shows_its_lock_until_bought()
    {
        using var host = Open();
        // A free look has no Lock object at all, whereas a shop look has one that is active until
        // the look is owned. Hence the null check here and the ActiveSelf checks below.
        Assert.Null(host.Find($"{At.Custom}/Card/Colours/Hot Pink/Lock"));
        Assert.True(host.Get($"{At.Custom}/Card/Colours/Lime/Lock").ActiveSelf);
        Assert.True(host.Get($"{At.Custom}/Card/Heads/Star/Lock").ActiveSelf);
        Assert.True(host.Get($"{At.Custom}/Card/Effects/Stars/Lock").ActiveSelf);

        host.ClickOrFail($"{At.Custom}/Card/Colours/Hot Pink");
        Assert.Equal(Palette.Colors()[1], StoryModeManager.Colour);
        // The locked cell itself refuses the click; it is the Lock on it that answers, with the
        // buy panel and the alert sound, and the colour stays as it was.
        Assert.False(host.Click($"{At.Custom}/Card/Colours/Lime", out _));
        host.ClickOrFail($"{At.Custom}/Card/Colours/Lime/Lock");
        Assert.True(host.Shown("Canvas/BuyPanel"));
        Assert.Contains("Alert", host.PlayedSounds);
        Assert.Equal(Palette.Colors()[1], StoryModeManager.Colour);
        // Calls the panel directly, past the lock in the user interface, to show that HeadChange
        // checks ownership too: the shape stays at entry 0 and the refusal is logged.
        host.With(() => host.Get<StoryModeCustomPanel>(At.Custom).HeadChange(4));
        Assert.Same(HeadShapes.Sprites[0], StoryModeManager.Shape);
        Assert.True(host.MemoryLog.Contains("Star is not owned yet and cannot be worn."));

        host.ClickOrFail("Canvas/BuyPanel/Card/Shop");
        host.Advance();
        Assert.Equal(Scenes.BuildList.Shop, host.Scenes.ActiveSceneIndex);
        // Stands in for a purchase. Slot 0 of the colour save belongs to Lime, which is entry 2 of
        // the palette, so the two indexes must not be mixed up. The lock is looked at again after
        // the story scene is back.
        Velmora.Progress.DataManager.colorSave![0] = true;
        host.ClickOrFail("Canvas/Back");
        host.Advance(2);
        Assert.False(host.Get($"{At.Custom}/Card/Colours/Lime/Lock").ActiveSelf);
        host.ClickOrFail($"{At.Custom}/Card/Colours/Lime");
        Assert.Equal(Palette.Colors()[2], StoryModeManager.Colour);
    }

    [Fact]
    public void The_settings_switch_the_steering_pads_their_look_and_the_run_time_for_the_app_run()
    {
        using var host = Open();
        var settings = host.Get<StoryModeSettings>("StoryModeSettings");
        host.ClickOrFail(At.CustomDone);
        host.ClickOrFail("Canvas/Levels_Panel/Bottom/Settings");
        Assert.True(host.Shown(At.Settings));

        // One click hides both pads and the two look choices with them; the second click below
        // brings the pads back.
        host.ClickOrFail($"{At.Settings}/Card/Rows/HideSteering/Toggle");
        Assert.False(StoryModeSettings.IsControllerActive);
        foreach (var path in new[] { "Canvas/UI_Panel/SteerLeft", "Canvas/UI_Panel/SteerRight", $"{At.Settings}/Card/Rows/Looks/Look1", $"{At.Settings}/Card/Rows/Looks/Look2" })
            Assert.False(host.Get(path).ActiveSelf, path);
        host.ClickOrFail($"{At.Settings}/Card/Rows/HideSteering/Toggle");
        Assert.True(host.Get("Canvas/UI_Panel/SteerLeft").ActiveSelf);

        // The choice has to reach both pads and move the mark from Look1 to Look2.
        host.ClickOrFail($"{At.Settings}/Card/Rows/Looks/Look2");
        Assert.Same(StoryIcons.PadSquare, host.Get<Image>("Canvas/UI_Panel/SteerLeft").Sprite);
        Assert.Same(StoryIcons.PadSquare, host.Get<Image>("Canvas/UI_Panel/SteerRight").Sprite);
        Assert.False(host.Get($"{At.Settings}/Card/Rows/Looks/Look1/Mark").ActiveSelf);
        Assert.True(host.Get($"{At.Settings}/Card/Rows/Looks/Look2/Mark").ActiveSelf);
        host.With(() => settings.ControllerButton(2));
        Assert.False(host.Get($"{At.Settings}/Card/Rows/Looks/Look2/Mark").ActiveSelf);

        host.ClickOrFail($"{At.Settings}/Card/Rows/ShowTime/Toggle");
        Assert.False(host.Get(At.Time).ActiveSelf);
        host.ClickOrFail($"{At.Settings}/Card/Close");
        host.PlayLevel();
        // The hidden time must outlast the replay, and the toggle must show the same state as the
        // time display, or the next click would seem to do the opposite.
        host.With(() => host.Manager().Replay());
        host.Advance(2);
        Assert.False(host.Get(At.Time).ActiveSelf);
        Assert.False(host.Get<Toggle>($"{At.Settings}/Card/Rows/ShowTime/Toggle").IsOn);

        // A second host begins a new app run, in which the time is shown again.
        using var restarted = Open();
        Assert.True(restarted.Get(At.Time).ActiveSelf);
    }

    [Fact]
    public void Holding_the_keys_of_either_hand_or_a_steering_pad_turns_the_line_and_dismisses_the_hint()
    {
        using var host = Open();
        host.PlayLevel();
        Assert.True(host.Shown("Canvas/UI_Panel/Hint"));
        // Each key is held for two frames and released for two, so the axis is seen at full
        // deflection and back at 0 before the next key. Right is positive and left negative.
        foreach (var (key, sign) in new[] { (Key.D, 1f), (Key.A, -1f), (Key.Right, 1f), (Key.Left, -1f) })
        {
            host.Input.State.SetKey(key, true);
            host.Advance(2);
            Assert.Equal(sign, host.Line().Horizontal);
            host.Input.State.SetKey(key, false);
            host.Advance(2);
            Assert.Equal(0f, host.Line().Horizontal);
        }

        Assert.False(host.Get("Canvas/UI_Panel/Hint").ActiveSelf);

        // Full right for one second: 250 degrees clockwise.
        host.Line().Transform.Angle = 0;
        host.Input.SetScripted("Horizontal", 1);
        // One step is taken before the angle is noted, so the measured turn starts with the
        // steering already applied. The 50 steps after it make up the second, at 5 degrees a step.
        host.Step();
        var before = host.Line().Transform.Angle;
        host.Step(50);
        // Angles grow to the left (90 is left, 270 right), so a right turn subtracts. The result
        // is normalised because it can drop below 0: from 355 it ends at 105, from 100 at 210.
        Assert.Equal(Engine.Core.Transform.NormalizeAngle(before - 250), host.Line().Transform.Angle, 0.01f);
    }

    [Fact]
    public void Escape_the_pause_control_and_losing_focus_stand_the_line_behind_the_pause_screen_and_resume_goes_on()
    {
        using var host = Open();
        host.PlayLevel();
        host.AdvanceSeconds(1);

        host.Press(Key.Escape);
        host.Advance(2);
        Assert.True(host.Shown(At.PausePanel));
        Assert.False(host.Shown(At.Bar));
        Assert.Equal(0f, host.Line().speed);
        // Time and height are noted once the line stands still, then compared exactly after a
        // second: a pause may not let even one step through.
        var t = host.Manager().timeCounter;
        var y = host.Line().Transform.Position.Y;
        host.AdvanceSeconds(1);
        Assert.Equal(t, host.Manager().timeCounter);
        Assert.Equal(y, host.Line().Transform.Position.Y);

        host.ClickOrFail($"{At.PausePanel}/Buttons/Resume");
        host.Advance(2);
        Assert.False(host.Shown(At.PausePanel));
        Assert.True(host.Shown(At.Bar));
        // The pause set the speed to 0, so resuming has to put back the running speed of 2, and
        // the clock goes on from where it stopped.
        Assert.Equal(2f, host.Line().speed);
        Assert.True(host.Manager().timeCounter > t);

        host.ClickOrFail(At.Pause);
        host.Advance();
        Assert.True(host.Shown(At.PausePanel));
        host.ClickOrFail($"{At.PausePanel}/Buttons/Settings");
        // With the settings open over the pause screen, Escape closes just the settings; it takes
        // a second Escape to return to the run.
        host.Press(Key.Escape);
        host.Advance();
        Assert.False(host.Shown(At.Settings));
        Assert.True(host.Shown(At.PausePanel));
        host.Press(Key.Escape);
        host.Advance(2);
        Assert.False(host.Shown(At.PausePanel));

        // Plays the app going to the background, which must open the same pause screen and stop
        // the line.
        host.SetAppPaused(true);
        host.Advance(2);
        Assert.True(host.Shown(At.PausePanel));
        Assert.Equal(0f, host.Line().speed);
        host.SetAppPaused(false);
    }

    [Fact]
    public void A_camera_follows_the_head_at_its_own_depth()
    {
        using var host = Open();
        host.PlayLevel();
        host.Line().speed = 0;
        host.Place(3, 7);
        host.Advance();
        // The camera takes x and y from the head but keeps z at -10; copying the head's z of 0
        // would lose its distance from the scene.
        Assert.Equal(new Vector3(3, 7, -10), host.Get("Main Camera").Transform.Position);
    }
}
