using System.Text;
using Velmora.Engine.Core;
using Velmora.Engine.Input;

namespace Velmora.Engine.UI;

/// <summary>
/// A one-line text field. Pressing it selects and focuses it; while focused it takes typed text
/// (any Unicode), Backspace and Delete (repeating while held), Left, Right, Home and End. Enter,
/// Escape, or pressing anywhere else ends the edit and raises <see cref="OnEndEdit"/>.
/// <see cref="OnValueChanged"/> is raised for every real change of the text. The text is shown
/// as typed (no markup) in <see cref="TextComponent"/>, scrolled so the caret stays in view.
/// </summary>
public sealed class InputField : Selectable
{
    public const float RepeatDelay = 0.45f;
    public const float RepeatInterval = 0.04f;

    private string text = "";
    private int caret;
    private Label? textComponent;
    private Key heldKey;
    private float heldFor;
    private float nextRepeat;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>The most characters (code points) the field holds; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>Game time when the caret last moved, so it shows steadily while the player types.</summary>
    public double CaretMovedAt { get; private set; }

    /// <summary>The label that shows the text (set to show it verbatim).</summary>
    public Label? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            if (value is null) return;
            value.RichText = false;
            value.WordWrap = false;
            value.Overflow = TextOverflow.Clip;
            Refresh();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            Refresh();
        }
    }

    private Graphic? placeholder;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>The caret as an index into <see cref="Text"/> (UTF-16 units, never inside a surrogate pair).</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            if (caret > 0 && caret < text.Length && char.IsLowSurrogate(text[caret]) && char.IsHighSurrogate(text[caret - 1])) caret--;
            CaretMovedAt = IsAttached ? Host.Time.Time : 0;
            UpdateScroll();
        }
    }

    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractable) return;
        IsFocused = true;
        heldKey = Key.None;
        CaretPosition = text.Length;
    }

    /// <summary>Ends the edit: raises <see cref="OnEndEdit"/> with the text.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (textComponent is not null) textComponent.ScrollX = 0;
        OnEndEdit.Invoke(text);
    }

    public override void OnSelect() => ActivateInputField();

    // A field that is still selected after its edit ended focuses again when pressed.
    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsSelected) ActivateInputField();
    }

    public override void OnDeselect() => DeactivateInputField();

    protected internal override void OnAttached()
    {
        base.OnAttached();
        Refresh();
    }

    protected internal override void OnLiveChanged(bool live)
    {
        if (!live) DeactivateInputField();
        base.OnLiveChanged(live);
    }

    private void SetText(string? value, bool notify)
    {
        value = Clean(value ?? "");
        if (value == text)
        {
            Refresh();
            return;
        }

        text = value;
        if (caret > text.Length) caret = text.Length;
        Refresh();
        UpdateScroll();
        if (notify) OnValueChanged.Invoke(text);
    }

    // One line, no control characters or broken surrogates, at most the limit.
    private string Clean(string value)
    {
        var needsWork = CharacterLimit > 0 && value.Length > CharacterLimit;
        foreach (var ch in value)
            if (char.IsControl(ch) || char.IsSurrogate(ch)) needsWork = true;
        if (!needsWork) return value;
        var sb = new StringBuilder(value.Length);
        var count = 0;
        for (var i = 0; i < value.Length; i++)
        {
            int codepoint = value[i];
            var length = 1;
            if (char.IsHighSurrogate(value[i]) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                codepoint = char.ConvertToUtf32(value[i], value[i + 1]);
                length = 2;
            }

            if (Accepts(codepoint))
            {
                if (CharacterLimit > 0 && count >= CharacterLimit) break;
                sb.Append(value, i, length);
                count++;
            }

            i += length - 1;
        }

        return sb.ToString();
    }

    private static bool Accepts(int codepoint) =>
        Rune.IsValid(codepoint) && !Rune.IsControl(new Rune(codepoint)) && codepoint is not (0xFEFF or 0x2028 or 0x2029);

    private int CodepointCount()
    {
        var n = 0;
        foreach (var _ in text.EnumerateRunes()) n++;
        return n;
    }

    private void Refresh()
    {
        if (textComponent is not null) textComponent.Text = text;
        if (placeholder is not null) placeholder.Enabled = text.Length == 0;
    }

    internal void ProcessKeyboard(InputState state, float deltaTime)
    {
        var typed = state.Typed;
        for (var t = 0; t < typed.Count; t++)
        {
            var codepoint = typed[t];
            if (!Accepts(codepoint)) continue;
            if (CharacterLimit > 0 && CodepointCount() >= CharacterLimit) continue;
            var s = new Rune(codepoint).ToString();
            var at = caret;
            SetText(text.Insert(at, s), notify: true);
            CaretPosition = at + s.Length;
        }

        if (state.WasKeyPressed(Key.Enter) || state.WasKeyPressed(Key.KpEnter) || state.WasKeyPressed(Key.Escape))
        {
            DeactivateInputField();
            return;
        }

        foreach (var key in EditKeys)
        {
            if (state.WasKeyPressed(key))
            {
                heldKey = key;
                heldFor = 0;
                nextRepeat = RepeatDelay;
                Edit(key);
            }
        }

        if (heldKey != Key.None)
        {
            if (!state.IsKeyDown(heldKey))
            {
                heldKey = Key.None;
            }
            else
            {
                heldFor += deltaTime;
                while (heldFor >= nextRepeat)
                {
                    nextRepeat += RepeatInterval;
                    Edit(heldKey);
                }
            }
        }

        UpdateScroll();
    }

    private static readonly Key[] EditKeys = { Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End };

    private void Edit(Key key)
    {
        switch (key)
        {
            case Key.Backspace when caret > 0:
                {
                    var from = PreviousBoundary(caret);
                    var at = from;
                    SetText(text.Remove(from, caret - from), notify: true);
                    CaretPosition = at;
                    break;
                }
            case Key.Delete when caret < text.Length:
                {
                    var to = NextBoundary(caret);
                    var at = caret;
                    SetText(text.Remove(caret, to - caret), notify: true);
                    CaretPosition = at;
                    break;
                }
            case Key.Left:
                CaretPosition = PreviousBoundary(caret);
                break;
            case Key.Right:
                CaretPosition = NextBoundary(caret);
                break;
            case Key.Home:
                CaretPosition = 0;
                break;
            case Key.End:
                CaretPosition = text.Length;
                break;
        }
    }

    private int PreviousBoundary(int index)
    {
        if (index <= 0) return 0;
        index--;
        if (index > 0 && char.IsLowSurrogate(text[index]) && char.IsHighSurrogate(text[index - 1])) index--;
        return index;
    }

    private int NextBoundary(int index)
    {
        if (index >= text.Length) return text.Length;
        index++;
        if (index < text.Length && char.IsLowSurrogate(text[index]) && char.IsHighSurrogate(text[index - 1])) index++;
        return index;
    }

    /// <summary>The caret's x in the text label's own coordinates (before scrolling), canvas units.</summary>
    public float CaretX()
    {
        if (textComponent is null) return 0;
        var layout = textComponent.GetLayout();
        if (layout.Lines.Count == 0) return 0;
        var line = layout.Lines[0];
        var x = line.Left;
        for (var i = line.FirstGlyph; i < line.FirstGlyph + line.GlyphCount; i++)
        {
            var g = layout.Glyphs[i];
            if (g.SourceIndex >= caret) return g.X;
            x = g.X + g.Width;
        }

        return x;
    }

    // Keeps the caret inside the visible part of the text.
    private void UpdateScroll()
    {
        if (textComponent is null || !IsAttached) return;
        if (!IsFocused)
        {
            textComponent.ScrollX = 0;
            return;
        }

        var width = textComponent.RectTransform.Size.X;
        var x = CaretX();
        var scroll = textComponent.ScrollX;
        if (x - scroll > width) scroll = x - width;
        if (x - scroll < 0) scroll = x;
        var layout = textComponent.GetLayout();
        var content = layout.Lines.Count > 0 ? layout.Lines[0].Left + layout.Lines[0].Width : 0;
        if (content - scroll < width) scroll = MathF.Max(0, content - width);
        textComponent.ScrollX = MathF.Max(0, scroll);
    }
}
