/*
 * Builds the rating dialog and attaches the RateUs behaviour that answers its two buttons, then
 * returns the panel for the caller to show.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Scenes.Kit;

namespace Velmora.Scenes.Duel;

/// <summary>"RateUsPanel": asks for a rating on the store; "Yes" and "No" on its card.</summary>
internal static class RatePromptPanel
{
    private static readonly Vector2 ButtonSize = new(360, 100);

    public static SceneObject Build(Transform canvas)
    {
        // Breaks a circle: the buttons need the behaviour, which can only be added to the panel
        // the dialog creates. The lambdas read the variable when pressed, by which time it has
        // been assigned.
        RateUs? rate = null;
        var dialog = Dialog.Build(canvas, new DialogDef("RateUsPanel")
        {
            Title = "Enjoying Velmora?",
            Message = "A rating helps a small game a lot.\nWould you rate us on the store?",
            Buttons =
            [
                ("Yes", new ButtonDef("Rate now", () => rate!.YesBTN()) { Style = ButtonStyle.Reward, Size = ButtonSize }),
                ("No", new ButtonDef("Not now", () => rate!.NoBTN()) { Size = ButtonSize }),
            ],
        });
        rate = dialog.Panel.SceneObject.AddComponent<RateUs>();
        return dialog.Panel.SceneObject;
    }
}
