/*
 * Checks how stars are stored, added up and used to open levels. Stars per level are a text with
 * one digit for each level, next to a separate total; both live in statics, in the preferences and
 * in the save file, and opening the story scene settles differences between them. Tests therefore
 * seed the preferences or the statics before the scene opens, and then read the lock pictures, the
 * buttons, the stored values and the course that is active.
 */
using Velmora.Engine.UI;
using Velmora.Progress;
using Velmora.Scenes;
using Velmora.Story;
using Velmora.Tests.Duel;
using static Velmora.Tests.Story.StoryDriver;

namespace Velmora.Tests.Story;

[Collection("Game")]
public class StarsAndLevelsTests
{
    /// <summary>
    /// Levels count from 0 here. The lock picture and the button's state are separate things in the
    /// scene, so tests check both.
    /// </summary>
    private static bool Locked(GameTestHost host, int level) => host.Get($"{At.Level(level)}/Lock").ActiveSelf;

    private static bool Pressable(GameTestHost host, int level) => host.Get<Button>(At.Level(level)).Interactable;

    [Fact]
    public void A_fresh_install_has_no_stars_and_every_level_but_the_first_locked()
    {
        using var host = Open();
        Assert.Equal(StoryModeStarManager.NoStars, StoryModeStarManager._starsLevels);
        Assert.Equal("0", host.ShownText("Canvas/Levels_Panel/TotalStars/Amount"));
        Assert.False(Locked(host, 0));
        Assert.True(Pressable(host, 0));
        for (var level = 1; level < 10; level++)
        {
            Assert.True(Locked(host, level), $"level {level + 1}");
            Assert.False(Pressable(host, level));
        }

        host.ClickOrFail(At.CustomDone);
        // The customisation page is closed first, so the click fails because of the locked button
        // and not because a page covers it.
        Assert.False(host.Click(At.Level(1), out _));
    }

    // (stars, thresholds on levels 1 and 2 are 2 and 4): which of them open.
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    [InlineData(3, true, false)]
    [InlineData(4, true, true)]
    public void Levels_open_once_the_total_reaches_their_threshold(int stars, bool second, bool third)
    {
        // The stars have to be in the preferences before the game starts, because the locks are
        // set when the scene opens.
        using var host = Open(before: h => h.Preferences.SetInt("stars", stars));
        Assert.Equal(stars, StoryModeStarManager.Stars);
        Assert.Equal(!second, Locked(host, 1));
        Assert.Equal(second, Pressable(host, 1));
        Assert.Equal(!third, Locked(host, 2));
        Assert.Equal(third, Pressable(host, 2));
    }

    [Fact]
    public void A_level_keeps_its_best_stars_and_each_finish_still_writes_and_saves()
    {
        using var host = Open();
        var stars = StoryModeStarManager.Instance!;
        host.With(() =>
        {
            // Level index 2 is the third digit, so 3 stars give "0030000000"; SetGlobalStars then
            // brings the total to 3.
            stars.SetStarsInLevel(2, 3);
            stars.SetGlobalStars();
        });
        Assert.Equal("0030000000", StoryModeStarManager._starsLevels);
        Assert.Equal(3, StoryModeStarManager.Stars);
        Assert.Equal("0030000000", host.Preferences.GetString("starsLevels", ""));

        // With the save file gone, the load below can only succeed if the next finish writes a new
        // one, even though 1 star doesn't beat the 3 already held.
        File.Delete(host.With(SaveSystem.Path));
        host.With(() => stars.SetStarsInLevel(2, 1));
        Assert.Equal("0030000000", StoryModeStarManager._starsLevels);
        var saved = host.With(SaveSystem.LoadData);
        Assert.Equal("0030000000", saved!.starsLevels);
        Assert.Equal(3, saved.stars);

        host.With(stars.UpdateStarsUI);
        Assert.Equal([true, true, true], Enumerable.Range(1, 3).Select(k => host.Get($"{At.Level(2)}/Stars/Marks/Star{k}").ActiveSelf));
        Assert.False(host.Get($"{At.Level(1)}/Stars/Marks/Star1").ActiveSelf);
    }

