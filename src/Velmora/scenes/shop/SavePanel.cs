/*
 * Builds the hidden cloud-save prompt and gives it to the SaveManager, which also receives the
 * answers from "Yes" and "No". A full-screen scrim is the parent of both the question dialog and
 * the saving card, so either can be shown over the same shield.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Online;
using Velmora.Scenes.Kit;

namespace Velmora.Scenes.Shop;

/// <summary>
/// "SavePanel": asked on the way out of the shop. Child 0 "SaveInfo" holds the question with "Yes"
/// and "No"; child 1 "SatateInfo" the saving state, its child 1 "State" the label that ends "saved".
/// </summary>
internal static class SavePanel
{
    /// <summary>
    /// In the 320-high state card the title covers 50 to 140 from the top and the label 160 to 250.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(300, 100), StateCard = new(760, 320), StateTitle = new(680, 90), StateLabel = new(680, 90);
    private const float StateTitleTop = 50, StateLabelTop = 160;

    public static void Build(Transform canvas, SaveManager save)
    {
        // Takes clicks so that presses outside the cards do not reach the shop beneath.
        var panel = Ui.Picture(canvas, "SavePanel", UiPlace.Fill(), new ImageDef { Colour = Theme.Scrim(Theme.PromptScrim), TakesClicks = true });
        // Its own scrim is transparent because the parent already dims the screen, and it starts
        // visible because the parent is what hides it. It must be built before the state card to
        // be child 0.
        Dialog.Build(panel.Transform, new DialogDef("SaveInfo")
        {
            Title = "Save to the cloud?",
            Message = "Keep a copy of your coins and items in your account before you leave the shop.",
            ScrimAlpha = 0,
            StartsHidden = false,
            Buttons =
            [
                ("Yes", new ButtonDef("Yes", save.SaveData_Yes) { Style = ButtonStyle.Primary, Size = ButtonSize }),
                ("No", new ButtonDef("No", save.SaveData_No) { Size = ButtonSize }),
            ],
        });

        var state = Ui.Picture(panel.Transform, "SatateInfo", UiPlace.Centre(StateCard), new ImageDef { Colour = Theme.Surface, Corner = Theme.Radius.Card });
        Ui.Text(state.Transform, "Title", UiPlace.At(Edge.Top, StateTitle, new(0, -StateTitleTop)), new TextDef("Cloud save") { Size = Theme.Type.DialogTitle, Bold = true });
        Ui.Text(state.Transform, "State", UiPlace.At(Edge.Top, StateLabel, new(0, -StateLabelTop)), new TextDef("saving...") { Size = Theme.Type.Heading, Colour = Theme.MutedText });
        // Hidden separately from the panel, so activating the panel shows the question alone.
        state.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(false);

        save.SavePanel = panel.SceneObject;
    }
}
