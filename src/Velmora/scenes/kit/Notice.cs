using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Scenes.Kit;

/// <summary>A short line on a small plate at one edge of the screen, hidden until something shows it.</summary>
public sealed record NoticeDef(string Name, string Text, Edge Edge)
{
    public Vector2 Size { get; init; } = new(460, 48);

    /// <summary>From the edge inwards, canvas units (y up).</summary>
    public Vector2 Offset { get; init; }

    public float FontSize { get; init; } = Theme.Type.Hint;
}

/// <summary>The root (always shown, so a behaviour on it keeps running), its hidden child 0 "Plate", and the plate's child 0 "Text".</summary>
public sealed record NoticeParts(RectTransform Root, Image Plate, Label Text);

/// <summary>Unobtrusive: small, muted, and it lets presses through to whatever lies beneath.</summary>
public static class Notice
{
    public static NoticeParts Build(Transform parent, NoticeDef def)
    {
        var root = Ui.Group(parent, def.Name, UiPlace.At(def.Edge, def.Size, def.Offset));
        var plate = Ui.Hidden(Ui.Picture(root.Transform, "Plate", UiPlace.Fill(), new ImageDef { Colour = Theme.Scrim(Theme.BarAlpha), Corner = Theme.Radius.Round(def.Size.Y) }));
        var text = Ui.Text(plate.Transform, "Text", UiPlace.Fill(), new TextDef(def.Text) { Size = def.FontSize, Colour = Theme.Gold, Wrap = false });
        return new NoticeParts(root, plate, text);
    }
}
