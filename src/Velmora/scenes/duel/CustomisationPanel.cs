using System.Numerics;
using Velmora.Content;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;

namespace Velmora.Scenes.Duel;

/// <summary>
/// "CustomPanel": the page where both players dress their lines before a match — the title, the
/// two player columns side by side ("Columns"), and along the bottom ("Bottom") Home and Shop on
/// the left, the rounds dropdown and Play on the right.
/// </summary>
internal static class CustomisationPanel
{
    private static readonly Vector2 ColumnsSize = new(1800, PlayerColumn.Size.Y), BottomSize = new(1800, 96);
    private const float ColumnsTop = 108, ColumnGap = 60, BottomLift = 20;
    private static readonly Vector2 SmallButton = new(220, 96), RoundsSize = new(300, 96), PlaySize = new(380, 96);
    private const float ButtonGap = 20, RoundsGap = 40;

    public sealed record Parts(SceneObject Panel, CustomPanel Handlers, PlayerColumn.Parts Player1, PlayerColumn.Parts Player2, Dropdown Rounds);

    public static Parts Build(Transform canvas, GameManager gm)
    {
        var page = Page.Build(canvas, new PageDef("CustomPanel") { Title = "DRESS YOUR LINES", TitleSize = Theme.Type.PanelTitle });
        var custom = page.Page.SceneObject.AddComponent<CustomPanel>();
        var t = page.Page.Transform;

        var columns = Ui.Group(t, "Columns", UiPlace.At(Edge.Top, ColumnsSize, new(0, -ColumnsTop)), LayoutDef.Row(ColumnGap, TextAlignment.UpperCenter));
        var player1 = PlayerColumn.Build(columns.Transform, gm, custom, 1);
        var player2 = PlayerColumn.Build(columns.Transform, gm, custom, 2);

        var bottom = Ui.Group(t, "Bottom", UiPlace.At(Edge.Bottom, BottomSize, new(0, BottomLift)), LayoutDef.Row(ButtonGap));
        var b = bottom.Transform;
        Ui.Button(b, "Home", UiPlace.Sized(SmallButton), new ButtonDef("Home", () => gm.LoadScene(DuelInterface.HomeScene)) { FontSize = Theme.Type.Body });
        Ui.Button(b, "Shop", UiPlace.Sized(SmallButton), new ButtonDef("Shop", gm.LoadScene_Shop) { FontSize = Theme.Type.Body });
        var rounds = Ui.Free(RoundsDropdown(b, gm));
        UiPlace.At(Edge.Right, RoundsSize, new(-(PlaySize.X + RoundsGap), 0)).ApplyTo(rounds.GetComponent<RectTransform>()!);
        Ui.Free(Ui.Button(b, "Play", UiPlace.At(Edge.Right, PlaySize), new ButtonDef("PLAY", custom.Play) { Style = ButtonStyle.Primary, FontSize = Theme.Type.CallToAction }));

        return new Parts(page.Page.SceneObject, custom, player1, player2, rounds);
    }

    /// <summary>The panel's root alone, hidden: for the later rounds of a match, which never show it.</summary>
    public static SceneObject BuildClosed(Transform canvas)
    {
        var root = Ui.Group(canvas, "CustomPanel", UiPlace.Fill()).SceneObject;
        root.SetActive(false);
        return root;
    }

    /// <summary>"Rounds": 3, 5 or 10 rounds, in that order.</summary>
    private static Dropdown RoundsDropdown(Transform bottom, GameManager gm)
    {
        var dropdown = UiFactory.CreateDropdown(bottom, "Rounds", ["3 rounds", "5 rounds", "10 rounds"], 0, Theme.Type.Body, Theme.Control);
        dropdown.GetComponent<Image>()!.CornerRadius = Theme.Radius.Pill(RoundsSize.Y);
        dropdown.ListColor = Theme.Surface;
        dropdown.ItemColor = Theme.Control;
        dropdown.ChosenItemColor = Theme.Accent.WithAlpha(Theme.ChosenAlpha);
        dropdown.ItemTextColor = Theme.Text;
        dropdown.OnValueChanged.AddListener(gm.SetRounds);
        return dropdown;
    }
}
