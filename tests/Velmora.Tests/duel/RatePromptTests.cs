/*
 * Checks when the rating prompt appears on entering a match and what its two answers do.
 * GameManager.PlayCounter counts matches started, and loading a duel scene weighs that count, the
 * rated flag and a seeded random choice. Showing the prompt sets the count back to 0. Yes stores
 * the flag and opens a store page, No just closes the panel, and the tests reopen the same data
 * folder to see what was saved.
 */
using Velmora.Duel;
using Velmora.Platform;
using static Velmora.Tests.Duel.DuelDriver;

namespace Velmora.Tests.Duel;

[Collection("Game")]
public class RatePromptTests
{
    /// <summary>Enters a fresh match with <paramref name="played"/> matches started since the prompt was last seen.</summary>
    private static bool PromptShows(int played, int seed, int rated = 0)
    {
        // A new host for each call keeps one seed's run apart from the next. The counter and flag
        // are set before the load because entering the scene is what decides on the prompt.
        using var host = new GameTestHost(seed);
        GameManager.PlayCounter = played;
        RateUs.isRated = rated;
        host.Load(TwoPlayers);
        var shown = host.Active(At.RatePanel);
        // The counter returns to 0 exactly when the prompt shows; otherwise the load leaves it
        // untouched, so it keeps building towards the next chance.
        Assert.Equal(shown ? 0 : played, GameManager.PlayCounter);
        return shown;
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(2, false, false)]
    [InlineData(3, false, true)]
    [InlineData(4, false, true)]
    [InlineData(5, true, true)]
    [InlineData(9, true, true)]
    public void The_prompt_needs_three_to_five_matches_started(int played, bool always, bool sometimes)
    {
        // With 3 or 4 matches the seed decides, so 24 seeds must give both outcomes: some shown,
        // not all. At 2 none may show it, and from 5 on all must.
        var outcomes = Enumerable.Range(1, 24).Select(seed => PromptShows(played, seed)).ToArray();
        Assert.Equal(sometimes, outcomes.Any(x => x));
        Assert.Equal(always, outcomes.All(x => x));
    }

    [Fact]
    public void A_player_who_has_rated_is_never_asked()
    {
        // Nine matches would bring up the prompt for every seed tried above, so here the rated
        // flag alone holds it back.
        Assert.All(Enumerable.Range(1, 8), seed => Assert.False(PromptShows(9, seed, rated: 1)));
    }

    [Fact]
    public void Only_a_fresh_match_asks_not_a_round_restart()
    {
        using var host = new GameTestHost();
        host.Load(TwoPlayers);
        // Set after the load, so that the fresh match does not use it up and the restart is the
        // first to meet a count of 9.
        GameManager.PlayCounter = 9;
        host.PlayRound("player 1");
        Assert.False(host.Active(At.RatePanel));
        Assert.Equal(10, GameManager.PlayCounter); // the arena choice counted; the restart did not ask
    }

    [Theory]
    [InlineData("Yes", 1, "Click")]
    [InlineData("No", 0, "Close")]
    public void Yes_stores_the_rating_and_no_just_closes(string button, int rated, string sound)
    {
        var folder = GameTestHost.NewDataFolder();
        // The first host is disposed at the end of this block, before a second one opens the same
        // folder.
        using (var host = new GameTestHost(dataFolder: folder))
        {
            GameManager.PlayCounter = 5;
            host.Load(TwoPlayers);
            Assert.True(host.Active(At.RatePanel));
            Assert.True(host.Preferences.HasKey("IsRated"), "showing the prompt stores the flag's default");
            host.PlayedSounds.Clear();
            host.ClickOrFail(At.RatePanel + "/Card/" + button);
            Assert.False(host.Active(At.RatePanel));
            Assert.Equal(rated, RateUs.isRated);
            // The fallback of -1 tells a stored 0 apart from a missing key.
            Assert.Equal(rated, host.Preferences.GetInt("IsRated", -1));
            Assert.Equal([sound], host.PlayedSounds);
            Assert.True(host.Active(At.CustomPanel), "the match goes on");
        }

        // The stored answer outlives the run.
        using var later = new GameTestHost(dataFolder: folder);
        Assert.Equal(rated, later.Preferences.GetInt("IsRated", -1));
    }

    /// <summary>
    /// A missing file, a value of the wrong type and unreadable text all lead to the built-in page;
    /// gameLink wins over storePage when both are given.
    /// </summary>
    [Theory]
    [InlineData(null, "https://store.velmora.example/app/velmora")]
    [InlineData("{\"storePage\": \"https://store.example.org/velmora\"}", "https://store.example.org/velmora")]
    [InlineData("{\"storePage\": 12}", "https://store.velmora.example/app/velmora")]
    [InlineData("{\"storePage\": \"https://store.example.org/a\", \"gameLink\": \"https://store.example.org/b\"}", "https://store.example.org/b")] // one page for the prompt and the review
    [InlineData("not json at all", "https://store.velmora.example/app/velmora")]
    public void Yes_opens_the_store_page_named_in_the_settings(string? settingsFile, string opened)
    {
        var folder = GameTestHost.NewDataFolder();
        // Written before the host is created, so the settings are in place when the game starts.
        if (settingsFile is not null) File.WriteAllText(Path.Combine(folder, GameSettings.FileName), settingsFile);
        using var host = new GameTestHost(dataFolder: folder);
        GameManager.PlayCounter = 5;
        host.Load(TwoPlayers);
        host.ClickOrFail(At.RatePanel + "/Card/Yes");
        Assert.Equal([opened], ((LocalSystemServices)SystemServices.Current).OpenedUrls);
        // Text that is not JSON logs this warning; a number where a string belongs falls back
        // without it.
        Assert.Equal(settingsFile == "not json at all", host.MemoryLog.Contains("cannot be read", Engine.Core.LogLevel.Warning));
    }
}
