using System.Numerics;
using System.Reflection;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Progress;
using Velmora.Scenes.Kit;
using Velmora.Shell;

namespace Velmora.Scenes;

/// <summary>
/// The start menu: the title and one button per scene. "Canvas/Menu" holds the buttons
/// "TwoPlayers", "VersusComputer", "Story", "Shop" and "Splash", bound to <see cref="StartMenu"/>.
/// "Canvas/Coins" shows the balance and asks for a coin video, its gold "Add" opens the shop's coin
/// sources; "Canvas/VideoRewardPanel" and
/// "Canvas/VideoFailedPanel" tell how the video went; "Canvas/SaveNotice" shows its plate in the
/// bottom-left corner while progress cannot be saved. "Canvas/OpenSettings" opens "Canvas/Settings" (see
/// <see cref="SettingsPanel"/>).
/// </summary>
public static class HomeScene
{
    private static readonly Vector2 TitleSize = new(1200, 200), SubtitleSize = new(1200, 60), MenuSize = new(640, 600);
    private static readonly Vector2 CoinsSize = new(340, 84), AddSize = new(56, 56), AddIconSize = new(30, 30), VersionSize = new(400, 40);
    private static readonly Vector2 VideoCardSize = new(860, 440), AmountSize = new(600, 130);
    private const float TitleTop = 450, SubtitleTop = 248, MenuTop = 140, MenuGap = 20, CoinsInset = 48, CoinsDrop = 32, VersionInset = 36, VersionLift = 28;
    private const float CoinsPadding = 28, AddInset = 14, AmountTop = 140;

    public static void Build(Host host)
    {
        new SceneObject("MoneyManager").AddComponent<MoneyManager>();

        var canvas = UiFactory.CreateCanvas(host);
        var t = canvas.Transform;
        MenuBackdrop.Build(t);
        var menu = canvas.SceneObject.AddComponent<StartMenu>();

        // The block hangs from the middle, so taller or wider windows add room at the edges.
        Ui.Text(t, "Title", Below(TitleSize, TitleTop), new TextDef("VELMORA") { Size = Theme.Type.Hero, Bold = true });
        Ui.Text(t, "Subtitle", Below(SubtitleSize, SubtitleTop), new TextDef(
            $"{Tinted("two lines", Theme.Accent)}  ·  {Tinted("one screen", Theme.Accent2)}  ·  {Tinted("ten levels", Theme.Gold)}")
        { Size = Theme.Type.Heading, Colour = Theme.MutedText });

        var column = Ui.Group(t, "Menu", Below(MenuSize, MenuTop), LayoutDef.Column(MenuGap, TextAlignment.UpperCenter));
        (string Name, MenuButtonDef Def)[] buttons =
        [
            ("TwoPlayers", new("Two players", Theme.Accent, () => menu.LoadScene(BuildList.Duel))),
            ("VersusComputer", new("Versus computer", Theme.Accent2, () => menu.LoadScene(BuildList.DuelComputer))),
            ("Story", new("Story", Theme.Gold, () => menu.LoadScene(BuildList.Story))),
            ("Shop", new("Shop", Theme.Green, menu.LoadScene_Shop)),
            ("Splash", new("Splash", Theme.Violet, () => menu.LoadScene(BuildList.Splash))),
        ];
        foreach (var (name, def) in buttons) MenuButton.Build(column.Transform, name, UiPlace.Sized(def.Size), def);

        // The balance is also the way to a coin video until the shop offers one.
        var coins = Ui.PictureButton(t, "Coins", UiPlace.At(Edge.TopRight, CoinsSize, new(-CoinsInset, -CoinsDrop)),
            new ImageDef { Colour = Theme.Control, Corner = Theme.Radius.Pill(CoinsSize.Y) }, menu.ShowRewardedAd);
        menu.coinsLabel = Ui.Text(coins.Transform, "Text", UiPlace.Fill(new UiPadding(CoinsPadding, CoinsPadding + AddSize.X, 0, 0)),
            new TextDef("") { Size = Theme.Type.Heading, Bold = true, Align = TextAlignment.MiddleRight });
        var add = Ui.PictureButton(coins.Transform, "Add", UiPlace.At(Edge.Right, AddSize, new(-AddInset, 0)), new ImageDef { Colour = Theme.Gold, Corner = Theme.Radius.Round(AddSize.X) }, menu.OpenShopCoins);
        Ui.Picture(add.Transform, "Icon", UiPlace.Centre(AddIconSize), new ImageDef { Colour = Theme.Background, Sprite = Icons.Plus });

        var reward = Dialog.Build(t, new DialogDef("VideoRewardPanel")
        {
            Title = "Coins earned",
            CardSize = VideoCardSize,
            Body = card => menu.videoRewardAmount = Ui.Free(Ui.Text(card, "Amount", UiPlace.At(Edge.Top, AmountSize, new(0, -AmountTop)),
                new TextDef("") { Size = Theme.Type.Banner, Bold = true, Colour = Theme.Gold })),
            Buttons = [("Ok", new ButtonDef("Great", menu.CloseVideoPanels) { Style = ButtonStyle.Reward })],
        });
        menu.videoRewardPanel = reward.Panel.SceneObject;
        var failed = Dialog.Build(t, new DialogDef("VideoFailedPanel")
        {
            Title = "No video",
            Message = "",
            CardSize = VideoCardSize,
            Buttons = [("Ok", new ButtonDef("Ok", menu.CloseVideoPanels) { Style = ButtonStyle.Primary })],
        });
        menu.videoFailedPanel = failed.Panel.SceneObject;
        menu.videoFailedMessage = failed.Message;

        var version = typeof(HomeScene).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        var plus = version.IndexOf('+');
        Ui.Text(t, "Version", UiPlace.At(Edge.BottomRight, VersionSize, new(-VersionInset, VersionLift)),
            new TextDef($"v{(plus > 0 ? version[..plus] : version)}") { Size = Theme.Type.Label, Colour = Theme.MutedText, Align = TextAlignment.LowerRight });

        // The way to the settings until the home menu has its own.
        var settings = SettingsPanel.Build(t);
        Ui.Button(t, "OpenSettings", UiPlace.At(Edge.TopLeft, CoinsSize, new(CoinsInset, -CoinsDrop)), new ButtonDef("Settings", settings.Open) { Size = CoinsSize, FontSize = Theme.Type.Heading });
        // The panel lies over everything else of the menu.
        settings.Transform.SetSiblingIndex(t.ChildCount - 1);

        var saving = Notice.Build(t, new NoticeDef("SaveNotice", SavingNotice.Text, Edge.BottomLeft) { Offset = new(Theme.Space.Edge, Theme.Space.Edge) });
        saving.Root.SceneObject.AddComponent<SavingNotice>().notice = saving.Plate.SceneObject;
    }

    /// <summary>Hung by its top edge from a point above the canvas's middle.</summary>
    private static UiPlace Below(Vector2 size, float aboveMiddle) =>
        new(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f, 1), new Vector2(0, aboveMiddle), size);

    private static string Tinted(string text, Engine.Rendering.Color colour)
    {
        var (r, g, b, _) = colour.ToBytes();
        return $"<color=#{r:X2}{g:X2}{b:X2}>{text}</color>";
    }
}
