/*
 * Builds the settings dialog and hands its controls back in Parts, so that other code can reach
 * them. The switches and look buttons pass their input straight to StoryModeSettings; nothing is
 * stored here. Build fills its locals from inside the dialog's Body callback, and Close plays a
 * sound and hides the panel.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;
using Velmora.Shell;
using Velmora.Story;

namespace Velmora.Scenes.Story;

/// <summary>
/// "Settings_Panel": the switches "Sound", "HideSteering" and "ShowTime" (each row's "Toggle"),
/// the two looks of the steering pads ("Looks/Look1", "Looks/Look2": child 0 the pad, child 1 the
/// mark of the chosen one) and "Close".
/// </summary>
internal static class StorySettingsPanel
{
    private static readonly Vector2 CardSize = new(960, 720), RowSize = new(800, 84), LooksSize = new(800, 110), LookSize = new(110), PadSize = new(80), CloseSize = new(300, 96);
    private const float RowsTop = 150, Gap = 12;

    public sealed record Parts(SceneObject Panel, Toggle Sound, Toggle HideSteering, Toggle ShowTime, Button Look1, Button Look2);

    public static Parts Build(Transform canvas, StoryModeSettings settings)
    {
        // Declared ahead of the dialog because the callbacks below capture them. Body assigns the
        // controls, and it must have run before Dialog.Build returns, as the Parts record takes
        // them as non-null.
        SceneObject? panel = null;
        Toggle? sound = null, hide = null, time = null;
        Button? look1 = null, look2 = null;
        var dialog = Dialog.Build(canvas, new DialogDef("Settings_Panel")
        {
            Title = "SETTINGS",
            CardSize = CardSize,
            Body = card =>
            {
                // The group takes the card's height below the title, 720 - 150 = 570; three rows,
                // the looks and three gaps need 3 * 84 + 110 + 3 * 12 = 398.
                var rows = Ui.Free(Ui.Group(card, "Rows", UiPlace.At(Edge.Top, new(RowSize.X, CardSize.Y - RowsTop), new(0, -RowsTop)), LayoutDef.Column(Gap, TextAlignment.UpperCenter)));
                var r = rows.Transform;
                sound = ToggleRow.Build(r, UiPlace.Sized(RowSize), new ToggleRowDef("Sound", "Sound", settings.SoundToggle) { IsOn = true }).Toggle;
                hide = ToggleRow.Build(r, UiPlace.Sized(RowSize), new ToggleRowDef("HideSteering", "Hide the steering pads", settings.ControllerToggle)).Toggle;
                time = ToggleRow.Build(r, UiPlace.Sized(RowSize), new ToggleRowDef("ShowTime", "Show the run time", settings.TimerToggle) { IsOn = true }).Toggle;
                var looks = Ui.Group(r, "Looks", UiPlace.Sized(LooksSize), LayoutDef.Row(Gap * 2, TextAlignment.MiddleLeft));
                // The caption takes what the two looks and their gaps leave: 800 - 2 * (110 + 24)
                // = 532.
                Ui.Text(looks.Transform, "Caption", UiPlace.Sized(new(RowSize.X - 2 * (LookSize.X + Gap * 2), LooksSize.Y)), new TextDef("Steering pads") { Align = TextAlignment.MiddleLeft });
                // The argument matches the look's position, 0 or 1, and the first starts out
                // marked.
                look1 = Look(looks.Transform, "Look1", StoryIcons.PadRound, () => settings.ControllerButton(0), chosen: true);
                look2 = Look(looks.Transform, "Look2", StoryIcons.PadSquare, () => settings.ControllerButton(1), chosen: false);
            },
            Buttons = [("Close", new ButtonDef("Close", () => Close(panel)) { Size = CloseSize })],
        });
        // The Close button's lambda captures the variable, not its value, so it sees the panel set
        // here when it is clicked later.
        panel = dialog.Panel.SceneObject;
        return new Parts(panel, sound!, hide!, time!, look1!, look2!);
    }

    private static void Close(SceneObject? panel)
    {
        // Without an audio manager the panel still closes, only silently.
        AudioManager.Instance?.Play("Close");
        panel?.SetActive(false);
    }

    /// <summary>
    /// Pad is added before Mark to keep them at children 0 and 1. A click only runs onClick; the
    /// mark is set here once, for the starting state.
    /// </summary>
    private static Button Look(Transform row, string name, Sprite pad, Action onClick, bool chosen)
    {
        var button = Ui.PictureButton(row, name, UiPlace.Sized(LookSize), new ImageDef { Colour = Theme.Control, Corner = Theme.Radius.Cell }, onClick);
        Ui.Picture(button.Transform, "Pad", UiPlace.Centre(PadSize), new ImageDef { Colour = Theme.Text.WithAlpha(Theme.GhostIconAlpha), Sprite = pad });
        var mark = Ui.Picture(button.Transform, "Mark", UiPlace.Fill(), new ImageDef { Colour = Theme.Accent, Sprite = Icons.SquareRing });
        mark.SceneObject.SetActive(chosen);
        return button;
    }
}
