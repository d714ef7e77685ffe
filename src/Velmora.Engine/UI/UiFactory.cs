using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>
/// Builds the standard controls as scene objects, the way scene builders need them: every
/// control's parts are children in a fixed order (documented on each method) so game code can
/// reach them by child position. Every object gets a rectangle; place it with
/// <see cref="RectTransform.Place"/> or <see cref="RectTransform.Stretch"/>.
/// </summary>
public static class UiFactory
{
    public static readonly Color ControlColor = new(0.22f, 0.25f, 0.34f);
    public static readonly Color TextColor = new(0.95f, 0.96f, 0.98f);

    /// <summary>A root object with a canvas (1920 × 1080 reference), in the host that is building the scene.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0) =>
        CreateCanvas(Host.Current ?? throw new InvalidOperationException("Canvases are created while a host builds a scene or runs a frame."), name, sortingOrder);

    public static Canvas CreateCanvas(Host host, string name = "Canvas", int sortingOrder = 0)
    {
        var obj = new SceneObject(host, name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty object with a rectangle (a container or a panel without a background).</summary>
    public static RectTransform CreateRect(Transform parent, string name)
    {
        var obj = new SceneObject(parent.SceneObject.Host, name, parent);
        return obj.AddComponent<RectTransform>();
    }

    public static Image CreateImage(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        var image = CreateRect(parent, name).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static Label CreateLabel(Transform parent, string name, string text, float fontSize = 36, Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = CreateRect(parent, name).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? TextColor;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A button: an image that takes presses, and child 0 "Text", its caption (stretched, inset by 12).</summary>
    public static Button CreateButton(Transform parent, string name, string caption, Color? background = null, Color? textColor = null, float fontSize = 40)
    {
        var image = CreateImage(parent, name, background ?? ControlColor);
        image.RectTransform.SizeDelta = new Vector2(320, 96);
        image.CornerRadius = 18;
        var button = image.SceneObject.AddComponent<Button>();
        var text = CreateLabel(image.Transform, "Text", caption, fontSize, textColor);
        text.RectTransform.Stretch(12, 6, 12, 6);
        return button;
    }

    /// <summary>
    /// A text field: a background image, child 0 "Placeholder" (shown while empty) and
    /// child 1 "Text" (what was typed), both inset by 20 and 8.
    /// </summary>
    public static InputField CreateInputField(Transform parent, string name, string placeholder = "", float fontSize = 36, Color? background = null, Color? textColor = null)
    {
        var image = CreateImage(parent, name, background ?? ControlColor);
        image.RectTransform.SizeDelta = new Vector2(480, 84);
        image.CornerRadius = 12;
        var field = image.SceneObject.AddComponent<InputField>();
        var hint = CreateLabel(image.Transform, "Placeholder", placeholder, fontSize, (textColor ?? TextColor).WithAlpha(0.45f), TextAlignment.MiddleLeft);
        hint.RectTransform.Stretch(20, 8, 20, 8);
        hint.WordWrap = false;
        var text = CreateLabel(image.Transform, "Text", "", fontSize, textColor, TextAlignment.MiddleLeft);
        text.RectTransform.Stretch(20, 8, 20, 8);
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>An on-screen hold control feeding <paramref name="value"/> into <paramref name="axis"/> while pressed.</summary>
    public static HoldButton CreateHoldButton(Transform parent, string name, string axis, float value, Color color, Sprite? sprite = null)
    {
        var image = CreateImage(parent, name, color, sprite);
        var hold = image.SceneObject.AddComponent<HoldButton>();
        hold.Axis = axis;
        hold.Value = value;
        return hold;
    }
}
