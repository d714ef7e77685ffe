using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;

namespace Velmora.Scenes.Shop;

/// <summary>One way to earn coins: what it is, what it pays, and its button.</summary>
public sealed record SourceRowDef(string Name, string Title, string About, ButtonDef Action)
{
    /// <summary>The mark shown once the row has paid (the follow rows); none for rows that pay again and again.</summary>
    public string? Done { get; init; }

    public Vector2 Size { get; init; } = new(980, 124);
}

/// <summary>
/// A plate named after the row; its children in order: 0 "Title", 1 "About", then 2 "Done" (hidden)
/// when the row has one, and last "Action", the button.
/// </summary>
internal static class SourceRow
{
    private const float Inset = 36, TitleHeight = 48, AboutHeight = 40, LineGap = 4;
    private static readonly Vector2 ActionSize = new(250, 80), DoneSize = new(250, 80);

    public static (SceneObject Row, Button Action) Build(Transform parent, SourceRowDef def)
    {
        var row = Ui.Picture(parent, def.Name, UiPlace.Sized(def.Size), new ImageDef { Colour = Theme.Scrim(Theme.StageAlpha), Corner = Theme.Radius.Tile });
        var t = row.Transform;
        var textWidth = def.Size.X - 2 * Inset - ActionSize.X - Theme.Space.Inset;
        var top = (def.Size.Y - TitleHeight - AboutHeight - LineGap) / 2;
        Ui.Text(t, "Title", UiPlace.At(Edge.TopLeft, new(textWidth, TitleHeight), new(Inset, -top)),
            new TextDef(def.Title) { Size = Theme.Type.Body, Bold = true, Align = TextAlignment.MiddleLeft });
        Ui.Text(t, "About", UiPlace.At(Edge.TopLeft, new(textWidth, AboutHeight), new(Inset, -(top + TitleHeight + LineGap))),
            new TextDef(def.About) { Size = Theme.Type.Label, Colour = Theme.MutedText, Align = TextAlignment.MiddleLeft });
        if (def.Done is not null)
            Ui.Hidden(Ui.Text(t, "Done", UiPlace.At(Edge.Right, DoneSize, new(-Inset, 0)),
                new TextDef(def.Done) { Size = Theme.Type.Body, Bold = true, Colour = Theme.Green }));
        var action = Ui.Button(t, "Action", UiPlace.At(Edge.Right, ActionSize, new(-Inset, 0)), def.Action with { Size = ActionSize });
        return (row.SceneObject, action);
    }
}
