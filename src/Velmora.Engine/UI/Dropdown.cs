using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>
/// A choice among text options. A click opens a list ("Dropdown List", children "Item 0", "Item 1", …,
/// each a button) on top of the canvas, with a "Dropdown Blocker" behind it that closes the list when
/// pressed. Choosing an item sets <see cref="Value"/>; <see cref="OnValueChanged"/> runs only when the
/// value really changes (also when set from code). <see cref="CaptionText"/> shows the chosen option.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int value;
    private Label? captionText;
    private SceneObject? blocker;
    private SceneObject? list;

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>The options' texts, in order. Call <see cref="RefreshShownValue"/> after changing the list directly.</summary>
    public List<string> Options { get; } = new();

    public Label? CaptionText
    {
        get => captionText;
        set
        {
            captionText = value;
            RefreshShownValue();
        }
    }

    /// <summary>The chosen option's index, held within the options.</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    // Look of the open list.
    public Color ListColor { get; set; } = new(0.13f, 0.15f, 0.21f);
    public Color ItemColor { get; set; } = new(0.2f, 0.23f, 0.31f);
    public Color ChosenItemColor { get; set; } = new(0.3f, 0.42f, 0.75f);
    public Color ItemTextColor { get; set; } = UiFactory.TextColor;

    /// <summary>Height of one item, canvas units; 0 uses the dropdown's own height.</summary>
    public float ItemHeight { get; set; }

    public bool IsExpanded => list is { IsDestroyed: false, DestroyRequested: false };

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText is not null) captionText.Text = value >= 0 && value < Options.Count ? Options[value] : "";
    }

    private void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        if (v == value)
        {
            RefreshShownValue();
            return;
        }

        value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(v);
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list below the dropdown (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable) return;
        var rt = GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt is null || canvas is null) return;
        var rect = rt.Rect;
        var itemHeight = ItemHeight > 0 ? ItemHeight : rect.Height;
        const float pad = 8;
        var height = Options.Count * itemHeight + 2 * pad;
        var below = rect.Y - height >= 0 || rect.YMax + height > canvas.Size.Y;

        var blockerImage = UiFactory.CreateImage(canvas.Transform, "Dropdown Blocker", Color.Clear, raycastTarget: true);
        blockerImage.RectTransform.Stretch();
        blockerImage.SceneObject.AddComponent<Button>().OnClick.AddListener(Hide);
        blocker = blockerImage.SceneObject;

        var panel = UiFactory.CreateImage(canvas.Transform, "Dropdown List", ListColor, raycastTarget: true); // a press between items stays on the list
        panel.CornerRadius = 12;
        panel.RectTransform.Place(Vector2.Zero, below ? new Vector2(rect.X, rect.Y) : new Vector2(rect.X, rect.YMax), new Vector2(rect.Width, height), below ? new Vector2(0, 1) : Vector2.Zero);
        list = panel.SceneObject;

        var fontSize = captionText?.FontSize ?? 32;
        for (var i = 0; i < Options.Count; i++)
        {
            var index = i;
            var item = UiFactory.CreateButton(panel.Transform, $"Item {i}", Options[i], i == value ? ChosenItemColor : ItemColor, ItemTextColor, fontSize);
            item.GetComponent<Image>()!.CornerRadius = 8;
            item.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -pad - i * itemHeight), new Vector2(rect.Width - 2 * pad, itemHeight - 4), new Vector2(0.5f, 1));
            item.OnClick.AddListener(() =>
            {
                Value = index;
                Hide();
            });
        }
    }

    public void Hide()
    {
        blocker?.Destroy();
        list?.Destroy();
        blocker = null;
        list = null;
    }

    protected internal override void OnLiveChanged(bool live)
    {
        if (!live) Hide();
        base.OnLiveChanged(live);
    }

    protected internal override void OnDestroyed() => Hide();
}
