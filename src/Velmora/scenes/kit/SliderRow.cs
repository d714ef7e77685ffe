/*
 * Builds a settings row from a SliderRowDef: caption on the left, slider in the middle, formatted
 * value on the right. Moving the slider first rewrites the value label and then calls the
 * definition's OnChanged.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Scenes.Kit;

/// <summary>A settings row: a caption, a slider and the value it shows.</summary>
public sealed record SliderRowDef(string Name, string Caption, Action<float> OnChanged)
{
    public float Min { get; init; }
    public float Max { get; init; } = 1;
    /// <summary>
    /// Goes unclamped to both the slider and the label's first text, so keep it between Min and
    /// Max. With the default Format, 0.456 reads "46 %".
    /// </summary>
    public float Value { get; init; }

    /// <summary>How the value reads beside the slider (a percentage unless set).</summary>
    public Func<float, string> Format { get; init; } = v => ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Replaces whatever size the place passed to Build carries.
    /// </summary>
    public Vector2 Size { get; init; } = new(800, 84);
    public float FontSize { get; init; } = Theme.Type.Body;
}

/// <summary>The row, its child 0 "Caption", child 1 "Slider" and child 2 "Value".</summary>
public sealed record SliderRowParts(RectTransform Row, Label Caption, Slider Slider, Label Value);

public static class SliderRow
{
    private const float CaptionShare = 0.35f, ValueWidth = 140;

    public static SliderRowParts Build(Transform parent, UiPlace place, SliderRowDef def)
    {
        var row = Ui.Group(parent, def.Name, place with { Size = def.Size });
        var captionWidth = def.Size.X * CaptionShare;
        var caption = Ui.Text(row.Transform, "Caption", UiPlace.At(Edge.Left, new(captionWidth, def.Size.Y)),
            new TextDef(def.Caption) { Size = def.FontSize, Align = TextAlignment.MiddleLeft });
        var slider = UiFactory.CreateSlider(row.Transform, "Slider", def.Min, def.Max, def.Value, Theme.Control, Theme.Accent);
        // The slider gets what caption and value leave, less a margin on each side. At the default
        // width of 800 that is 800 - 280 - 140 = 380, less two Theme.Space.Edge; a much narrower
        // row would make it negative.
        var track = def.Size.X - captionWidth - ValueWidth - 2 * Theme.Space.Edge;
        UiPlace.At(Edge.Left, new(track, 24), new(captionWidth + Theme.Space.Edge, 0)).ApplyTo(slider.GetComponent<RectTransform>()!);
        var value = Ui.Text(row.Transform, "Value", UiPlace.At(Edge.Right, new(ValueWidth, def.Size.Y)),
            new TextDef(def.Format(def.Value)) { Size = def.FontSize, Colour = Theme.MutedText, Align = TextAlignment.MiddleRight });
        // Added after the slider has its starting value, so building the row does not report that
        // value through this listener.
        slider.OnValueChanged.AddListener(v =>
        {
            value.Text = def.Format(v);
            def.OnChanged(v);
        });
        return new SliderRowParts(row, caption, slider, value);
    }
}
