using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;
using Velmora.Story;

namespace Velmora.Scenes.Story;

/// <summary>
/// The progress track: a slider from the start (0) to the finish (1) whose children are, in order,
/// "Fill" (unused, clear), "Bar" (the climbed part, its width set by the track), "Handle" (the line's
/// head) and "Goal" (the flag at the finish). Only the game moves it.
/// </summary>
internal static class ProgressTrack
{
    private const float Height = 14, HandleSize = 30, GoalSize = 40;

    public static readonly Vector2 Size = new(LevelTrack.BarWidth, Height);

    public static Slider Build(Transform parent, string name, UiPlace place, LevelTrack track)
    {
        var slider = UiFactory.CreateSlider(parent, name, 0, 1, 0, Theme.Control.WithAlpha(Theme.BarAlpha), Color.Clear);
        (place with { Size = Size }).ApplyTo(slider.GetComponent<RectTransform>()!);
        slider.Interactable = false;
        slider.GetComponent<Image>()!.CornerRadius = Theme.Radius.Round(Height);

        var bar = Ui.Picture(slider.Transform, "Bar", UiPlace.At(Edge.Left, new(0, Height)), new ImageDef { Colour = Theme.Accent, Corner = Theme.Radius.Round(Height) });
        bar.Transform.SetSiblingIndex(LevelTrack.BarChild);
        var handle = slider.HandleRect!;
        handle.SizeDelta = new Vector2(HandleSize);
        handle.SceneObject.GetComponent<Image>()!.Sprite = Icons.Disc;
        handle.SceneObject.GetComponent<Image>()!.CornerRadius = 0;
        Ui.Picture(slider.Transform, "Goal", UiPlace.CentredOn(Edge.Right, new(GoalSize / 2, GoalSize / 2), new(GoalSize, GoalSize)), new ImageDef { Sprite = StoryIcons.Flag });
        slider.OnValueChanged.AddListener(track.TailUIChanger);
        return slider;
    }
}
