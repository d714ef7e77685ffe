using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Scenes.Kit;

/// <summary>A band across the top of the screen that holds names, scores, balances and a way home.</summary>
public sealed record TopBarDef
{
    public string Name { get; init; } = "TopBar";
    public float Height { get; init; } = 84;
    public float Alpha { get; init; } = Theme.BarAlpha;

    /// <summary>How far the outer slots keep from the screen's sides.</summary>
    public float Inset { get; init; } = Theme.Space.Edge;
}

/// <summary>
/// The band "TopBar" (decorative: presses go through to the arena's controls), and where things go
/// in it: a slot at the start, middle or end, vertically centred in the band.
/// </summary>
public sealed record TopBarParts(Image Bar, TopBarDef Def)
{
    public UiPlace Slot(Edge side, Vector2 size, float lift = 0)
    {
        var edge = side switch { Edge.Left => Edge.TopLeft, Edge.Right => Edge.TopRight, _ => Edge.Top };
        var x = side switch { Edge.Left => Def.Inset, Edge.Right => -Def.Inset, _ => 0 };
        return UiPlace.At(edge, size, new Vector2(x, -(Def.Height - size.Y) / 2 + lift));
    }
}

public static class TopBar
{
    /// <summary>Builds the band in <paramref name="parent"/>; the slots' contents go beside it in the same parent.</summary>
    public static TopBarParts Build(Transform parent, TopBarDef def)
    {
        var bar = Ui.Picture(parent, def.Name, UiPlace.Band(Edge.Top, def.Height), new ImageDef { Colour = Theme.Scrim(def.Alpha) });
        return new TopBarParts(bar, def);
    }
}
