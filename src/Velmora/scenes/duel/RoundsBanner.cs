using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;

namespace Velmora.Scenes.Duel;

/// <summary>"RoundsText": the plate that announces the round count between the arena choice and the countdown.</summary>
internal static class RoundsBanner
{
    private static readonly Vector2 PlateSize = new(820, 230), Lift = new(0, 40);
    private static readonly UiPadding LabelInset = new(30, 30, 20, 60), SubInset = new(30, 30, 170, 18);

    public static SceneObject Build(Transform canvas)
    {
        var plate = Ui.Picture(canvas, "RoundsText", UiPlace.Centre(PlateSize, Lift), new ImageDef { Colour = Theme.Surface, Corner = Theme.Radius.Plate });
        // Written by the rounds dropdown; until then it names the default.
        Ui.Text(plate.Transform, "Label", UiPlace.Fill(LabelInset), new TextDef("Rounds : 3") { Size = Theme.Type.Announcement, Colour = Theme.Gold, Bold = true });
        Ui.Text(plate.Transform, "Sub", UiPlace.Fill(SubInset), new TextDef("first to reach it wins the match") { Size = Theme.Type.Caption, Colour = Theme.MutedText });
        plate.SceneObject.SetActive(false);
        return plate.SceneObject;
    }
}
