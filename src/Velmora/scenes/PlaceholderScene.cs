using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;
using Velmora.Shell;

namespace Velmora.Scenes;

/// <summary>
/// Stands in for a scene that is not built yet: its name, what it will be, a "not built yet" badge
/// and "Canvas/Back", which returns to "Home".
/// </summary>
public static class PlaceholderScene
{
    private static readonly Vector2 CardSize = new(1100, 520), CardLift = new(0, 60), BadgeSize = new(360, 60), TitleSize = new(1000, 150), AboutSize = new(960, 120);
    private static readonly Vector2 BackSize = new(420, 104);
    /// <summary>
    /// Tops are distances down from the card's upper edge, negated where used. The badge takes 56
    /// to 116, the title 150 to 300 and the description 320 to 440, leaving 80 of the card's 520
    /// free.
    /// </summary>
    private const float BadgeTop = 56, TitleTop = 150, AboutTop = 320, BackLift = 150, BadgeTextSize = 34, TitleTextSize = 104;

    public static Button Build(Host host, string title, string description)
    {
        var canvas = UiFactory.CreateCanvas(host);
        MenuBackdrop.Build(canvas.Transform);
        var menu = canvas.SceneObject.AddComponent<StartMenu>();
        AddCard(canvas.Transform, title, description);
        // BackSize goes in twice, once for the placement and once for the button's own definition,
        // so both must change together.
        var back = MenuButton.Build(canvas.Transform, "Back", UiPlace.At(Edge.Bottom, BackSize, new(0, BackLift)), new MenuButtonDef("Back", Theme.Accent, menu.LoadScene_Home) { Size = BackSize });
        return back.Button;
    }

    private static void AddCard(Transform canvas, string title, string description)
    {
        var card = Ui.Picture(canvas, "Card", UiPlace.Centre(CardSize, CardLift), new ImageDef { Colour = Theme.Surface, Corner = Theme.Radius.Card });
        var c = card.Transform;
        var badge = Ui.Picture(c, "Badge", UiPlace.At(Edge.Top, BadgeSize, new(0, -BadgeTop)), new ImageDef { Colour = Theme.Gold, Corner = Theme.Radius.Round(BadgeSize.Y) - 4 });
        Ui.Text(badge.Transform, "Text", UiPlace.Fill(new UiPadding(10, 10, 4, 4)), new TextDef("not built yet") { Size = BadgeTextSize, Bold = true, Colour = Theme.Background });
        Ui.Text(c, "Title", UiPlace.At(Edge.Top, TitleSize, new(0, -TitleTop)), new TextDef(title) { Size = TitleTextSize, Bold = true });
        Ui.Text(c, "Description", UiPlace.At(Edge.Top, AboutSize, new(0, -AboutTop)), new TextDef(description) { Size = Theme.Type.Heading, Colour = Theme.MutedText });
    }
}
