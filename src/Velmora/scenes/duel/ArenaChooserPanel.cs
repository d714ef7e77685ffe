/*
 * Builds the arena page from the Cosmetics.Arenas set, so an arena added there gets a card here
 * without further work. Each card passes its index in the set to ArenasPanel.Play, and Back calls
 * Close on the same behaviour. Build returns the page with the buttons of the arenas that are not
 * free.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;

namespace Velmora.Scenes.Duel;

/// <summary>
/// "ArenasPanel": a page over the arena, top to bottom: the title, a row of arena cards
/// ("Arenas", one card per arena, named after it: "Picture", the "Lock" when it is the shop's,
/// "Name") and "Back".
/// </summary>
internal static class ArenaChooserPanel
{
    private static readonly Vector2 TitleSize = new(1200, 80), CardSize = new(330, 270), PictureSize = new(DuelArt.CardWidth, DuelArt.CardHeight);
    private static readonly Vector2 NameSize = new(310, 64), BackSize = new(300, 90);
    private const float StackGap = 105, CardGap = 30, CardTop = 8, NameGap = 14, LockIconSize = 67.5f;

    /// <summary>The chooser and its shop arenas' cards in flag order.</summary>
    public sealed record Parts(SceneObject Panel, Button[] ShopArenas);

    public static Parts Build(Transform canvas, ArenasPanel chooser)
    {
        var page = Page.Build(canvas, new PageDef("ArenasPanel") { BackdropAlpha = Theme.PageScrim });
        LayoutDef.Column(StackGap, TextAlignment.MiddleCenter).AddTo(page.Page.SceneObject);
        var t = page.Page.Transform;
        Ui.Text(t, "Title", UiPlace.Sized(TitleSize), new TextDef("CHOOSE AN ARENA") { Size = Theme.Type.ScreenTitle, Bold = true });

        var set = Cosmetics.Arenas;
        // Cards plus the gaps between them: three arenas would need 3 * 330 + 2 * 30 = 1050.
        var width = set.Count * CardSize.X + (set.Count - 1) * CardGap;
        var shopCards = new List<Button>();
        var cards = Ui.Group(t, "Arenas", UiPlace.Sized(new(width, CardSize.Y)), LayoutDef.Row(CardGap));
        for (var i = 0; i < set.Count; i++)
        {
            // A for loop shares one variable among its closures, so without this copy every card
            // would pass set.Count to Play.
            var index = i;
            var card = Ui.PictureButton(cards.Transform, set.Names[i], UiPlace.Sized(CardSize), new ImageDef { Colour = Theme.Control, Corner = Theme.Radius.Tile }, () => chooser.Play(index));
            // The card lays out its own children in a column, so the picture must be added before
            // the name to stand above it.
            LayoutDef.Column(NameGap, TextAlignment.UpperCenter).AddTo(card.SceneObject).Padding = new UiPadding(0, 0, CardTop, 0);
            Ui.Picture(card.Transform, "Picture", UiPlace.Sized(PictureSize), new ImageDef { Sprite = set.Icon(i) });
            if (!set.IsFree(i))
            {
                LockOverlay.Build(card.Transform, new LockDef { IconSize = LockIconSize });
                // Positions here skip the free arenas and so differ from arena indices: if only
                // arena 0 is free, arena 1 is ShopArenas[0].
                shopCards.Add(card);
            }

            Ui.Text(card.Transform, "Name", UiPlace.Sized(NameSize), new TextDef(set.Names[i]) { Size = Theme.Type.CardName, Bold = true });
        }

        Ui.Button(t, "Back", UiPlace.Sized(BackSize), new ButtonDef("Back", chooser.Close) { FontSize = Theme.Type.Body });
        return new Parts(page.Page.SceneObject, shopCards.ToArray());
    }
}
