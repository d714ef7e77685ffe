using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Scenes.Kit;

/// <summary>A picture: colour, optional sprite, rounded corners. Decorative unless it takes clicks.</summary>
public sealed record ImageDef
{
    public Color Colour { get; init; } = Theme.Text;
    public Sprite? Sprite { get; init; }
    public float Corner { get; init; }

    /// <summary>Takes pointer hits (a button's face, a scrim that shields what lies beneath).</summary>
    public bool TakesClicks { get; init; }

    /// <summary>Pixels less opaque than this let hits through (shaped buttons); 0 takes the whole rectangle.</summary>
    public float HitAlpha { get; init; }
}

/// <summary>A label: its text and how it is set.</summary>
public sealed record TextDef(string Text)
{
    public float Size { get; init; } = Theme.Type.Body;
    public Color Colour { get; init; } = Theme.Text;
    public bool Bold { get; init; }
    public TextAlignment Align { get; init; } = TextAlignment.MiddleCenter;
    public bool Wrap { get; init; } = true;

    /// <summary>False for text a player typed, which is shown as typed, markup and all.</summary>
    public bool Rich { get; init; } = true;
}

/// <summary>The three kinds of buttons: the screen's main action, an ordinary one, a reward.</summary>
public enum ButtonStyle { Primary, Secondary, Reward }

/// <summary>A captioned pill button.</summary>
public sealed record ButtonDef(string Caption, Action OnClick)
{
    public ButtonStyle Style { get; init; } = ButtonStyle.Secondary;
    public float FontSize { get; init; } = Theme.Type.Button;
    public Vector2 Size { get; init; } = new(320, 96);
}

/// <summary>How a layout group places an object's children (see <see cref="LayoutGroup"/>).</summary>
public sealed record LayoutDef(LayoutDirection Direction)
{
    public float Spacing { get; init; }
    public float RowSpacing { get; init; }
    public UiPadding Padding { get; init; }
    public TextAlignment Align { get; init; } = TextAlignment.UpperLeft;
    public int Columns { get; init; } = 1;
    public Vector2 CellSize { get; init; }
    public bool StretchChildren { get; init; }
    public bool FitToContent { get; init; }

    public static LayoutDef Column(float spacing, TextAlignment align = TextAlignment.UpperLeft) => new(LayoutDirection.Vertical) { Spacing = spacing, Align = align };

    public static LayoutDef Row(float spacing, TextAlignment align = TextAlignment.MiddleLeft) => new(LayoutDirection.Horizontal) { Spacing = spacing, Align = align };

    public static LayoutDef Grid(int columns, Vector2 cell, float spacing, TextAlignment align = TextAlignment.UpperCenter) =>
        new(LayoutDirection.Grid) { Columns = columns, CellSize = cell, Spacing = spacing, RowSpacing = spacing, Align = align };

    public LayoutGroup AddTo(SceneObject obj)
    {
        var group = obj.AddComponent<LayoutGroup>();
        group.Direction = Direction;
        group.Spacing = Spacing;
        group.RowSpacing = RowSpacing;
        group.Padding = Padding;
        group.ChildAlignment = Align;
        group.Columns = Columns;
        group.CellSize = CellSize;
        group.StretchChildren = StretchChildren;
        group.FitToContent = FitToContent;
        return group;
    }
}

/// <summary>The elements every panel is made of, each placed by a <see cref="UiPlace"/> and styled by the theme.</summary>
public static class Ui
{
    /// <summary>An empty object with a rectangle: a container, optionally laying out its children.</summary>
    public static RectTransform Group(Transform parent, string name, UiPlace place, LayoutDef? layout = null)
    {
        var rect = UiFactory.CreateRect(parent, name);
        place.ApplyTo(rect);
        layout?.AddTo(rect.SceneObject);
        return rect;
    }

    public static Image Picture(Transform parent, string name, UiPlace place, ImageDef def)
    {
        var image = UiFactory.CreateImage(parent, name, def.Colour, def.Sprite, def.TakesClicks);
        image.CornerRadius = def.Corner;
        if (def.HitAlpha > 0) image.AlphaHitTestMinimumThreshold = def.HitAlpha;
        place.ApplyTo(image.RectTransform);
        return image;
    }

    public static Label Text(Transform parent, string name, UiPlace place, TextDef def)
    {
        var label = UiFactory.CreateLabel(parent, name, def.Text, def.Size, def.Colour, def.Align);
        label.Bold = def.Bold;
        label.WordWrap = def.Wrap;
        label.RichText = def.Rich;
        place.ApplyTo(label.RectTransform);
        return label;
    }

    /// <summary>A pill button; its caption is child 0 "Text". Placed at its own size unless the place gives one.</summary>
    public static Button Button(Transform parent, string name, UiPlace place, ButtonDef def)
    {
        var (fill, ink) = Colours(def.Style);
        var button = UiFactory.CreateButton(parent, name, def.Caption, fill, ink, def.FontSize);
        var image = button.GetComponent<Image>()!;
        var size = place.Size == Vector2.Zero ? def.Size : place.Size;
        (place with { Size = size }).ApplyTo(image.RectTransform);
        image.CornerRadius = Theme.Radius.Pill(size.Y);
        button.Transform.GetChild(0)!.SceneObject.GetComponent<Label>()!.Bold = true;
        button.OnClick.AddListener(def.OnClick);
        return button;
    }

    /// <summary>A button that is only a picture (a swatch, an icon cell, a card).</summary>
    public static Button PictureButton(Transform parent, string name, UiPlace place, ImageDef face, Action onClick)
    {
        var image = Picture(parent, name, place, face with { TakesClicks = true });
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>Keeps the element out of its parent's layout group (overlays, markers, floating parts).</summary>
    public static T Free<T>(T component) where T : Component
    {
        var element = component.SceneObject.GetComponent<LayoutElement>() ?? component.SceneObject.AddComponent<LayoutElement>();
        element.IgnoreLayout = true;
        return component;
    }

    public static (Color Fill, Color Ink) Colours(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => (Theme.Accent, Theme.Background),
        ButtonStyle.Reward => (Theme.Gold, Theme.Background),
        _ => (Theme.Control, Theme.Text),
    };

    public static T Hidden<T>(T component) where T : Component
    {
        component.SceneObject.SetActive(false);
        return component;
    }
}
