/*
 * Opens the home scene on a headless host and checks the scene list, the menu buttons, the
 * pictures made ahead and the coins paid on a first start. StartGame brings up the menu for the
 * tests that look at it or click it. The coin test builds its hosts itself, as it needs two of
 * them in turn on one data folder.
 */
using Velmora.Engine.UI;
using Velmora.Progress;
using Velmora.Scenes;
using Velmora.Tests.Duel;

namespace Velmora.Tests.Shell;

/// <summary>
/// MoneyManager.MoneyNumber and ArtPreload.Made are static, so these tests must not run beside
/// others that start a game; sharing the collection keeps them apart.
/// </summary>
[Collection("Game")]
public class StartMenuTests
{
    private static GameTestHost StartGame()
    {
        var host = new GameTestHost();
        host.Start(BuildList.Home);
        host.Advance();
        host.PassHomeGreetings();
        return host;
    }

    [Fact]
    public void The_build_list_holds_the_six_scenes_and_the_game_starts_in_home()
    {
        using var host = StartGame();
        Assert.Equal(new[] { "Splash", "Home", "Duel", "DuelComputer", "Shop", "Story" }, host.Scenes.BuildList.Select(s => s.Name));
        Assert.Equal(BuildList.Home, host.Scenes.ActiveSceneIndex);
        Assert.Equal(BuildList.Shop, host.Scenes.IndexOf("Shop"));
        Assert.Equal("VELMORA", host.ShownText("Canvas/Title"));
    }

    [Fact]
    public void While_the_start_menu_is_up_every_picture_of_the_scenes_is_made_ahead()
    {
        using var host = StartGame();
        // The order matters: the frames start the making, the wait lets it finish, and the further
        // frame gives the host a chance to log a failure before the log is searched.
        host.Advance(2); // the making begins once the first frame is shown
        // Faults in any picture's making surface here, not as a scene that opens without it.
        Assert.True(Content.ArtPreload.WaitMade(TimeSpan.FromSeconds(60)), "the pictures were not made within a minute");
        host.Advance();
        Assert.DoesNotContain(host.MemoryLog.Entries, e => e.Message.Contains("pictures ahead"));

        // The story's world (every course, hidden or not) and its panels show only pictures made ahead.
        var made = new HashSet<Engine.Rendering.Sprite>(Content.ArtPreload.Made!);
        Assert.True(host.Click("Canvas/Menu/Story", out var reason), reason);
        // Hidden objects are included because their pictures may be shown later. OfType drops
        // renderers and images without a sprite, and the check that something is left keeps an
        // empty scene from passing.
        var shown = host.RootObjects.SelectMany(r => r.GetComponentsInChildren<Engine.Rendering.SpriteRenderer>(includeHidden: true)).Select(s => s.Sprite)
            .Concat(host.RootObjects.SelectMany(r => r.GetComponentsInChildren<Engine.UI.Image>(includeHidden: true)).Select(i => i.Sprite))
            .OfType<Engine.Rendering.Sprite>().Distinct().ToList();
        Assert.NotEmpty(shown);
        // The names are compared, not a count, so a failure lists the pictures that were missed.
        Assert.Empty(shown.Where(s => !made.Contains(s)).Select(s => s.Name));
    }

    [Theory]
    [InlineData("TwoPlayers", BuildList.Duel)]
    [InlineData("VersusComputer", BuildList.DuelComputer)]
    [InlineData("Story", BuildList.Story)]
    public void The_game_buttons_open_their_scenes(string button, int index)
    {
        using var host = StartGame();
        Assert.True(host.Click($"Canvas/Menu/{button}", out var reason), reason);
        Assert.Equal(index, host.Scenes.ActiveSceneIndex);
        // The story has a manager object of its own; both duel scenes use GameManager. Finding it
        // shows that the scene was built and not just made the active index.
        Assert.NotNull(host.Find(index == BuildList.Story ? "StoryModeManager" : "GameManager"));
    }

    [Fact]
    public void The_first_start_pays_a_hundred_coins_once_and_home_shows_the_balance()
    {
        var folder = GameTestHost.NewDataFolder();
        using (var host = new GameTestHost(dataFolder: folder))
        {
            host.Start(BuildList.Home);
            host.Advance();
            Assert.Equal(100, MoneyManager.MoneyNumber);
            // The space before the number keeps a balance such as 1100 from passing.
            Assert.EndsWith(" 100", host.ShownText("Canvas/Coins"));
            Assert.True(File.Exists(Path.Combine(folder, "vm_data.qo")));
        }

        using var again = new GameTestHost(dataFolder: folder);
        again.Start(BuildList.Home);
        again.Advance();
        // The balance is still 100 and not 200: the second start finds the kept data and does not
        // pay again.
        Assert.Equal(100, MoneyManager.MoneyNumber);
        Assert.EndsWith(" 100", again.ShownText("Canvas/Coins"));
        Assert.False(again.MemoryLog.Contains("First start"));
    }
}
