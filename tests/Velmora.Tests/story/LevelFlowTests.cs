/*
 * Drives the story scene through a simulated game and checks the way from arriving, through
 * choosing a level and the countdown, to a running level, and from there to replay, home, shop and
 * the rating prompt. Tests press buttons by their path, move the game clock on, and read labels,
 * panels and the scene manager. What must outlive a scene load, such as the run counter and
 * whether the chooser opens, is held in statics of StoryModeManager, so several tests check those
 * after a scene change.
 */
using Velmora.Engine.UI;
using Velmora.Scenes;
using Velmora.Story;
using Velmora.Tests.Duel;
using static Velmora.Tests.Story.StoryDriver;

namespace Velmora.Tests.Story;

/// <summary>
/// Test classes in the same xUnit collection don't run in parallel with each other, which the
/// statics shared by these tests need.
/// </summary>
[Collection("Game")]
public class LevelFlowTests
{
    [Fact]
    public void Arriving_opens_the_chooser_and_the_customisation_page_with_the_starting_look_and_nothing_runs()
    {
        using var host = Open();
        Assert.True(host.Shown(At.Chooser));
        Assert.True(host.Shown(At.Custom));
        Assert.False(host.Get("Player").ActiveSelf);
        // The first visit of the run dresses the line in palette entry 0, head 0 and effect 0, a click each.
        Assert.Equal(3, host.Count("Click"));
        Assert.Equal(Content.Palette.Colors()[0], StoryModeManager.Colour);
        Assert.Same(Content.HeadShapes.Sprites[0], StoryModeManager.Shape);
        Assert.Equal(0, StoryModeManager.EffectIndex);

        // Two seconds pass with the pages open, to show that the run clock waits for a level to be
        // chosen and doesn't start with the scene.
        host.AdvanceSeconds(2);
        Assert.Equal(0f, host.Manager().timeCounter);
        Assert.False(host.Manager().isTimeCounterActive);
        Assert.Equal(BuildList.Story, StoryModeManager.LastSceneIndex);
    }

    [Fact]
    public void The_countdown_says_be_ready_then_gooo_then_releases_the_line_and_counts_a_run()
    {
        using var host = Open();
        host.ClickOrFail(At.CustomDone);
        host.ClickOrFail(At.Level(0));
        // Taken right after the click that starts the countdown; both windows below are measured
        // from here.
        var start = host.Time.Time;
        var label = host.Get<Engine.UI.Label>(At.CountDown);
        Assert.Equal(StoryModeManager.BeReady, label.Text);
        Assert.True(host.Shown(At.CountDown));
        Assert.False(host.Shown(At.Pause));
        Assert.True(host.Get("Player").ActiveSelf);

        host.AdvanceUntil(() => label.Text == StoryModeManager.Go);
        // The first text stays for 2.5 s and the second for another 0.5 s, so the line is released
        // at 3.0 s. The 0.05 s of slack is for the size of the clock's steps.
        Assert.InRange(host.Time.Time - start, 2.5, 2.55);
        // The line must still stand while the second text shows; it gets its speed only when the
        // countdown goes away.
        Assert.Equal(0f, host.Line().speed);

        host.AdvanceUntil(() => !host.Shown(At.CountDown));
        Assert.InRange(host.Time.Time - start, 3.0, 3.05);
        Assert.True(host.Shown(At.Pause));
        Assert.True(host.Manager().isTimeCounterActive);
        Assert.Equal(1, StoryModeManager.PlayCounter);
        var y = host.Line().Transform.Position.Y;
        host.AdvanceSeconds(0.5);
        Assert.Equal(2f, host.Line().speed);
        // Speed 2 for 0.5 s is 1 unit, straight up since nothing steers; 0.1 either way allows for
        // steps.
        Assert.InRange(host.Line().Transform.Position.Y - y, 0.9f, 1.1f);
    }

    /// <summary>
    /// The time is rounded to milliseconds first and then cut, not rounded, to hundredths. So
    /// 59.9996 becomes 60.000 and shows 01:00.00, while 59.999 stays and shows 59.99. Minutes wrap
    /// at the hour: 3600.5 shows 00:00.50.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00.00")]
    [InlineData(59.9996f, "01:00.00")]
    [InlineData(59.999f, "00:59.99")]
    [InlineData(83.456f, "01:23.45")]
    [InlineData(0.0049f, "00:00.00")]
    [InlineData(3599.99f, "59:59.99")]
    [InlineData(3600.5f, "00:00.50")]
    public void Times_show_as_minutes_seconds_and_hundredths_after_rounding_to_milliseconds(float seconds, string shown)
    {
        Assert.Equal(shown, StoryModeManager.FormatTime(seconds));
    }

