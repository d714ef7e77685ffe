/*
 * Builds the settings dialog and hands its live controls to a SettingsMenu component. Build sizes
 * the card from the row count, then calls Dialog.Build, whose Body callback creates the rows and
 * leaves the sliders, key caps, toggle and message label in locals. Once the dialog exists, the
 * menu is added to its panel and given those locals. The controls' callbacks all go through the
 * menu, so none of them may run before Build has assigned it. No saved setting is read here:
 * sliders start at 1 and key captions start empty.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Shell;

namespace Velmora.Scenes.Kit;

/// <summary>
/// The settings panel any scene can open (<see cref="SettingsMenu.Open"/>): a dialog named
/// "Settings" whose card holds "Title", "Rows" ("Master", "Music", "Effects" slider rows,
/// "Fullscreen", then one row per steering axis, named after the axis, with its caption "Who" and
/// the labels "LeftTurn" and "RightTurn" each before its key cap "Left" or "Right", which shows its key in child 0 "Text"), "Message", and the
/// buttons "SignOut" (shown only while signed in), "Reset" and "Done". It starts hidden.
/// </summary>
public static class SettingsPanel
{
    public const string Name = "Settings";

    /// <summary>
    /// RowSize is the size of each row and also feeds the height of the rows' container and of the
    /// card.
    /// </summary>
    private static readonly Vector2 RowSize = new(1080, 72), KeyCapSize = new(240, 72);
    private const float CardWidth = 1240;
    private static readonly Vector2 ResetSize = new(340, 96), DoneSize = new(260, 96);
    /// <summary>
    /// RowsTop is measured down from the card's top. MessageLift is measured up from its bottom, so
    /// the message covers 166 to 236 above the bottom edge, with the buttons' space beneath it.
    /// </summary>
    private const float RowsTop = 150, RowGap = 14, SectionGap = 26, MessageHeight = 70, MessageLift = 166, WhoShare = 0.3f, TurnWidth = 100;

    public static SettingsMenu Build(Transform parent)
    {
        // Declared ahead of the dialog because the button and row callbacks capture it, while the
        // component can be added only once the dialog's panel exists.
        SettingsMenu? menu = null;
        var sliders = new List<Slider>();
        var caps = new List<KeyCap>();
        Label? message = null;
        Toggle? fullscreen = null;
        // The card grows with the rows: a new steering line adds one.
        var rowCount = PlayerSettings.Volumes.Length + 1 + KeyBindings.Steering.Length;
        // Every row brings one RowGap, because the "Gap" spacer makes one child more than there
        // are rows; the last term is the spacer's own height. Three volumes, fullscreen and two
        // steering axes make 6 rows: 6 * 72 + 6 * 14 + 12 = 528.
        var rowsHeight = rowCount * RowSize.Y + rowCount * RowGap + (SectionGap - RowGap);
        var cardSize = new Vector2(CardWidth, RowsTop + rowsHeight + Theme.Space.Small + MessageLift + MessageHeight);
        var parts = Dialog.Build(parent, new DialogDef(Name)
        {
            Title = "Settings",
            CardSize = cardSize,
            Body = card =>
            {
                // Freed from any layout group on the card, so the fixed offset below the title
                // holds.
                var rows = Ui.Free(Ui.Group(card, "Rows", UiPlace.At(Edge.Top, new(RowSize.X, rowsHeight), new(0, -RowsTop)), LayoutDef.Column(RowGap, TextAlignment.UpperCenter)));
                foreach (var volume in PlayerSettings.Volumes)
                {
                    var setting = volume;
                    sliders.Add(SliderRow.Build(rows.Transform, UiPlace.Sized(RowSize), new SliderRowDef(setting.Name, setting.Caption, v => menu!.SetVolume(setting, v)) { Value = 1, Size = RowSize }).Slider);
                }

                fullscreen = ToggleRow.Build(rows.Transform, UiPlace.Sized(RowSize), new ToggleRowDef("Fullscreen", "Fullscreen (also F11)", on => menu!.SetFullscreen(on)) { Size = RowSize }).Toggle;
                // The column adds RowGap on both sides of this 12-unit spacer, so the steering
                // rows start 14 + 12 + 14 = 40 below the fullscreen row.
                Ui.Group(rows.Transform, "Gap", UiPlace.Sized(new(RowSize.X, SectionGap - RowGap)));
                foreach (var steering in KeyBindings.Steering) caps.AddRange(KeyRow(rows.Transform, steering, cap => menu!.Listen(cap)));

                message = Ui.Free(Ui.Text(card, "Message", UiPlace.At(Edge.Bottom, new(RowSize.X, MessageHeight), new(0, MessageLift)),
                    new TextDef("") { Size = Theme.Type.Caption, Colour = Theme.Gold }));
            },
            Buttons =
            [
                ("SignOut", new ButtonDef("Sign out", () => menu!.SignOut()) { Size = ResetSize }),
                ("Reset", new ButtonDef("Reset keys", () => menu!.ResetKeys()) { Size = ResetSize }),
                ("Done", new ButtonDef("Done", () => menu!.Close()) { Style = ButtonStyle.Primary, Size = DoneSize }),
            ],
        });

        // The fields are filled only after AddComponent returns, so SettingsMenu cannot use them
        // while it is being added.
        menu = parts.Panel.SceneObject.AddComponent<SettingsMenu>();
        menu.volumeSliders = [.. sliders];
        menu.fullscreenToggle = fullscreen;
        menu.keyCaps = [.. caps];
        menu.message = message;
        // Index 0 is "SignOut" in the Buttons list above; reordering that list means changing this
        // index.
        menu.signOutButton = parts.Buttons[0].SceneObject;
        return menu;
    }

    private static KeyCap[] KeyRow(Transform rows, SteeringKeys steering, Action<KeyCap> listen)
    {
        var row = Ui.Group(rows, steering.Axis, UiPlace.Sized(RowSize), LayoutDef.Row(Theme.Space.Small, TextAlignment.MiddleLeft));
        Ui.Text(row.Transform, "Who", UiPlace.Sized(new(RowSize.X * WhoShare, RowSize.Y)), new TextDef(steering.Who) { Align = TextAlignment.MiddleLeft });
        // The left cap is built first, which fixes the child order. The parts take 324 + 2 * (100
        // + 240) = 1004 of the row's 1080, leaving 76 for the four gaps.
        return [Cap(row.Transform, steering.Axis, Turn.Left, listen), Cap(row.Transform, steering.Axis, Turn.Right, listen)];
    }

    private static KeyCap Cap(Transform row, string axis, Turn turn, Action<KeyCap> listen)
    {
        // The button's callback needs the cap and the cap needs the button's label, so the
        // callback captures this variable and reads it on a press, after it has been assigned.
        KeyCap? cap = null;
        var name = turn == Turn.Left ? "Left" : "Right";
        Ui.Text(row, name + "Turn", UiPlace.Sized(new(TurnWidth, RowSize.Y)), new TextDef(turn == Turn.Left ? "left" : "right") { Size = Theme.Type.Label, Colour = Theme.MutedText, Align = TextAlignment.MiddleRight });
        var button = Ui.Button(row, name, UiPlace.Sized(KeyCapSize), new ButtonDef("", () => listen(cap!)) { Size = KeyCapSize, FontSize = Theme.Type.Body });
        cap = new KeyCap(axis, turn, button.Transform.GetChild(0)!.SceneObject.GetComponent<Label>()!);
        return cap;
    }
}
