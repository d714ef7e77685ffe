/*
 * Plays the splash scene frame by frame on a headless host and checks when the white panel appears
 * and when the home scene takes over. Splash starts the scene and runs one frame; the tests then
 * either swap in a clip of known length, let the game's own clip run, or send a key or click to
 * cut it short. Times are those of the host's clock, not of the wall.
 */
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Scenes;
using Velmora.Tests.Duel;

namespace Velmora.Tests.Shell;

[Collection("Game")]
public class SplashTests
{
    private const string Panel = "Canvas/WhitePanel";

    private static GameTestHost Splash()
    {
        var host = new GameTestHost();
        host.Start(BuildList.Splash);
        host.Advance();
        return host;
    }

    [Fact]
    public void A_300_frame_clip_lays_the_panel_over_frame_270_and_moves_on_at_its_end()
    {
        using var host = Splash();
        var player = host.Get<VideoPlayer>("Canvas/Clip");
        // Stopping and playing again starts the new clip from its beginning, since the scene's own
        // clip has already run for a frame.
        player.Clip = new VideoClip("test", 300, 30, 16, 9, null);
        player.Stop();
        player.Play();

        long panelAt = -1, lastFrame = -1;
        // The limit of 20 seconds ends the loop if the splash hangs, and the checks below then
        // fail instead of the test running on.
        while (host.Scenes.ActiveSceneIndex == BuildList.Splash && host.Time.Time < 20)
        {
            // Read before the frame advances, because that frame may leave the splash. Frames
            // count from 0, so the last of 300 is 299, and the panel at 270 covers the final 30.
            lastFrame = player.Frame;
            if (panelAt < 0 && host.Active(Panel)) panelAt = player.Frame;
            host.Advance();
        }

        Assert.Equal(270, panelAt);
        Assert.Equal(299, lastFrame); // the splash was up until its last frame had shown
        Assert.Equal(BuildList.Home, host.Scenes.ActiveSceneIndex);
        Assert.NotNull(host.Find("Canvas/Menu/TwoPlayers"));
    }

    [Fact]
    public void The_games_own_clip_plays_for_about_two_and_a_half_seconds_then_the_start_menu_opens()
    {
        using var host = Splash();
        host.AdvanceSeconds(2);
        Assert.Equal(BuildList.Splash, host.Scenes.ActiveSceneIndex);
        Assert.True(host.Active(Panel), "the panel is laid over the last 30 frames");
        // With the 2 seconds already played, the change has to come between 2 and about 3 seconds.
        Assert.True(host.AdvanceUntil(() => host.Scenes.ActiveSceneIndex == BuildList.Home, 1));
        Assert.Equal(0, host.MemoryLog.Entries.Count(e => e.Level == Engine.Core.LogLevel.Error));
    }

    [Theory]
    [InlineData("Space", true)]
    [InlineData("Escape", true)]
    [InlineData("Enter", true)]
    [InlineData("F11", false)] // the window's fullscreen switch
    [InlineData("LeftShift", false)]
    [InlineData("click", true)]
    public void A_key_press_or_a_click_skips_to_the_end(string input, bool skips)
    {
        using var host = Splash();
        host.AdvanceSeconds(0.3);
        if (input == "click")
        {
            host.ClickOrFail("Canvas/Skip");
        }
        else
        {
            var key = Enum.Parse<Key>(input);
            void Press(Engine.Hosting.HeadlessHost h) => h.Input.State.SetKey(key, true);
            host.BeforeFrame += Press;
            host.Advance(2);
            host.BeforeFrame -= Press;
        }

        Assert.Equal(skips ? BuildList.Home : BuildList.Splash, host.Scenes.ActiveSceneIndex);
        // The clip by itself runs for over 2 seconds, so reaching home within 1 second can only be
        // due to the skip.
        Assert.True(host.Time.Time < 1);
    }
}