    [Fact]
    public void The_run_time_counts_while_running_and_shows_on_the_bar_and_the_win_screen()
    {
        using var host = Open();
        host.PlayLevel();
        host.AdvanceSeconds(1.5);
        var t = host.Manager().timeCounter;
        Assert.InRange(t, 1.45f, 1.55f);
        // The bar and the win card carry the same text while the level is still running, so the
        // card needs no update of its own at the finish.
        Assert.Equal(StoryModeManager.FormatTime(t), host.ShownText(At.Time));
        Assert.Equal(StoryModeManager.FormatTime(t), host.ShownText("Canvas/Win_Panel/Card/Time"));
    }

    [Fact]
    public void Replay_after_a_loss_restarts_the_level_at_once_and_leaving_opens_the_chooser_next_time()
    {
        using var host = Open();
        host.PlayLevel();
        // Replay is called straight on the manager while the level runs; the step after it lets
        // the scene load take effect.
        host.With(() => host.Manager().Replay());
        host.Advance();
        Assert.False(host.Shown(At.Chooser));
        Assert.False(host.Shown(At.Custom));
        Assert.Equal(StoryModeManager.BeReady, host.ShownText(At.CountDown));
        // The flag is off after a replay, which is why the chooser stays closed; loading another
        // scene turns it on again, and the next visit opens the chooser.
        Assert.False(StoryModeManager.LevelsOn);

        host.WaitUntilRunning();
        host.With(() => host.Manager().LoadScene(BuildList.Home));
        host.Advance();
        Assert.Equal(BuildList.Home, host.Scenes.ActiveSceneIndex);
        Assert.True(StoryModeManager.LevelsOn);
        host.PassHomeGreetings();
        host.ClickOrFail("Canvas/Menu/Story");
        host.Advance();
        Assert.Equal(BuildList.Story, host.Scenes.ActiveSceneIndex);
        Assert.True(host.Shown(At.Chooser));
        Assert.True(host.Shown(At.Custom));
    }

    [Fact]
    public void The_shop_is_build_index_4_and_comes_back_to_the_chooser()
    {
        using var host = Open();
        host.ClickOrFail(At.CustomDone);
        host.ClickOrFail("Canvas/Levels_Panel/Bottom/Shop");
        host.Advance();
        Assert.Equal(BuildList.Shop, host.Scenes.ActiveSceneIndex);
        host.ClickOrFail("Canvas/Back");
        host.Advance();
        Assert.Equal(BuildList.Story, host.Scenes.ActiveSceneIndex);
        Assert.True(host.Shown(At.Chooser));
        // Coming from another scene: the customisation page is up again.
        Assert.True(host.Shown(At.Custom));
    }

    /// <summary>
    /// With two runs or an earlier rating the prompt must stay away for every seed tried. With five
    /// runs and no rating it has to come for at least one of the six seeds, as chance may decide
    /// the single visit.
    /// </summary>
    [Theory]
    [InlineData(0, 2, false)]
    [InlineData(1, 3, false)]
    [InlineData(0, 5, true)]
    [InlineData(1, 5, false)]
    public void The_rating_prompt_comes_after_three_to_five_runs_only_when_not_rated(int rated, int runs, bool mayShow)
    {
        var shownOnce = false;
        for (var seed = 1; seed <= 6; seed++)
        {
            using var host = new GameTestHost(seed);
            host.Preferences.SetInt("IsRated", rated);
            host.Start(BuildList.Home);
            host.Advance();
            host.PassHomeGreetings();
            // Set on the home screen, just before the story scene opens and reads it.
            StoryModeManager.PlayCounter = runs;
            host.ClickOrFail("Canvas/Menu/Story");
            host.Advance();
            var shown = host.Shown("Canvas/RateUsPanel");
            if (!mayShow) Assert.False(shown, $"seed {seed}");
            // Showing the prompt sets the counter back to 0, so the runs have to add up again
            // before it can return.
            if (shown) Assert.Equal(0, StoryModeManager.PlayCounter);
            shownOnce |= shown;
        }

        Assert.Equal(mayShow, shownOnce);
    }
}
