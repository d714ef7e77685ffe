/*
 * Builds a settings row from a ToggleRowDef: a caption filling the row's width up to a square
 * toggle held at the right edge. Later changes of the toggle go straight to the definition's
 * OnChanged.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Scenes.Kit;

/// <summary>A settings row: a caption on the left, a switch on the right.</summary>
public sealed record ToggleRowDef(string Name, string Caption, Action<bool> OnChanged)
{
    public bool IsOn { get; init; }
    public Vector2 Size { get; init; } = new(800, 84);
    public float FontSize { get; init; } = Theme.Type.Body;
}

/// <summary>The row, its child 0 "Caption" and child 1 the toggle (named after the row's "Toggle").</summary>
public sealed record ToggleRowParts(RectTransform Row, Label Caption, Toggle Toggle);

public static class ToggleRow
{
    /// <summary>
    /// Sets the toggle's size and also the space the caption leaves for it, so the two cannot
    /// overlap when it changes.
    /// </summary>
    private const float BoxSize = 64;

    public static ToggleRowParts Build(Transform parent, UiPlace place, ToggleRowDef def)
    {
        var row = Ui.Group(parent, def.Name, place with { Size = def.Size });
        var caption = Ui.Text(row.Transform, "Caption", UiPlace.FillBetween(Vector2.Zero, Vector2.One, new UiPadding(0, BoxSize + Theme.Space.Edge, 0, 0)),
            new TextDef(def.Caption) { Size = def.FontSize, Align = TextAlignment.MiddleLeft });
        // The toggle's own caption is empty because the row has a separate label.
        var toggle = UiFactory.CreateToggle(row.Transform, "Toggle", "", def.IsOn, Theme.Control, Theme.Green, def.FontSize);
        UiPlace.At(Edge.Right, new(BoxSize, BoxSize)).ApplyTo(toggle.GetComponent<RectTransform>()!);
        // Attached after IsOn has been applied, so the starting state is not reported through it.
        toggle.OnValueChanged.AddListener(def.OnChanged);
        return new ToggleRowParts(row, caption, toggle);
    }
}
