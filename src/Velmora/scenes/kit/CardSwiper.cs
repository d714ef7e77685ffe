using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Shell;

namespace Velmora.Scenes.Kit;

/// <summary>One card of a swiper: what it is called, what it says, and what its Play button (and Enter) starts.</summary>
public sealed record CardDef(string Name, string Title, string Text, Color Accent, Action Play)
{
    public string PlayCaption { get; init; } = "Play";
    public Sprite? Icon { get; init; }
}

/// <summary>A row of full-width cards paged by drag, arrows and keys (see <see cref="PageSwiper"/>).</summary>
public sealed record CardSwiperDef(string Name, CardDef[] Cards)
{
    /// <summary>The band's height; the band spans the screen's width.</summary>
    public float Height { get; init; } = 700;

    public Vector2 CardSize { get; init; } = new(1080, 560);
    public Vector2 ArrowSize { get; init; } = new(112, 112);

    /// <summary>The dots' row, above the band's bottom edge.</summary>
    public float DotsLift { get; init; } = 30;

    /// <summary>Seconds the row takes to settle.</summary>
    public float Easing { get; init; } = 0.5f;
}

/// <summary>
/// The band; child 0 "Pages" (the swiper; one page per card, named after the card, each holding
/// "Card" with "Accent", "Icon", "Title", "Text" and "Play"), child 1 "Dots" (a faint dot per card,
/// then "Dot", the current page's), child 2 "Left" and child 3 "Right", the arrows.
/// </summary>
public sealed record CardSwiperParts(RectTransform Band, PageSwiper Swiper, RectTransform Pages, Image[] Cards, Button[] PlayButtons, Image Dot, Button Left, Button Right);

public static class CardSwiper
{
    private const float AccentWidth = 160, AccentHeight = 12, IconSize = 120, IconTop = 60, TitleTop = 200, TitleHeight = 80, TextTop = 290, TextHeight = 110, TextIndent = 90;
    private const float PlayLift = 50, DotSize = 18, CurrentDotSize = 26, FaintDotAlpha = 0.35f, ArrowInset = 60, ArrowIconSize = 48;
    private static readonly Vector2 PlaySize = new(360, 100), DotsSize = new(420, 40);

    public static CardSwiperParts Build(Transform parent, UiPlace place, CardSwiperDef def)
    {
        if (def.Cards.Length is 0 or > 8) throw new ArgumentException($"A swiper holds 1 to 8 cards, not {def.Cards.Length}.", nameof(def));
        var band = Ui.Group(parent, def.Name, place);
        var pages = Ui.Group(band.Transform, "Pages", UiPlace.Fill());
        var swiper = pages.SceneObject.AddComponent<PageSwiper>();
        swiper.easing = def.Easing;
        // Dragging forward stops at the last card (the row rests at −(n − 1) widths).
        swiper.multiplyPager = def.Cards.Length - 1.5f;

        var cards = new Image[def.Cards.Length];
        var plays = new Button[def.Cards.Length];
        for (var i = 0; i < def.Cards.Length; i++) (cards[i], plays[i]) = Card(pages.Transform, def, def.Cards[i]);

        var dots = Ui.Group(band.Transform, "Dots", UiPlace.At(Edge.Bottom, DotsSize, new(0, def.DotsLift)));
        for (var i = 0; i < def.Cards.Length; i++)
            Ui.Picture(dots.Transform, $"Dot{i + 1}", UiPlace.Centre(new(DotSize, DotSize), new(PageSwiper.DotX[i], 0)),
                new ImageDef { Colour = Theme.MutedText.WithAlpha(FaintDotAlpha), Corner = Theme.Radius.Round(DotSize) });
        var dot = Ui.Picture(dots.Transform, "Dot", UiPlace.Centre(new(CurrentDotSize, CurrentDotSize), new(PageSwiper.DotX[0], 0)),
            new ImageDef { Colour = Theme.Text, Corner = Theme.Radius.Round(CurrentDotSize) });
        swiper.dot = dot.RectTransform;

        var left = Arrow(band.Transform, "Left", Edge.Left, new(ArrowInset, 0), def.ArrowSize, Icons.ArrowLeft, swiper.SwipLeft);
        var right = Arrow(band.Transform, "Right", Edge.Right, new(-ArrowInset, 0), def.ArrowSize, Icons.ArrowRight, swiper.SwipRight);

        var defs = def.Cards;
        swiper.onPlay = page =>
        {
            if (page >= 1 && page <= defs.Length) defs[page - 1].Play();
        };
        return new CardSwiperParts(band, swiper, pages, cards, plays, dot, left, right);
    }

    private static (Image Card, Button Play) Card(Transform pages, CardSwiperDef swiper, CardDef def)
    {
        // The page is see-through but takes presses, so a drag anywhere across the band turns it.
        var page = Ui.Picture(pages, def.Name, UiPlace.Fill(), new ImageDef { Colour = Color.Clear, TakesClicks = true });
        var card = Ui.Picture(page.Transform, "Card", UiPlace.Centre(swiper.CardSize), new ImageDef { Colour = Theme.Surface, Corner = Theme.Radius.Card, TakesClicks = true });
        var c = card.Transform;
        var width = swiper.CardSize.X;
        Ui.Picture(c, "Accent", UiPlace.At(Edge.Top, new(AccentWidth, AccentHeight), new(0, -Theme.Space.Edge)),
            new ImageDef { Colour = def.Accent, Corner = Theme.Radius.Round(AccentHeight) });
        Ui.Picture(c, "Icon", UiPlace.At(Edge.Top, new(IconSize, IconSize), new(0, -IconTop)),
            new ImageDef { Colour = def.Accent, Sprite = def.Icon ?? Icons.Disc });
        Ui.Text(c, "Title", UiPlace.At(Edge.Top, new(width - 2 * Theme.Space.Inset, TitleHeight), new(0, -TitleTop)),
            new TextDef(def.Title) { Size = Theme.Type.PanelTitle, Bold = true });
        Ui.Text(c, "Text", UiPlace.At(Edge.Top, new(width - 2 * TextIndent, TextHeight), new(0, -TextTop)),
            new TextDef(def.Text) { Size = Theme.Type.Body, Colour = Theme.MutedText });
        var play = Ui.Button(c, "Play", UiPlace.At(Edge.Bottom, PlaySize, new(0, PlayLift)), new ButtonDef(def.PlayCaption, def.Play) { Style = ButtonStyle.Primary, Size = PlaySize });
        play.GetComponent<Image>()!.Color = def.Accent;
        return (card, play);
    }

    private static Button Arrow(Transform band, string name, Edge edge, Vector2 offset, Vector2 size, Sprite icon, Action onClick)
    {
        var arrow = Ui.PictureButton(band, name, UiPlace.At(edge, size, offset), new ImageDef { Colour = Theme.Control, Corner = Theme.Radius.Round(size.X) }, onClick);
        Ui.Picture(arrow.Transform, "Icon", UiPlace.Centre(new(ArrowIconSize, ArrowIconSize)), new ImageDef { Colour = Theme.Text, Sprite = icon });
        return arrow;
    }
}
