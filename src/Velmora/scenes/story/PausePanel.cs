/*
 * Builds the page shown while a story run is paused. Build stacks the star row, the progress
 * slider and a column of buttons, and returns the panel, stars and slider for the caller to
 * update. The buttons only forward to the pause, manager and level objects or to the settings
 * callback, so no pause state is kept here.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;
using Velmora.Story;

namespace Velmora.Scenes.Story;

/// <summary>
/// "Pause_Panel": the line stands behind it. The title, the level's collected "Stars" (lit in
/// "Stars/Marks"), its progress "Track", and a column of "Resume", "Restart", "Levels", "Settings"
/// and "Home".
/// </summary>
internal static class PausePanel
{
    /// <summary>
    /// The five buttons need 5 × 96 + 4 × 16 = 544 of the column's 560 height; a sixth would not
    /// fit.
    /// </summary>
    private static readonly Vector2 StarsSize = new(300, 80), ColumnSize = new(520, 560), ButtonSize = new(480, 96);
    private const float StarsTop = 120, TrackTop = 228, ColumnTop = 290, StarSize = 70, StarGap = 14, Gap = 16;

    public sealed record Parts(SceneObject Panel, SceneObject Stars, Slider Track);

    public static Parts Build(Transform canvas, StoryModeManager manager, StoryModeLevels levels, StoryModePause pause, LevelTrack track, Action openSettings)
    {
        // The panel's name comes from StoryModePause's own constant, so the two can't drift apart.
        var page = Page.Build(canvas, new PageDef(StoryModePause.PausePanel) { Title = "PAUSED", BackdropAlpha = Theme.ResultScrim });
        var t = page.Page.Transform;
        // This is the inner "Marks" object, not the row around it.
        var stars = StoryUi.StarRow(t, "Stars", UiPlace.At(Edge.Top, StarsSize, new(0, -StarsTop)), StarSize, StarGap);
        var slider = ProgressTrack.Build(t, "Track", UiPlace.At(Edge.Top, ProgressTrack.Size, new(0, -TrackTop)), track);

        var column = Ui.Group(t, "Buttons", UiPlace.At(Edge.Top, ColumnSize, new(0, -ColumnTop)), LayoutDef.Column(Gap, TextAlignment.UpperCenter));
        var c = column.Transform;
        Ui.Button(c, "Resume", UiPlace.Sized(ButtonSize), new ButtonDef("Resume", pause.Resume) { Style = ButtonStyle.Primary, Size = ButtonSize });
        Ui.Button(c, "Restart", UiPlace.Sized(ButtonSize), new ButtonDef("Restart", manager.Replay) { Size = ButtonSize });
        Ui.Button(c, "Levels", UiPlace.Sized(ButtonSize), new ButtonDef("Levels", levels.OpenLevelsPanel) { Size = ButtonSize });
        Ui.Button(c, "Settings", UiPlace.Sized(ButtonSize), new ButtonDef("Settings", openSettings) { Size = ButtonSize });
        Ui.Button(c, "Home", UiPlace.Sized(ButtonSize), new ButtonDef("Home", () => manager.LoadScene(BuildList.Home)) { Size = ButtonSize });
        return new Parts(page.Page.SceneObject, stars, slider);
    }
}