    // The save file gave the statics; the preference store wins only with strictly more stars.
    [Theory]
    [InlineData("2220000000", "3000000000", "2220000000", false)]
    [InlineData("1200000000", "3000000000", "3000000000", true)]
    [InlineData(null, "3000000000", "3000000000", true)]
    [InlineData("0000000000", "0000000000", "0000000000", true)]
    public void At_start_the_per_level_stars_of_the_preferences_and_the_save_are_reconciled(string? pref, string saved, string kept, bool written)
    {
        using var host = Open(before: h =>
        {
            if (pref is not null) h.Preferences.SetString("starsLevels", pref);
            StoryModeStarManager._starsLevels = saved;
        });
        // The totals decide, not single digits: 2220000000 holds 6 and beats 3, while 1200000000
        // holds 3 and only ties, so the value in the static wins and is written to the
        // preferences.
        Assert.Equal(kept, StoryModeStarManager._starsLevels);
        Assert.Equal(written ? saved : pref, host.Preferences.GetString("starsLevels", null!));
    }

    [Theory]
    [InlineData(9, 7, 9, 9)]
    [InlineData(7, 9, 9, 9)]
    [InlineData(null, 4, 4, 4)]
    public void At_start_the_star_total_takes_the_greater_and_writes_back_only_when_it_is_its_own(int? pref, int statics, int total, int stored)
    {
        // The host is started by hand here, because the total has to be set after the home screen
        // is up and just before the story scene opens.
        using var host = new GameTestHost();
        if (pref is { } p) host.Preferences.SetInt("stars", p);
        host.Start(BuildList.Home);
        host.Advance();
        host.PassHomeGreetings();
        StoryModeStarManager.Stars = statics;
        host.ClickOrFail("Canvas/Menu/Story");
        host.Advance();
        Assert.Equal(total, StoryModeStarManager.Stars);
        // The fallback of -1 can't be mistaken for a stored total, so the row without a preference
        // proves that 4 was really written.
        Assert.Equal(stored, host.Preferences.GetInt("stars", -1));
    }

    [Fact]
    public void Choosing_a_level_closes_the_chooser_and_shows_only_its_course_and_the_list_reopens_by_reload()
    {
        using var host = Open(before: h => h.Preferences.SetInt("stars", 20));
        host.ClickOrFail(At.CustomDone);
        // Clears the sounds of the earlier clicks, so the list below holds just those made by
        // choosing the level.
        host.PlayedSounds.Clear();
        host.ClickOrFail(At.Level(4));
        Assert.Equal(["Click", "Close"], host.PlayedSounds.ToArray());
        Assert.False(host.Shown(At.Chooser));
        // Objects in the scene are named from 1, so level index 4 is "Level 5".
        Assert.Equal([false, false, false, false, true, false, false, false, false, false],
            Enumerable.Range(1, 10).Select(i => host.Get($"Levels/Level {i}").ActiveSelf));
        Assert.Equal(4, StoryModeLevels.Instance!.GetLevel());

        host.WaitUntilRunning();
        host.With(StoryModeLevels.Instance!.OpenLevelsPanel);
        host.Advance();
        Assert.True(host.Shown(At.Chooser));
        // The chosen level outlives the reload, and since the scene was not left for another one,
        // the customisation page stays closed.
        Assert.True(host.Get("Levels/Level 5").ActiveSelf);
        Assert.False(host.Shown(At.Custom));
    }

    [Fact]
    public void Next_level_shows_only_where_the_next_level_exists_and_is_open()
    {
        // Two stars open level 2 but not level 3, so the button must show on level 1 and be hidden
        // on level 2.
        using var host = Open(before: h => h.Preferences.SetInt("stars", 2));
        host.ClickOrFail(At.CustomDone);
        host.ClickOrFail(At.Level(0));
        Assert.True(host.Get("Canvas/Win_Panel/Card/Next").ActiveSelf);

        // Level 3 needs 4 stars: from level 2 there is no way on yet.
        host.With(StoryModeLevels.Instance!.OpenLevelsPanel);
        host.Advance();
        host.ClickOrFail(At.Level(1));
        Assert.False(host.Get("Canvas/Win_Panel/Card/Next").ActiveSelf);
        Assert.False(host.Get("Canvas/Lose_Panel/Card/Next").ActiveSelf);

        // 18 is the most that the last level may ask for, twice its index of 9, so it is open. The
        // button must stay hidden there because no level follows, however many stars there are.
        StoryModeStarManager.Stars = 18;
        host.With(StoryModeLevels.Instance!.OpenLevelsPanel);
        host.Advance();
        host.ClickOrFail(At.Level(9));
        Assert.False(host.Get("Canvas/Win_Panel/Card/Next").ActiveSelf);
    }
}
