/*
 * Builds a menu entry by restyling and placing a captioned button from UiFactory, then adding an
 * accent bar along its left.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Scenes.Kit;

/// <summary>A menu entry: a wide plate with a coloured bar at its left.</summary>
public sealed record MenuButtonDef(string Caption, Color Accent, Action OnClick)
{
    public Vector2 Size { get; init; } = new(640, 104);
}

/// <summary>The button, its caption (child 0 "Text") and child 1 "Accent", the bar.</summary>
public sealed record MenuButtonParts(Button Button, Label Caption, Image Accent);

public static class MenuButton
{
    private const float BarWidth = 12, BarInset = 26, BarMargin = 22;

    /// <summary>
    /// Any Size carried by place is replaced with def.Size, so the def alone decides how big the
    /// button is.
    /// </summary>
    public static MenuButtonParts Build(Transform parent, string name, UiPlace place, MenuButtonDef def)
    {
        var button = UiFactory.CreateButton(parent, name, def.Caption, Theme.Control, Theme.Text, Theme.Type.Heading);
        (place with { Size = def.Size }).ApplyTo(button.GetComponent<RectTransform>()!);
        button.GetComponent<Image>()!.CornerRadius = Theme.Radius.MenuButton;
        button.Colors = button.Colors with { Highlighted = new Color(1.25f, 1.25f, 1.3f), Pressed = new Color(0.8f, 0.8f, 0.85f) };
        button.OnClick.AddListener(def.OnClick);
        // The bar's height follows the button's, less a margin at each end: 104 - 2 * 22 = 60 by
        // default, so a height must exceed 44.
        var bar = Ui.Picture(button.Transform, "Accent", UiPlace.At(Edge.Left, new(BarWidth, def.Size.Y - 2 * BarMargin), new(BarInset, 0)),
            new ImageDef { Colour = def.Accent, Corner = Theme.Radius.Round(BarWidth) });
        // The caption is fetched by position, so it must stay the button's first child, ahead of
        // the bar.
        return new MenuButtonParts(button, button.Transform.GetChild(0)!.SceneObject.GetComponent<Label>()!, bar);
    }
}
