/*
 * Builds the home menu in one pass and wires it to a single HomeManager, which the helpers both
 * fill with parts and name in their click handlers. Build makes the canvas and the manager first,
 * then the cards, menu and top bar, then the panels, and the settings last, because a later child
 * of the canvas is drawn over an earlier one. Clicks reach the manager, the Url behaviour, or
 * services looked up through their Instance at the moment of the click. Panels that need a
 * behaviour of their own are built first and given it afterwards, so their buttons refer to a
 * variable that is filled in later.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Online;
using Velmora.Platform;
using Velmora.Progress;
using Velmora.Scenes.Home;
using Velmora.Scenes.Kit;
using Velmora.Shell;

namespace Velmora.Scenes;

/// <summary>
/// The home menu, bound to <see cref="HomeManager"/>. "Canvas/Title"; "Canvas/Cards", the mode
/// cards in a swiper (see <see cref="CardSwiper"/>); "Canvas/Menu" with the buttons "Story",
/// "TwoPlayers", "VersusComputer" and "Shop"; along the top "Canvas/OpenSettings", the switches
/// "Canvas/Sound" and "Canvas/More" (which shows "Canvas/MoreItems", the links), "Canvas/SignIn", "Canvas/News",
/// "Canvas/Leaderboard", "Canvas/Rate", the balance "Canvas/Coins" (its "Text"; it and its "Add"
/// open the shop's coin sources) and "Canvas/CoinVideo". Then the panels: "Board" (the leaderboard),
/// the named panels of the home menu, the consent questions "GdprLocation" and "GdprSettings", the
/// coin video's "VideoRewardPanel" and "VideoFailedPanel", and "Settings" over everything.
/// </summary>
public static class HomeScene
{
    /// <summary>
    /// Sizes are width then height in canvas units. Places are worked out from these values, so
    /// changing a width such as SettingsSize also moves the neighbours whose offsets add it up.
    /// </summary>
    private static readonly Vector2 TitleSize = new(1000, 130), CoinsSize = new(300, 84), AddSize = new(56, 56), AddIconSize = new(30, 30), VersionSize = new(400, 40);
    private static readonly Vector2 SettingsSize = new(250, 84), RoundSize = new(84, 84), RoundIconSize = new(44, 44), VideoSize = new(300, 64);
    private static readonly Vector2 VideoCardSize = new(860, 440), AmountSize = new(600, 130), MenuSize = new(1720, 100), MenuButtonSize = new(400, 100);
    /// <summary>
    /// The "More" plate has to hold its grid: two columns take 2 * 316 + 10 = 642 of the 700 width,
    /// and twelve links make six rows, 6 * 66 + 5 * 10 = 446 of the 470 height. A thirteenth link
    /// would need a taller plate.
    /// </summary>
    private static readonly Vector2 MoreSize = new(700, 470), MoreItemSize = new(316, 66), CardSize = new(1080, 560);
    private static readonly Vector2 SigninCard = new(1000, 500), GoogleSize = new(420, 96);
    private static readonly Vector2 BoardCard = new(1100, 900), BoardRowsSize = new(940, 560), BoardRowSize = new(940, 52);
    /// <summary>
    /// Tops and drops are written as positive distances and negated where they are used, since y
    /// runs up from the anchored edge. Lifts are measured from the bottom edge and are used as they
    /// stand.
    /// </summary>
    private const float TitleTop = 120, TitleText = 110, BarDrop = 32, BarGap = 16, VersionInset = 36, VersionLift = 28, CoinsPadding = 28, AddInset = 14, AmountTop = 140;
    /// <summary>
    /// VideoDrop follows from the bar above it: the drop of 32, the coin button's height of 84 and
    /// a gap of 16 make 132. It is not computed, so a change to the bar has to be carried over by
    /// hand.
    /// </summary>
    private const float CardsTop = 220, CardsHeight = 640, MenuLift = 70, MenuGap = 24, MoreDrop = 130, MoreGap = 10, VideoDrop = 132;
    /// <summary>
    /// The four column shares add up to 1, so the cells fill a row of 940 exactly: 94 for the rank,
    /// 235 for the time, 329 for the player and 282 for the date. Widening one column means
    /// narrowing another.
    /// </summary>
    private const float BoardRowsTop = 140, BoardRankShare = 0.1f, BoardTimeShare = 0.25f, BoardPlayerShare = 0.35f, BoardDateShare = 0.3f, RingAlpha = 0.9f;
    /// <summary>
    /// Ten rows of 52 take 520 of the 560 that BoardRowsSize allows, so an eleventh would not fit.
    /// GiftCoins feeds both the gift's wording and the amount collected, which keeps the two in
    /// step.
    /// </summary>
    private const int BoardRows = 10, GiftCoins = 50;

    /// <summary>
    /// BuildList wraps this method, so the kept services and this scene's PlayGamesController have
    /// been created on the host before it runs. The order of the steps inside matters for drawing
    /// and for the look-ups noted below.
    /// </summary>
    public static void Build(Host host)
    {
        new SceneObject("MoneyManager").AddComponent<MoneyManager>();
        // The announcement may show these inline.
        var sprites = EventSystem.For(host).Sprites;
        // The string is the key a text has to use for the picture, so renaming it here would break
        // any announcement that uses the old name.
        sprites.Register("party", HomeIcons.Party);
        sprites.Register("fix", HomeIcons.Fix);

        var canvas = UiFactory.CreateCanvas(host);
        var t = canvas.Transform;
        MenuBackdrop.Build(t);
        // The manager has to exist before the helpers run, because they store their parts in its
        // fields and bind buttons to its methods. Those fields are set only after AddComponent
        // returns, so nothing the manager does during that call can rely on them.
        var home = canvas.SceneObject.AddComponent<HomeManager>();
        var url = canvas.SceneObject.AddComponent<Url>();
        url.currentPage = PageSwiper.CurrentPage;
        var settings = GameSettings.Current;

        Ui.Text(t, "Title", UiPlace.At(Edge.Top, TitleSize, new(0, -TitleTop)), new TextDef("VELMORA") { Size = TitleText, Bold = true });
        Cards(t, home);
        Menu(t, home);
        // The click does nothing yet: the settings panel it opens is built at the very end, to lie
        // on top, and the real listener is added there.
        var openSettings = Ui.Button(t, "OpenSettings", UiPlace.At(Edge.TopLeft, SettingsSize, new(Theme.Space.Edge * 2, -BarDrop)), new ButtonDef("Settings", () => { }) { Size = SettingsSize, FontSize = Theme.Type.Heading });
        TopBar(t, home);
        // The offset steps past Settings and the two round switches: 250 + 2 * (84 + 16) + 16 =
        // 466 beyond the left margin, which leaves the same gap of 16 after the "More" switch. The
        // object is kept because the sign-in prompt below also needs it.
        var signIn = Ui.Button(t, "SignIn", UiPlace.At(Edge.TopLeft, SettingsSize, new(Theme.Space.Edge * 2 + SettingsSize.X + 2 * (RoundSize.X + BarGap) + BarGap, -BarDrop)),
            new ButtonDef("Sign in", () => home.OpenPanel("Signin_Panel")) { Size = SettingsSize, FontSize = Theme.Type.Heading }).SceneObject;
        home.more_items = MoreItems(t, home, url);
        Version(t);

        // The behaviour goes on the notice's root and is handed the plate as a separate object, so
        // the plate can be hidden without switching off the behaviour that decides when to show
        // it.
        var saving = Notice.Build(t, new NoticeDef("SaveNotice", SavingNotice.Text, Edge.BottomLeft) { Offset = new(Theme.Space.Edge, Theme.Space.Edge) });
        saving.Root.SceneObject.AddComponent<SavingNotice>().notice = saving.Plate.SceneObject;

        // The board is not put in home.Panels. It has its own LeaderboardView, which closes it, so
        // the manager's calls by panel name are not used for it.
        Board(t);
        // Makes a plain Close button for the panel of the given name. Panels are opened, closed
        // and fetched by string, so a misspelt name still compiles and only shows up when the
        // button is pressed.
        var close = (string name) => new ButtonDef("Close", () => home.ClosePanel(name));
        var (news, _) = HomePanels.News(t, close("Announcement_Panel"));
        // List order is also build order, so a later panel covers an earlier one if both are open.
        // "LoadingData_Panel" is given no button, so code has to close it rather than the player.
        // The reward and error panels start with empty texts. The promote link is read from
        // GameSettings.Current on the click, not while the menu is built.
        home.Panels =
        [
            news.SceneObject,
            HomePanels.Plain(t, "Leaderboard_Panel", "Not on the board yet", "Finish all ten story levels: your total time then goes on the board.",
                ("Ok", new ButtonDef("Ok", () => home.ClosePanel("Leaderboard_Panel")) { Style = ButtonStyle.Primary })).SceneObject,
            Signin(t, close("Signin_Panel")),
            HomePanels.Plain(t, "Gift_Panel", "A gift for you", $"{GiftCoins} coins to brighten your lines. Happy new year!",
                ("Close", close("Gift_Panel")),
                ("Collect", new ButtonDef("Collect", () => home.CollectGift(GiftCoins)) { Style = ButtonStyle.Reward })).SceneObject,
            HomePanels.Plain(t, "Promote_Panel", "Try Tandrel", "Our other game: slide the tiles, join the colours, beat the clock. Free in the store.",
                ("Later", new ButtonDef("Later", () => home.ClosePanel("Promote_Panel"))),
                ("Get", new ButtonDef("Get it", () => home.Promote(GameSettings.Current.PromoteUrl)) { Style = ButtonStyle.Primary })).SceneObject,
            HomePanels.Plain(t, "LoadingData_Panel", "Loading your progress", "One moment: your saved game is on its way.").SceneObject,
            HomePanels.Headline(t, new HeadlineDef("Reward_Panel", "", Icons.Coin, Theme.Gold, "")
            {
                HeadlineName = "Amount",
                Buttons = [("Ok", new ButtonDef("Let's play", () => home.ClosePanel("Reward_Panel")) { Style = ButtonStyle.Reward })],
            }).SceneObject,
            HomePanels.Headline(t, new HeadlineDef("Error_Panel", "Oops", Icons.Close, Theme.Accent2, "")
            {
                HeadlineSize = Theme.Type.DialogTitle,
                Buttons = [("Ok", new ButtonDef("Ok", () => home.ClosePanel("Error_Panel")) { Style = ButtonStyle.Primary })],
            }).SceneObject,
        ];
        Consent(t, home);
        VideoPanels(t, home);
        // This comes after home.Panels is assigned, because GetPanel looks up the sign-in panel
        // there. The prompt receives both that panel and the button that opens it.
        var prompt = new SceneObject("FirebaseController").AddComponent<FirebaseController>();
        prompt.signInPanel = home.GetPanel("Signin_Panel");
        prompt.signInBTN = signIn;

        // The settings lie over everything else of the menu.
        var settingsPanel = SettingsPanel.Build(t);
        // Added to the button made earlier, whose own click is empty, so opening the settings is
        // the only thing it does.
        openSettings.OnClick.AddListener(settingsPanel.Open);
    }

    private static void Cards(Transform t, HomeManager home)
    {
        // Puts the icon and the button caption into the definition. The caption is "Play" unless
        // given, as with "Open" for the shop and "View" for the best times.
        CardDef Card(string name, string title, string text, Color accent, Sprite icon, Action play, string caption = "Play") =>
            new(name, title, text, accent, play) { Icon = icon, PlayCaption = caption };
        // A full-width band: the swiper pages by the screen's width.
        var band = new UiPlace(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -CardsTop), new(0, CardsHeight));
        // The list order is the order of the cards. Story goes through Singleplayer, while both
        // duels go through Multiplayer, the one against the computer included, and differ only in
        // the build index passed. Cards 560 high in a band of 640 leave 80 units of height to
        // spare.
        CardSwiper.Build(t, band, new CardSwiperDef("Cards",
        [
            Card("Story", "Story", "Ten courses to the finish line. Grab the stars, race the clock, beat your best.", Theme.Gold, Icons.Crown, () => home.Singleplayer(BuildList.Story)),
            Card("TwoPlayers", "Two players", "One screen, two lines. A / D against ← / →: whoever crashes gives the round away.", Theme.Accent, HeadShapes.Sprites[0], () => home.Multiplayer(BuildList.Duel)),
            Card("VersusComputer", "Versus computer", "Take on the computer's line. It reads the arena ahead with six rays: outsteer it.", Theme.Accent2, HeadShapes.Sprites[3], () => home.Multiplayer(BuildList.DuelComputer)),
            Card("Shop", "Shop", "Colours, heads, trail effects and arenas: spend your coins on a look of your own.", Theme.Green, Icons.Coin, home.LoadScene_Shop, "Open"),
            Card("Leaderboard", "Best times", "Your ten story times added up. Lower is better: how low can you go?", Theme.Violet, HomeIcons.Trophy, ShowLeaderboard, "View"),
        ])
        { CardSize = CardSize, Height = CardsHeight, DotsLift = 0 });
    }

    private static void Menu(Transform t, HomeManager home)
    {
        // Four buttons of 400 with three gaps of 24 take 1672 of the row's 1720, so a fifth would
        // overflow it.
        var row = Ui.Group(t, "Menu", UiPlace.At(Edge.Bottom, MenuSize, new(0, MenuLift)), LayoutDef.Row(MenuGap, TextAlignment.MiddleCenter));
        (string Name, MenuButtonDef Def)[] buttons =
        [
            ("Story", new("Story", Theme.Gold, () => home.Singleplayer(BuildList.Story))),
            ("TwoPlayers", new("Two players", Theme.Accent, () => home.Multiplayer(BuildList.Duel))),
            ("VersusComputer", new("Versus computer", Theme.Accent2, () => home.Multiplayer(BuildList.DuelComputer))),
            ("Shop", new("Shop", Theme.Green, home.LoadScene_Shop)),
        ];
        // The size is given twice, to the place and to a copy of the definition, so that the
        // layout and the button's own drawing agree.
        foreach (var (name, def) in buttons) MenuButton.Build(row.Transform, name, UiPlace.Sized(MenuButtonSize), def with { Size = MenuButtonSize });
    }

    private static void TopBar(Transform t, HomeManager home)
    {
        // The left group is placed by running sums from the margin: Sound starts at 250 + 16 = 266
        // beyond it and More at 266 + 84 + 16 = 366. Build repeats this sum for the sign-in
        // button, so a switch added here means changing that offset too.
        var left = Theme.Space.Edge * 2 + SettingsSize.X + BarGap;
        home.SoundToggle = Switch(t, "Sound", HomeIcons.Sound, new(left, -BarDrop), home.Mute);
        home.more = Switch(t, "More", HomeIcons.More, new(left + RoundSize.X + BarGap, -BarDrop), home.More_Clicked);

        var coins = Ui.PictureButton(t, "Coins", UiPlace.At(Edge.TopRight, CoinsSize, new(-Theme.Space.Edge * 2, -BarDrop)),
            new ImageDef { Colour = Theme.Control, Corner = Theme.Radius.Pill(CoinsSize.Y) }, home.OpenMoneyPanel);
        // The label is empty until the manager writes the balance into it. Its wider padding, 28 +
        // 56 = 84, keeps the right-aligned amount clear of the "Add" button, which reaches 14 + 56
        // = 70 in from the edge.
        home.coinsLabel = Ui.Text(coins.Transform, "Text", UiPlace.Fill(new UiPadding(CoinsPadding, CoinsPadding + AddSize.X, 0, 0)),
            new TextDef("") { Size = Theme.Type.Heading, Bold = true, Align = TextAlignment.MiddleRight });
        // "Add" is a button inside a button, so it has to carry the same action as the balance
        // around it for both to open the coin sources.
        var add = Ui.PictureButton(coins.Transform, "Add", UiPlace.At(Edge.Right, AddSize, new(-AddInset, 0)), new ImageDef { Colour = Theme.Gold, Corner = Theme.Radius.Round(AddSize.X) }, home.OpenMoneyPanel);
        Ui.Picture(add.Transform, "Icon", UiPlace.Centre(AddIconSize), new ImageDef { Colour = Theme.Background, Sprite = Icons.Plus });
        Ui.Button(t, "CoinVideo", UiPlace.At(Edge.TopRight, VideoSize, new(-Theme.Space.Edge * 2, -VideoDrop)),
            new ButtonDef("▶ Free coins", home.ShowRewardedAd) { Style = ButtonStyle.Reward, Size = VideoSize, FontSize = Theme.Type.Caption });

        // The distance from the right edge to the next round button. It starts past the coin
        // button, at 300 + 16 = 316 beyond the margin.
        var right = Theme.Space.Edge * 2 + CoinsSize.X + BarGap;
        (string Name, Sprite Icon, Color Tint, Action Click)[] rounds =
        [
            ("Rate", HomeIcons.Star, Theme.Gold, () => PlayStoreReviewManager.Instance?.LaunchReview()),
            ("Leaderboard", HomeIcons.Trophy, Theme.Violet, ShowLeaderboard),
            ("News", HomeIcons.Party, Theme.Accent, () => home.OpenPanel("Announcement_Panel")),
        ];
        // Each pass moves 84 + 16 = 100 further left, giving 316, 416 and 516, so the first entry
        // stands nearest the coins and the row reads News, Leaderboard, Rate from left to right.
        foreach (var (name, icon, tint, click) in rounds)
        {
            var button = Ui.PictureButton(t, name, UiPlace.At(Edge.TopRight, RoundSize, new(-right, -BarDrop)), new ImageDef { Colour = Theme.Control, Corner = Theme.Radius.Round(RoundSize.X) }, click);
            Ui.Picture(button.Transform, "Icon", UiPlace.Centre(RoundIconSize), new ImageDef { Colour = tint, Sprite = icon });
            right += RoundSize.X + BarGap;
        }
    }

    /// <summary>A round switch: lit by a ring while on, its icon always shown.</summary>
    private static Toggle Switch(Transform t, string name, Sprite icon, Vector2 offset, Action<bool> changed)
    {
        // Created with an empty caption and switched off. Child 0 is the mark that shows the on
        // state, and the lines below restyle it into the ring.
        var toggle = UiFactory.CreateToggle(t, name, "", false, Theme.Control, Theme.Accent.WithAlpha(RingAlpha));
        var box = toggle.GetComponent<Image>()!;
        UiPlace.At(Edge.TopLeft, RoundSize, offset).ApplyTo(box.RectTransform);
        box.CornerRadius = Theme.Radius.Round(RoundSize.X);
        // Fetched before the icon is added, while child 0 is still the part CreateToggle made. The
        // icon then becomes a later child, drawn over the ring and not tied to the on state.
        var ring = toggle.Transform.GetChild(0)!.SceneObject.GetComponent<Image>()!;
        ring.Sprite = Icons.RingLarge;
        // The ring's shape comes from its sprite, so the corner rounding is set to zero.
        ring.CornerRadius = 0;
        UiPlace.Fill().ApplyTo(ring.RectTransform);
        Ui.Picture(toggle.Transform, "Icon", UiPlace.Centre(RoundIconSize), new ImageDef { Sprite = icon });
        // The listener is added last, so nothing done while building the switch can call it.
        toggle.OnValueChanged.AddListener(changed);
        return toggle;
    }

    private static SceneObject MoreItems(Transform t, HomeManager home, Url url)
    {
        // TakesClicks makes the plate catch clicks that land between the links, which would
        // otherwise reach whatever lies beneath it.
        var panel = Ui.Picture(t, "MoreItems", UiPlace.At(Edge.TopLeft, MoreSize, new(Theme.Space.Edge * 2, -MoreDrop)),
            new ImageDef { Colour = Theme.Surface, Corner = Theme.Radius.Column, TakesClicks = true });
        LayoutDef.Grid(2, MoreItemSize, MoreGap, TextAlignment.MiddleCenter).AddTo(panel.SceneObject);
        (string Name, string Caption, Action Click)[] items =
        [
            ("PrivacyPolicy", "Privacy policy", url.PrivacyPolicy),
            ("Contact", "Contact us", url.GmailLink),
            ("Patreon", "Patreon", url.PatreonLink),
            ("YouTube", "YouTube", url.YoutubeLink),
            ("Instagram", "Instagram", url.InstaLink),
            ("DevInstagram", "Dev's Instagram", url.PersonalInsta),
            ("Itchio", "itch.io", url.ItchioLink),
            ("Newgrounds", "Newgrounds", url.NewGroundsLink),
            ("Portal", "Web games", url.SimmerioLink),
            ("MoreGames", "More games", url.MoreGames),
            ("GetTheGame", "This card's page", url.GetTheGame),
            ("CopyLink", "Copy link", url.CopyLink),
        ];
        foreach (var (name, caption, click) in items)
            Ui.Button(panel.Transform, name, UiPlace.Sized(MoreItemSize), new ButtonDef(caption, click) { Size = MoreItemSize, FontSize = Theme.Type.Caption });
        // Hidden only once it is filled. Build stores the returned object in home.more_items,
        // which gives the "More" switch's handler something to show.
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    private static void Version(Transform t) =>
        Ui.Text(t, "Version", UiPlace.At(Edge.BottomRight, VersionSize, new(-VersionInset, VersionLift)),
            new TextDef($"v{SystemServices.Current.AppVersion}") { Size = Theme.Type.Label, Colour = Theme.MutedText, Align = TextAlignment.LowerRight });

    private static void ShowLeaderboard()
    {
        // The controller belongs to one scene, so Instance may still point to one that went with
        // an earlier scene. The check covers that as well as null, and the click then does
        // nothing. The instance is read on each click, so the menu holds no stale reference.
        if (SingleInstance.IsAlive(PlayGamesController.Instance)) PlayGamesController.Instance!.ShowLeaderboard();
    }

    /// <summary>"Board": the story's best totals, one row per place ("Row1" …, each "Rank", "Time", "Player", "Date"), the player's own place "Own", and "Status".</summary>
    private static void Board(Transform t)
    {
        // The Close button's handler needs the view, but the view is added to the panel that
        // Dialog.Build returns. The variable is captured empty and filled afterwards, which works
        // because the handler runs only on a click.
        LeaderboardView? view = null;
        var rows = new List<(Label, Label, Label, Label)>();
        Label? status = null, own = null;
        var parts = Dialog.Build(t, new DialogDef("Board")
        {
            Title = "Best times",
            CardSize = BoardCard,
            Body = card =>
            {
                // Parts with a place of their own on the card go through Ui.Free. The rows and
                // cells have only a size and are positioned by the group that holds them.
                var list = Ui.Free(Ui.Group(card, "Rows", UiPlace.At(Edge.Top, BoardRowsSize, new(0, -BoardRowsTop)), LayoutDef.Column(0, TextAlignment.UpperCenter)));
                for (var i = 0; i < BoardRows; i++)
                {
                    var row = Ui.Group(list.Transform, $"Row{i + 1}", UiPlace.Sized(BoardRowSize), LayoutDef.Row(0));
                    // Wrapping is off, so a long text stays on its row's single line. Rich text is
                    // turned off for the player cell alone, so markup characters in a name are
                    // shown as they were typed.
                    Label Cell(string name, float share, Color colour, bool bold = false, bool rich = true) =>
                        Ui.Text(row.Transform, name, UiPlace.Sized(new(BoardRowSize.X * share, BoardRowSize.Y)), new TextDef("") { Colour = colour, Bold = bold, Rich = rich, Wrap = false });
                    // The cells are created in the order written, which sets the columns from left
                    // to right. All four are Labels, so swapping two in the tuple would still
                    // compile and put values in the wrong column of the view.
                    rows.Add((Cell("Rank", BoardRankShare, i == 0 ? Theme.Gold : Theme.MutedText, bold: true), Cell("Time", BoardTimeShare, Theme.Text, bold: true),
                        Cell("Player", BoardPlayerShare, Theme.Text, rich: false), Cell("Date", BoardDateShare, Theme.MutedText)));
                }

                // Placed below the ten rows: 140 + 10 * 52 = 660, plus a small space. It follows
                // BoardRows and the row height if either changes.
                own = Ui.Free(Ui.Text(card, "Own", UiPlace.At(Edge.Top, BoardRowSize, new(0, -(BoardRowsTop + BoardRows * BoardRowSize.Y + Theme.Space.Small))),
                    new TextDef("") { Colour = Theme.Gold, Bold = true, Wrap = false }));
                // Covers the same area as the rows, so a message stands where the scores would be.
                status = Ui.Free(Ui.Text(card, "Status", UiPlace.At(Edge.Top, BoardRowsSize, new(0, -BoardRowsTop)), new TextDef("") { Colour = Theme.MutedText }));
            },
            Buttons = [("Close", new ButtonDef("Close", () => view!.Close()) { Style = ButtonStyle.Primary })],
        });
        view = parts.Panel.SceneObject.AddComponent<LeaderboardView>();
        // Copies the list that the Body callback filled, so this has to come after Dialog.Build.
        view.rows = [.. rows];
        view.status = status;
        view.own = own;
    }

    /// <summary>"Signin_Panel": the message, "Close" and "Google" (the sign-in).</summary>
    private static SceneObject Signin(Transform t, ButtonDef close)
    {
        // Declared ahead of the dialog for the Google button's handler, in the same way as the
        // view in Board.
        SigninPanel? panel = null;
        var parts = Dialog.Build(t, new DialogDef("Signin_Panel")
        {
            Title = "Sign in",
            Message = SigninPanel.PromptText,
            CardSize = SigninCard,
            Buttons = [("Close", close), ("Google", new ButtonDef("Sign in with Google", () => panel!.SignIn_Google()) { Style = ButtonStyle.Primary, Size = GoogleSize })],
        });
        panel = parts.Panel.SceneObject.AddComponent<SigninPanel>();
        panel.message = parts.Message;
        // Index 1 is the Google button because Close comes first in the list above. Reordering the
        // buttons would hand the panel the wrong one.
        panel.googleButton = parts.Buttons[1].SceneObject;
        return parts.Panel.SceneObject;
    }

    private static void Consent(Transform t, HomeManager home)
    {
        // The two consent questions are kept in fields of their own, not in home.Panels, and each
        // answer has its own method on the manager.
        home.gdprLocation = HomePanels.Plain(t, "GdprLocation", "Before you play", "Do you live in the European Union, the EEA or the UK? We ask so the sponsor videos follow the rules where you are.",
            ("Elsewhere", new ButtonDef("Elsewhere", home.NotEUuser)),
            ("InEU", new ButtonDef("In the EU", home.EUuser) { Style = ButtonStyle.Primary })).SceneObject;
        // Built with Dialog directly because the manager also needs one of its buttons, which the
        // returned parts give access to.
        var settings = Dialog.Build(t, new DialogDef("GdprSettings")
        {
            Title = "Sponsor videos",
            Message = "May the sponsor videos that pay your coins be picked for you? You can watch them either way.",
            CardSize = new(1000, 500),
            Buttons =
            [
                ("No", new ButtonDef("No, thanks", home.ConsentNo)),
                ("Yes", new ButtonDef("Yes", home.ConsentYes) { Style = ButtonStyle.Primary }),
            ],
        });
        home.gdprSettings = settings.Panel.SceneObject;
        // Index 0 is the "No" button, so it has to stay first in the list.
        home.gdprDisagreeButt = settings.Buttons[0].SceneObject;
    }

    private static void VideoPanels(Transform t, HomeManager home)
    {
        // The Body callback stores the amount label in the manager as it creates it. The label
        // starts empty, and the manager fills it in with the coins earned.
        var reward = Dialog.Build(t, new DialogDef("VideoRewardPanel")
        {
            Title = "Coins earned",
            CardSize = VideoCardSize,
            Body = card => home.videoRewardAmount = Ui.Free(Ui.Text(card, "Amount", UiPlace.At(Edge.Top, AmountSize, new(0, -AmountTop)),
                new TextDef("") { Size = Theme.Type.Banner, Bold = true, Colour = Theme.Gold })),
            Buttons = [("Ok", new ButtonDef("Great", home.CloseVideoPanels) { Style = ButtonStyle.Reward })],
        });
        home.videoRewardPanel = reward.Panel.SceneObject;
        var failed = Dialog.Build(t, new DialogDef("VideoFailedPanel")
        {
            Title = "No video",
            Message = "",
            CardSize = VideoCardSize,
            Buttons = [("Ok", new ButtonDef("Ok", home.CloseVideoPanels) { Style = ButtonStyle.Primary })],
        });
        home.videoFailedPanel = failed.Panel.SceneObject;
        // The message is empty when built. Handing over its label lets the manager write the
        // reason in before the panel is shown.
        home.videoFailedMessage = failed.Message;
    }
}
