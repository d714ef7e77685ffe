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

    /// <summary>
    /// An image. Decorations let presses through to what is beneath unless <paramref name="raycastTarget"/>
    /// asks for it to take them; the controls built here ask for their own.
    /// </summary>
    public static Image CreateImage(Transform parent, string name, Color color, Sprite? sprite = null, bool raycastTarget = false)
    {
        var image = CreateRect(parent, name).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = raycastTarget;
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
        var image = CreateImage(parent, name, background ?? ControlColor, raycastTarget: true);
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
        var image = CreateImage(parent, name, background ?? ControlColor, raycastTarget: true);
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
        var image = CreateImage(parent, name, color, sprite, raycastTarget: true);
        var hold = image.SceneObject.AddComponent<HoldButton>();
        hold.Axis = axis;
        hold.Value = value;
        return hold;
    }

    /// <summary>
    /// A check box: a box image that takes presses, child 0 "Checkmark" (shown while on) and
    /// child 1 "Label" to its right (presses on the label count too).
    /// </summary>
    public static Toggle CreateToggle(Transform parent, string name, string caption, bool isOn = false, Color? box = null, Color? mark = null, float fontSize = 36)
    {
        var image = CreateImage(parent, name, box ?? ControlColor, raycastTarget: true);
        image.RectTransform.SizeDelta = new Vector2(64, 64);
        image.CornerRadius = 12;
        var toggle = image.SceneObject.AddComponent<Toggle>();
        var check = CreateImage(image.Transform, "Checkmark", mark ?? new Color(0.45f, 0.8f, 0.55f));
        check.RectTransform.Stretch(14, 14, 14, 14);
        check.CornerRadius = 6;
        var label = CreateLabel(image.Transform, "Label", caption, fontSize, alignment: TextAlignment.MiddleLeft);
        label.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(20, 0), new Vector2(420, 64), new Vector2(0, 0.5f));
        label.RaycastTarget = true;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A slider: a track image that takes presses, child 0 "Fill" (the bar up to the value) and child 1 "Handle".</summary>
    public static Slider CreateSlider(Transform parent, string name, float min = 0, float max = 1, float value = 0, Color? track = null, Color? fill = null)
    {
        var image = CreateImage(parent, name, track ?? ControlColor, raycastTarget: true);
        image.RectTransform.SizeDelta = new Vector2(480, 24);
        image.CornerRadius = 12;
        var slider = image.SceneObject.AddComponent<Slider>();
        var bar = CreateImage(image.Transform, "Fill", fill ?? new Color(0.36f, 0.55f, 0.95f));
        bar.RectTransform.Stretch();
        bar.CornerRadius = 12;
        var handle = CreateImage(image.Transform, "Handle", TextColor);
        handle.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(44, 44), new Vector2(0.5f));
        handle.CornerRadius = 22;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.FillRect = bar.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.SetValueWithoutNotify(value);
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>
    /// A scrolling list: a viewport image (clear unless given a colour) that clips and takes the wheel
    /// and drags, and child 0 "Content", a layout group that fits its content along the list and
    /// holds the items. Vertical and grid lists scroll up and down, with the content across the
    /// viewport's width and anchored to its top; horizontal lists scroll sideways, anchored to the left.
    /// </summary>
    public static ScrollView CreateScrollView(Transform parent, string name, LayoutDirection direction = LayoutDirection.Vertical, float spacing = 0, Color? background = null)
    {
        var image = CreateImage(parent, name, background ?? Color.Clear, raycastTarget: true);
        image.RectTransform.SizeDelta = new Vector2(800, 600);
        var view = image.SceneObject.AddComponent<ScrollView>();
        var content = CreateRect(image.Transform, "Content");
        var horizontal = direction == LayoutDirection.Horizontal;
        content.AnchorMin = horizontal ? Vector2.Zero : new Vector2(0, 1);
        content.AnchorMax = horizontal ? new Vector2(0, 1) : Vector2.One;
        content.Pivot = horizontal ? new Vector2(0, 0.5f) : new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<LayoutGroup>();
        layout.Direction = direction;
        layout.Spacing = spacing;
        layout.RowSpacing = spacing;
        layout.FitToContent = true;
        layout.StretchChildren = direction != LayoutDirection.Grid;
        view.Content = content;
        view.Vertical = !horizontal;
        view.Horizontal = horizontal;
        return view;
    }

    /// <summary>A dropdown: an image that takes presses, child 0 "Label" (the chosen option) and child 1 "Arrow".</summary>
    public static Dropdown CreateDropdown(Transform parent, string name, IEnumerable<string> options, int value = 0, float fontSize = 36, Color? background = null)
    {
        var image = CreateImage(parent, name, background ?? ControlColor, raycastTarget: true);
        image.RectTransform.SizeDelta = new Vector2(360, 80);
        image.CornerRadius = 12;
        var dropdown = image.SceneObject.AddComponent<Dropdown>();
        var caption = CreateLabel(image.Transform, "Label", "", fontSize, alignment: TextAlignment.MiddleLeft);
        caption.RectTransform.Stretch(24, 6, 70, 6);
        var arrow = CreateLabel(image.Transform, "Arrow", "\u25BC", fontSize * 0.7f);
        arrow.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(40, 40), new Vector2(1, 0.5f));
        dropdown.AddOptions(options);
        dropdown.CaptionText = caption;
        dropdown.SetValueWithoutNotify(value);
        return dropdown;
    }
}
