using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Scenes.Kit;

/// <summary>
/// "Preview": a stage holding a line as the customisation screens show it — child 0 "Effects" (one
/// hidden picture per trail effect after "none", in the catalogue's order), then "Line" with its
/// "Head" at the end.
/// </summary>
public sealed record LinePreviewParts(Image Stage, RectTransform Effects, Image Line);

public static class LinePreview
{
    public static readonly Vector2 Size = new(DuelArt.PreviewWidth, DuelArt.PreviewHeight);

    /// <param name="shift">how far the line sits from the stage's left edge</param>
    public static LinePreviewParts Build(Transform parent, Vector2 stageSize, Vector2 shift, Vector2 headSize)
    {
        var stage = Ui.Picture(parent, "Preview", UiPlace.Sized(stageSize), new ImageDef { Colour = Theme.Scrim(Theme.StageAlpha), Corner = Theme.Radius.Stage });
        var place = UiPlace.At(Edge.Left, Size, shift);
        var effects = Ui.Group(stage.Transform, "Effects", place);
        var effectSet = Cosmetics.Effects;
        for (var i = 1; i < effectSet.Count; i++)
            Ui.Hidden(Ui.Picture(effects.Transform, effectSet.Names[i], UiPlace.Fill(), new ImageDef { Sprite = DuelArt.EffectPreview(i) }));
        var line = Ui.Picture(stage.Transform, "Line", place, new ImageDef { Sprite = DuelArt.LinePreview });
        Ui.Picture(line.Transform, "Head", UiPlace.CentredOn(Edge.BottomLeft, DuelArt.WavePoint(DuelArt.PreviewHeadX), headSize), new ImageDef { Sprite = HeadShapes.Sprites[0] });
        return new LinePreviewParts(stage, effects, line);
    }
}
