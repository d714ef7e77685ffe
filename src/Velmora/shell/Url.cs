using Velmora.Engine.Core;
using Velmora.Platform;

namespace Velmora.Shell;

/// <summary>
/// The link buttons: each plays "Click", then opens one of the maker's pages (every address a
/// setting) or puts a text into the clipboard. Addresses go through the system services, which
/// open only web and mail addresses and never through a shell.
/// </summary>
public sealed class Url : Behaviour
{
    /// <summary>
    /// The number of the home card on show, 1 to <see cref="GameSettings.GameCardCount"/>, for
    /// <see cref="GetTheGame"/> (scene-set: the home menu's card swiper); none answers no card.
    /// </summary>
    public Func<int>? currentPage;

    private static GameSettings Settings => GameSettings.Current;

    public void PrivacyPolicy() => Open(Settings.PrivacyPolicyUrl);

    public void PatreonLink() => Open(Settings.PatreonUrl);

    public void YoutubeLink() => Open(Settings.YoutubeUrl);

    public void InstaLink() => Open(Settings.InstagramUrl);

    public void ItchioLink() => Open(Settings.ItchioUrl);

    public void NewGroundsLink() => Open(Settings.NewgroundsUrl);

    public void SimmerioLink() => Open(Settings.PortalUrl);

    public void PersonalInsta() => Open(Settings.PersonalInstagramUrl);

    public void MoreGames() => Open(Settings.DeveloperPageUrl);

    /// <summary>Nothing to share yet: the clipboard gets a placeholder.</summary>
    public void CopyLink()
    {
        Click();
        SystemServices.Current.SetClipboardText("Soon");
    }

    /// <summary>Copies the contact address, then opens the web mail.</summary>
    public void GmailLink()
    {
        Click();
        SystemServices.Current.SetClipboardText(Settings.ContactEmail);
        SystemServices.Current.OpenUrl(Settings.WebMailUrl);
    }

    /// <summary>The store page of the game on the home card on show.</summary>
    public void GetTheGame()
    {
        Click();
        var card = currentPage?.Invoke() ?? 0;
        var pages = Settings.GamePages;
        if (card < 1 || card > pages.Count)
        {
            Log.Error("Link Not Founds!");
            return;
        }

        SystemServices.Current.OpenUrl(pages[card - 1]);
    }

    private static void Open(string address)
    {
        Click();
        SystemServices.Current.OpenUrl(address);
    }

    private static void Click() => AudioManager.Instance?.Play("Click");
}
