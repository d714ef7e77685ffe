using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Scenes;

/// <summary>
/// Small layout helpers for the duel screens. Positions are given as the designer draws them:
/// x and y of the top-left corner inside the parent, y running down, in canvas units.
/// </summary>
internal static class DuelUi
{
    public static readonly Vector2 TopLeft = new(0, 1);

    public static RectTransform At(this RectTransform rect, float x, float y, float w, float h) =>
        rect.Place(TopLeft, new Vector2(x, -y), new Vector2(w, h), TopLeft);

    /// <summary>Centred on a point of the parent given from its top-left, y down.</summary>
    public static RectTransform Centred(this RectTransform rect, float cx, float cy, float w, float h) =>
        rect.Place(TopLeft, new Vector2(cx, -cy), new Vector2(w, h), new Vector2(0.5f));

    public static SceneObject Group(Transform parent, string name, float x, float y, float w, float h)
    {
        var rect = UiFactory.CreateRect(parent, name);
        rect.At(x, y, w, h);
        return rect.SceneObject;
    }

    /// <summary>A full-screen panel with a backdrop colour.</summary>
    public static Image Screen(Transform parent, string name, Color backdrop)
    {
        var image = UiFactory.CreateImage(parent, name, backdrop);
        image.RectTransform.Stretch();
        return image;
    }

    public static Image Box(Transform parent, string name, float x, float y, float w, float h, Color colour, float corner = 0, Sprite? sprite = null)
    {
        var image = UiFactory.CreateImage(parent, name, colour, sprite);
        image.RectTransform.At(x, y, w, h);
        image.CornerRadius = corner;
        return image;
    }

    public static Label Text(Transform parent, string name, string text, float x, float y, float w, float h, float size, Color? colour = null, TextAlignment align = TextAlignment.MiddleCenter, bool bold = false)
    {
        var label = UiFactory.CreateLabel(parent, name, text, size, colour ?? Palette.Ink, align);
        label.RectTransform.At(x, y, w, h);
        label.Bold = bold;
        return label;
    }

    public static Button Button(Transform parent, string name, string caption, float x, float y, float w, float h, Color background, Action onClick, float fontSize = 40, Color? textColour = null)
    {
        var button = UiFactory.CreateButton(parent, name, caption, background, textColour ?? Palette.Ink, fontSize);
        button.GetComponent<Image>()!.RectTransform.At(x, y, w, h);
        button.GetComponent<Image>()!.CornerRadius = h / 2.6f;
        var caption0 = button.Transform.GetChild(0)!.SceneObject.GetComponent<Label>()!;
        caption0.Bold = true;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>An image button whose picture is a sprite (icons, swatches, cards).</summary>
    public static Button SpriteButton(Transform parent, string name, float x, float y, float w, float h, Color colour, Sprite? sprite, Action onClick, float corner = 0)
    {
        var image = Box(parent, name, x, y, w, h, colour, corner, sprite);
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>The lock shown over a choice that is not owned yet (hidden until the shop's display shows it).</summary>
    public static Image LockOverlay(Transform parent, float size, Sprite? shape = null)
    {
        var overlay = UiFactory.CreateImage(parent, "Lock", Palette.Night.WithAlpha(0.7f), shape);
        overlay.CornerRadius = shape is null ? 14 : 0;
        overlay.RectTransform.Stretch();
        overlay.RaycastTarget = false;
        var icon = UiFactory.CreateImage(overlay.Transform, "Icon", Palette.Ink, DuelArt.Lock);
        icon.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.45f));
        icon.RaycastTarget = false;
        overlay.SceneObject.SetActive(false);
        return overlay;
    }
}
