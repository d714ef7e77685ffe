using System.Globalization;
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;

namespace Velmora.Scenes.Shop;

/// <summary>One item for sale: its picture, price and rarity.</summary>
public sealed record ItemCardDef(string Name, Sprite? Icon, Color IconColour, Vector2 IconSize, int Price, Rarity Rarity)
{
    public Vector2 Size { get; init; } = new(230, 250);

    /// <summary>How far above the card's centre the icon sits while the item is for sale.</summary>
    public float IconLift { get; init; } = 18;

    /// <summary>The name shown on the card; the object's name unless set.</summary>
    public string? Caption { get; init; }
}

/// <summary>
/// A shop item's card, a button named after the item. Its children in order: 0 "Icon", 1 "Price"
/// (a price tag, whose child 0 is the price label), 2 "Name" in its rarity's colour, 3 "Owned"
/// (hidden until the item is owned, in the price tag's place).
/// </summary>
internal static class ItemCard
{
    private const float Margin = 12, NameHeight = 40, PriceLift = 18, OwnedHeight = 48;
    private static readonly Vector2 OwnedSize = new(170, OwnedHeight);

    public static Button Build(Transform parent, ItemCardDef def, Action onClick)
    {
        var card = Ui.PictureButton(parent, def.Name, UiPlace.Sized(def.Size), new ImageDef { Colour = Theme.Control, Corner = Theme.Radius.Tile }, onClick);
        // An owned item is not clickable, but it is not greyed out either: it is the player's.
        card.Colors = card.Colors with { Disabled = Color.White };
        var t = card.Transform;
        Ui.Picture(t, "Icon", UiPlace.Centre(def.IconSize, new(0, def.IconLift)), new ImageDef { Colour = def.IconColour, Sprite = def.Icon });
        PriceTag.Build(t, UiPlace.At(Edge.Bottom, Vector2.Zero, new(0, PriceLift)), new PriceTagDef(def.Price.ToString(CultureInfo.InvariantCulture)));
        Ui.Text(t, "Name", UiPlace.At(Edge.Top, new(def.Size.X - 2 * Margin, NameHeight), new(0, -Margin)),
            new TextDef(def.Caption ?? def.Name) { Size = Theme.Type.Label, Bold = true, Colour = ShopPrices.Colour(def.Rarity), Wrap = false });
        var owned = Ui.Picture(t, "Owned", UiPlace.At(Edge.Bottom, OwnedSize, new(0, PriceLift)), new ImageDef { Colour = Theme.Green.WithAlpha(0.2f), Corner = Theme.Radius.Round(OwnedHeight) });
        Ui.Text(owned.Transform, "Text", UiPlace.Fill(), new TextDef("OWNED") { Size = Theme.Type.Hint, Bold = true, Colour = Theme.Green });
        owned.SceneObject.SetActive(false);
        return card;
    }
}
