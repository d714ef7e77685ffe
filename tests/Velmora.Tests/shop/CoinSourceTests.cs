/*
 * Plays through the shop's ways to earn coins without a video: following a page and entering a
 * code. Each test opens the shop through ShopDriver, clicks controls by their path, and compares
 * the static MoneyManager.MoneyNumber with the labels, the stored preferences and the log. Two
 * tests close the first host and open a second on the same data folder to see what outlasts a
 * restart. The save in that folder wins over the coins passed the second time, because ShopDriver
 * writes one only where none exists.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Platform;
using Velmora.Progress;
using Velmora.Tests.Duel;
using static Velmora.Tests.Shop.ShopDriver;

namespace Velmora.Tests.Shop;

[Collection("Game")]
public class CoinSourceTests
{
    /// <summary>
    /// The message's colour tells the outcome: yellow for a code that paid, red for any refusal.
    /// Components run from 0 to 1, hence the division by 255.
    /// </summary>
    private static readonly Color Red = new(1, 0, 0, 1), Yellow = new(1, 235 / 255f, 4 / 255f, 1);

    [Theory]
    [InlineData(1, "Instagram", 20, "follow_instagram", "https://www.instagram.com/velmora.game")]
    [InlineData(2, "Itchio", 15, "follow_itchio", "https://velmora.itch.io")]
    [InlineData(3, "Youtube", 10, "follow_youtube", "https://www.youtube.com/@velmora")]
    [InlineData(0, null, 0, null, null)]
    [InlineData(4, null, 0, null, null)]
    public void Following_a_page_opens_it_and_pays_once_and_the_reward_panel_follows_three_seconds_later(int choice, string? page, int coins, string? key, string? address)
    {
        var folder = GameTestHost.NewDataFolder();
        using (var host = OpenShop(50, folder: folder))
        {
            host.ClickOrFail(Coins);
            host.ClickOrFail("Canvas/CoinsPanel/Card/Sources/Follow/Action");
            Assert.True(host.Active(FollowPanel));
            // Choices 0 and 4 have no button to click, so the manager is called directly with a
            // number on either side of the valid 1 to 3.
            if (page is null) host.With(() => host.Get<FollowManager>("FollowManager").FollowToEarn(choice));
            else host.ClickOrFail(Follow(page) + "/Action");

            // The coins are credited at the click; only the panel and the coin label wait.
            Assert.Equal(50 + coins, MoneyManager.MoneyNumber);
            var opened = ((LocalSystemServices)SystemServices.Current).OpenedUrls;
            if (page is null)
            {
                Assert.Empty(opened);
                Assert.DoesNotContain(new[] { "follow_instagram", "follow_itchio", "follow_youtube" }, host.Preferences.HasKey);
                // Longer than the three seconds a paid follow waits, so a reward panel wrongly
                // scheduled would have shown by now.
                host.AdvanceSeconds(3.5);
                Assert.False(host.MemoryLog.Contains("test invoke"));
                Assert.True(host.Active(FollowPanel));
                return;
            }

            Assert.Equal([address!], opened);
            Assert.Equal(1, host.Preferences.GetInt(key!, 0));
            Assert.Equal(coins.ToString(), host.ShownText(RewardAmount));
            Assert.True(host.Active(Follow(page) + "/Done"));
            Assert.False(host.Active(Follow(page) + "/Action"));

            // 2.8 seconds and then 0.4 more make 3.2, which brackets the three-second delay:
            // nothing yet at the first stop, everything done at the second.
            host.AdvanceSeconds(2.8);
            Assert.False(host.Active(RewardPanel));
            // The label still shows the old 50 although MoneyNumber already holds 50 plus the
            // reward, for example 70 after Instagram.
            Assert.Equal("50", host.ShownText(CoinsText));
            host.PlayedSounds.Clear();
            host.AdvanceSeconds(0.4);
            Assert.True(host.MemoryLog.Contains("test invoke"));
            Assert.True(host.Active(RewardPanel));
            Assert.False(host.Active(FollowPanel) || host.Active(CoinsPanel) || host.Active(NotEnoughPanel));
            Assert.Equal((50 + coins).ToString(), host.ShownText(CoinsText));
            // The list is compared in order, and it was cleared just before the delay ran out, so
            // it holds only what the reward's arrival plays.
            Assert.Equal(["Earn_Coin", "Close", "Close", "Close", "Click"], host.PlayedSounds.ToArray());
        }

        // After a restart the page can no longer be followed for coins; the others still can.
        using var again = OpenShop(0, folder: folder);
        // Exactly one page may show Done here, the one followed before the restart; the rows
        // without a page returned earlier.
        foreach (var other in new[] { "Instagram", "Itchio", "Youtube" })
        {
            Assert.Equal(other == page, again.Get(Follow(other) + "/Done").ActiveSelf);
            Assert.Equal(other != page, again.Get(Follow(other) + "/Action").ActiveSelf);
        }
    }

    /// <summary>With the built-in words "spark" and "trails".</summary>
    [Theory]
    [InlineData("SPARK20TRAILS", "spark20trails", "Money +20", 20)]
    [InlineData("spark +7 trails", "spark +7 trails", "Money +7", 7)]
    [InlineData("spark21trails", "spark21trails", "value over thresold", 0)]
    [InlineData("trails20spark", "trails20spark", "Incorrect code!", 0)]
    [InlineData("xspark5trails", "xspark5trails", "Incorrect code!", 0)]
    [InlineData("sparktrails", "sparktrails", "Incorrect code!", 0)]
    [InlineData("spark", "spark", "Incorrect code!", 0)]
    [InlineData("spark2147483648trails", "spark2147483648trails", "Incorrect code!", 0)]
    public void A_code_pays_up_to_20_coins_only_in_the_order_word_number_word(string typed, string shown, string message, int coins)
    {
        using var host = OpenShop(5);
        OpenCodePanel(host);
        var (said, colour) = Enter(host, typed);

        // The field itself turns capitals into small letters, so SPARK20TRAILS reads spark20trails
        // and still matches the words.
        Assert.Equal(shown, host.Get<InputField>(CodeField).Text);
        Assert.Equal(message, said);
        Assert.Equal(coins > 0 ? Yellow : Red, colour);
        Assert.Equal(5 + coins, MoneyManager.MoneyNumber);
        Assert.Equal((5 + coins).ToString(), host.ShownText(CoinsText));
        // Only a code that pays uses up a try. 20 pays and 21 is over the limit, while 2147483648,
        // one more than an int can hold, counts as an incorrect code.
        Assert.Equal(coins > 0 ? 1 : 0, host.Preferences.GetInt("cheatTries", 0));
    }

    [Fact]
    public void A_pasted_page_is_cut_short_and_refused_and_clearing_the_field_clears_the_message()
    {
        using var host = OpenShop(5);
        OpenCodePanel(host);
        // 5 + 9989 + 6 makes 10000 characters, far more digits than any number the code could
        // accept.
        var (said, _) = Enter(host, "spark" + new string('1', 9989) + "trails");
        Assert.Equal("Incorrect code!", said);
        Assert.True(host.Get<InputField>(CodeField).Text.Length <= Scenes.Shop.ShopPanels.MaxCodeLength);
        Assert.Equal(5, MoneyManager.MoneyNumber);

        // Typing something new leaves the old message standing; only an empty field removes it.
        Assert.True(host.Type(CodeField, "spark"));
        Assert.Equal("Incorrect code!", host.ShownText(CodeMessage));
        Assert.True(host.Type(CodeField, ""));
        Assert.Equal("", host.ShownText(CodeMessage));
    }

    [Fact]
    public void Five_codes_in_all_over_restarts_and_the_words_come_from_the_settings_unlogged()
    {
        // These words replace the built-in ones, so spark3trails is refused below, and that
        // refusal must not count towards the five.
        const string settings = """{"codeWord1": "lucky", "codeWord2": "golden"}""";
        var folder = GameTestHost.NewDataFolder();
        using (var host = OpenShop(0, settings, folder))
        {
            OpenCodePanel(host);
            Assert.Equal("Incorrect code!", Enter(host, "spark3trails").Message);
            for (var i = 0; i < 3; i++) Assert.Equal("Money +3", Enter(host, "lucky3golden").Message);
            Assert.Equal(9, MoneyManager.MoneyNumber);
            // Checked after the words were typed and accepted, so a log entry quoting the input
            // would be caught as well.
            Assert.DoesNotContain(host.MemoryLog.Entries, e => e.Message.Contains("lucky", StringComparison.Ordinal) || e.Message.Contains("golden", StringComparison.Ordinal));
        }

        using var again = OpenShop(0, settings, folder);
        OpenCodePanel(again);
        // Three codes paid before the restart and two pay now, 15 coins in all. The sixth is
        // refused although it is correct, so the count must come from the stored cheatTries.
        Assert.Equal("Money +3", Enter(again, "lucky3golden").Message);
        Assert.Equal("Money +3", Enter(again, "lucky3golden").Message);
        var (said, colour) = Enter(again, "lucky3golden");
        Assert.Equal("Cheat limit is reached, Consider earning coins by watching ads", said);
        Assert.Equal(Red, colour);
        Assert.Equal(15, MoneyManager.MoneyNumber);
        Assert.Equal(5, again.Preferences.GetInt("cheatTries", 0));
    }

    private static void OpenCodePanel(GameTestHost host)
    {
        host.ClickOrFail(Coins);
        host.ClickOrFail("Canvas/CoinsPanel/Card/Sources/Code/Action");
        Assert.True(host.Active(CodePanel));
    }

    /// <summary>
    /// Types the code, confirms it and hands back the message with its colour. The code panel must
    /// be open already, see OpenCodePanel.
    /// </summary>
    private static (string? Message, Color Colour) Enter(GameTestHost host, string code)
    {
        Assert.True(host.Type(CodeField, code), "the field takes the code");
        host.ClickOrFail(Confirm);
        return (host.ShownText(CodeMessage), host.Get<Label>(CodeMessage).Color);
    }
}
