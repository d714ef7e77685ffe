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
/// "TwoPlayers", "VersusComputer", "Story", "Shop" and "Splash", bound to <see cref="StartMenu"/>;
/// "Canvas/SaveNotice" shows its plate in the bottom-left corner while progress cannot be saved.
/// </summary>
public static class HomeScene
{
    private static readonly Vector2 TitleSize = new(1200, 200), SubtitleSize = new(1200, 60), MenuSize = new(640, 600);
    private static readonly Vector2 CoinsSize = new(420, 64), VersionSize = new(400, 40);
    private const float TitleTop = 450, SubtitleTop = 248, MenuTop = 140, MenuGap = 20, CoinsInset = 48, CoinsDrop = 40, VersionInset = 36, VersionLift = 28;

    public static void Build(Host host)
    {
        // The progress store comes first: it loads the save file before anything reads the balance.
        new SceneObject("DataManager").AddComponent<DataManager>();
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

        menu.coinsLabel = Ui.Text(t, "Coins", UiPlace.At(Edge.TopRight, CoinsSize, new(-CoinsInset, -CoinsDrop)),
            new TextDef("") { Size = Theme.Type.Heading, Bold = true, Align = TextAlignment.MiddleRight });

        var version = typeof(HomeScene).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        var plus = version.IndexOf('+');
        Ui.Text(t, "Version", UiPlace.At(Edge.BottomRight, VersionSize, new(-VersionInset, VersionLift)),
            new TextDef($"v{(plus > 0 ? version[..plus] : version)}") { Size = Theme.Type.Label, Colour = Theme.MutedText, Align = TextAlignment.LowerRight });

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
