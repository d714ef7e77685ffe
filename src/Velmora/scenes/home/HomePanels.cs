using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;

namespace Velmora.Scenes.Home;

/// <summary>What a headline panel says: a big line, an icon and a message laid over its card.</summary>
public sealed record HeadlineDef(string Name, string Headline, Sprite Icon, Color Tint, string Message)
{
    public string HeadlineName { get; init; } = "Headline";
    public float HeadlineSize { get; init; } = Theme.Type.Banner;
    public (string Name, ButtonDef Button)[] Buttons { get; init; } = [];
}

/// <summary>
/// The home menu's panels whose parts the game fills by child position. A headline panel is the
/// scrim with child 0 "Card" (its buttons inside), child 1 the headline label, child 2 "Icon" and
/// child 3 "Message"; the news panel is the scrim with child 0 "Card", child 1 "Title", child 2
/// "Icon" and child 3 "News", a scrolling list whose "Content" holds the text label "Text".
/// </summary>
public static class HomePanels
{
    private static readonly Vector2 HeadlineCard = new(900, 560), HeadlineSize = new(800, 130), IconSize = new(110, 110), MessageSize = new(780, 120);
    private const float IconAbove = 190, HeadlineAbove = 60, MessageBelow = 80;

    private static readonly Vector2 NewsCard = new(1100, 760), NewsSize = new(960, 480), NewsTitleSize = new(800, 90), NewsIconSize = new(72, 72);
    private const float NewsTitleAbove = 300, NewsAbove = -10, NewsIconLeft = -300;

    public static Image Headline(Transform parent, HeadlineDef def)
    {
        var parts = Dialog.Build(parent, new DialogDef(def.Name) { CardSize = HeadlineCard, Buttons = def.Buttons });
        var p = parts.Panel.Transform;
        Ui.Text(p, def.HeadlineName, UiPlace.Centre(HeadlineSize, new(0, HeadlineAbove)), new TextDef(def.Headline) { Size = def.HeadlineSize, Bold = true, Colour = def.Tint });
        Ui.Picture(p, "Icon", UiPlace.Centre(IconSize, new(0, IconAbove)), new ImageDef { Colour = def.Tint, Sprite = def.Icon });
        Ui.Text(p, "Message", UiPlace.Centre(MessageSize, new(0, -MessageBelow)), new TextDef(def.Message) { Colour = Theme.MutedText });
        return parts.Panel;
    }

    /// <summary>The announcement: a scrolling rich-text label; returns the panel and the label.</summary>
    public static (Image Panel, Label Text) News(Transform parent, ButtonDef close)
    {
        var parts = Dialog.Build(parent, new DialogDef("Announcement_Panel") { CardSize = NewsCard, Buttons = [("Close", close)] });
        var p = parts.Panel.Transform;
        Ui.Text(p, "Title", UiPlace.Centre(NewsTitleSize, new(0, NewsTitleAbove)), new TextDef("News") { Size = Theme.Type.DialogTitle, Bold = true });
        Ui.Picture(p, "Icon", UiPlace.Centre(NewsIconSize, new(NewsIconLeft, NewsTitleAbove)), new ImageDef { Colour = Theme.Gold, Sprite = HomeIcons.Party });
        var list = ScrollList.Build(p, UiPlace.Centre(NewsSize, new(0, NewsAbove)), new ScrollListDef("News", LayoutDef.Column(0, TextAlignment.UpperCenter)));
        var text = Ui.Text(list.Content.Transform, "Text", UiPlace.Sized(new(NewsSize.X, NewsSize.Y)), new TextDef("") { Align = TextAlignment.UpperCenter });
        return (parts.Panel, text);
    }

    /// <summary>A plain question or note: a dialog with a title, a message and its buttons.</summary>
    public static Image Plain(Transform parent, string name, string title, string message, params (string Name, ButtonDef Button)[] buttons) =>
        Dialog.Build(parent, new DialogDef(name) { Title = title, Message = message, Buttons = buttons, CardSize = new(1000, 500) }).Panel;
}
