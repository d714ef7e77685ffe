using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Scenes.Kit;

/// <summary>The price under a shop item: a coin and the amount on a small plate.</summary>
public sealed record PriceTagDef(string Amount)
{
    public string Name { get; init; } = "Price";
    public Vector2 Size { get; init; } = new(180, 52);
    public float FontSize { get; init; } = Theme.Type.Label;
}

/// <summary>The plate, its child 0 "Amount" (the price label the shop reads) and child 1 "Coin".</summary>
public sealed record PriceTagParts(Image Tag, Image Coin, Label Amount);

public static class PriceTag
{
    public static PriceTagParts Build(Transform parent, UiPlace place, PriceTagDef def)
    {
        var tag = Ui.Picture(parent, def.Name, place with { Size = def.Size }, new ImageDef { Colour = Theme.Scrim(Theme.BarAlpha), Corner = Theme.Radius.Round(def.Size.Y) });
        var coinSize = def.Size.Y * 0.7f;
        var gap = (def.Size.Y - coinSize) / 2;
        var amount = Ui.Text(tag.Transform, "Amount", UiPlace.FillBetween(Vector2.Zero, Vector2.One, new UiPadding(coinSize + 2 * gap, gap, 0, 0)),
            new TextDef(def.Amount) { Size = def.FontSize, Bold = true, Colour = Theme.Gold, Align = TextAlignment.MiddleLeft, Wrap = false });
        var coin = Ui.Picture(tag.Transform, "Coin", UiPlace.At(Edge.Left, new(coinSize, coinSize), new(gap, 0)), new ImageDef { Colour = Theme.Gold, Sprite = Icons.Coin });
        return new PriceTagParts(tag, coin, amount);
    }
}
