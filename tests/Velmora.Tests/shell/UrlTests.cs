/*
 * Checks which address each link method of Url opens and what it leaves on the clipboard. Both
 * tests open the shop through ShopDriver, call its Url component directly, then read the opened
 * addresses and the clipboard text from SystemServices.Current. That property is static, so it is
 * read only after OpenShop has run.
 */
using Velmora.Engine.Core;
using Velmora.Platform;
using Velmora.Shell;
using static Velmora.Tests.Shop.ShopDriver;

namespace Velmora.Tests.Shell;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they read
/// static state.
/// </summary>
[Collection("Game")]
public class UrlTests
{
    private const string Settings = """{"patreonUrl": "https://p.example/v", "contactEmail": "me@v.example", "webMailUrl": "https://mail.example", "portalUrl": "mailto:portal@v.example"}""";

    [Theory]
    // operation, the address opened (none for none), the clipboard afterwards (none for untouched)
    [InlineData("PrivacyPolicy", "https://velmora.example/privacy", null)]
    [InlineData("PatreonLink", "https://p.example/v", null)]
    [InlineData("YoutubeLink", "https://www.youtube.com/@velmora", null)]
    [InlineData("InstaLink", "https://www.instagram.com/velmora.game", null)]
    [InlineData("ItchioLink", "https://velmora.itch.io", null)]
    [InlineData("NewGroundsLink", "https://velmora.newgrounds.com", null)]
    [InlineData("SimmerioLink", "mailto:portal@v.example", null)]
    [InlineData("PersonalInsta", "https://www.instagram.com/velmora.dev", null)]
    [InlineData("MoreGames", "https://store.velmora.example/developer/velmora", null)]
    [InlineData("CopyLink", null, "Soon")]
    [InlineData("GmailLink", "https://mail.example", "me@v.example")]
    public void Every_link_clicks_then_opens_its_setting_or_fills_the_clipboard(string operation, string? opened, string? clipboard)
    {
        using var host = OpenShop(0, Settings);
        var url = host.Get<Url>("Url");
        var services = (LocalSystemServices)SystemServices.Current;
        host.PlayedSounds.Clear();
        // Found by name, so each operation in the data must be a public method of Url without
        // parameters; an unknown name fails here on the null.
        host.With(() => typeof(Url).GetMethod(operation)!.Invoke(url, null));
        Assert.Equal(["Click"], host.PlayedSounds.ToArray());
        Assert.Equal(opened is null ? [] : [opened], services.OpenedUrls);
        Assert.Equal(clipboard, services.ClipboardText);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(9, null)]
    [InlineData(null, null)]
    [InlineData(1, "https://store.velmora.example/app/game1")]
    [InlineData(8, "https://store.velmora.example/app/game8")]
    public void GetTheGame_opens_the_store_page_of_the_card_on_show_or_says_there_is_none(int? card, string? opened)
    {
        using var host = OpenShop(0);
        var url = host.Get<Url>("Url");
        // Without a card, currentPage stays as the shop left it, and that must count as no card on
        // show.
        if (card is { } c) url.currentPage = () => c;
        host.With(url.GetTheGame);
        var services = (LocalSystemServices)SystemServices.Current;
        Assert.Equal(opened is null ? [] : [opened], services.OpenedUrls);
        // The error is logged exactly when nothing opens: cards 0 and 9 lie just outside 1 and 8,
        // which both have a page.
        Assert.Equal(opened is null, host.MemoryLog.Contains("Link Not Founds!", LogLevel.Error));
    }
}
