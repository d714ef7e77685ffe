using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Scenes.Duel;
using Velmora.Scenes.Kit;
using Velmora.Story;

namespace Velmora.Scenes.Story;

/// <summary>
/// "CustomPanel": the page where the player dresses the story line — a card ("Card") holding the
/// "Preview" stage (effect previews behind the line, its head at the end), the "Colours", "Heads"
/// and "Effects" grids under their titles with the rings that frame the choices ("ColourChosen",
/// "HeadChosen", "EffectChosen"), and "Done", which closes the page. A shop item not owned shows its
/// padlock, cannot be chosen, and its padlock opens the buy panel.
/// </summary>
internal static class StoryCustomisationPanel
{
    private static readonly Vector2 CardSize = new(1000, 820), StageSize = new(900, 110), PreviewShift = new(230, 0);
    private static readonly Vector2 HeadSize = new(56), SectionTitleSize = new(900, 44), DoneSize = new(360, 96);
    private const float CardTop = 120, Spacing = 10, Inset = 40, SwatchSize = 64, SwatchSpacing = 22, CellSize = 72;
    private const int SwatchColumns = 10, CellColumns = 10;

    public sealed record Parts(SceneObject Panel, Image Line, SceneObject EffectPreviews, SceneObject Heads, SceneObject Effects,
        Button[] ShopColours, Button[] ShopHeads, Button[] ShopEffects);

    public static Parts Build(Transform canvas, StoryModeManager manager)
    {
        var page = Page.Build(canvas, new PageDef("CustomPanel") { Title = "DRESS YOUR LINE", TitleSize = Theme.Type.PanelTitle });
        var custom = page.Page.SceneObject.AddComponent<StoryModeCustomPanel>();
        var card = Ui.Picture(page.Page.Transform, "Card", UiPlace.At(Edge.Top, CardSize, new(0, -CardTop)), new ImageDef { Colour = Theme.Surface, Corner = Theme.Radius.Column });
        LayoutDef.Column(Spacing, TextAlignment.UpperCenter).AddTo(card.SceneObject).Padding = new UiPadding(Inset, Inset, Inset, 0);
        var c = card.Transform;

        var preview = LinePreview.Build(c, StageSize, PreviewShift, HeadSize);
        var (effects, line) = (preview.Effects, preview.Line);

        // The shop's entries carry locks; the ownership manager shows them where not owned.
        var colours = Section(c, "ColourTitle", new IconGridDef("Colours", Cosmetics.Colours, custom.colorChanger)
        {
            Columns = SwatchColumns,
            CellSize = SwatchSize,
            Spacing = SwatchSpacing,
            CellSprite = Icons.Disc,
            IconName = null,
            CellColour = i => manager.colors[i],
        });
        var heads = Section(c, "HeadTitle", new IconGridDef("Heads", Cosmetics.Heads, custom.HeadChange) { IconName = "Shape", Columns = CellColumns });
        var effectButtons = Section(c, "EffectTitle", new IconGridDef("Effects", Cosmetics.Effects, custom.EffectChange) { Columns = CellColumns });

        custom.colourHolder = colours.Grid.SceneObject;
        custom.colourMarker = PlayerColumn.Marker(c, "ColourChosen", SwatchSize, Icons.RingLarge);
        custom.headMarker = PlayerColumn.Marker(c, "HeadChosen", CellSize, Icons.SquareRing);
        custom.effectMarker = PlayerColumn.Marker(c, "EffectChosen", CellSize, Icons.SquareRing);

        Ui.Button(page.Page.Transform, "Done", UiPlace.At(Edge.Bottom, DoneSize, new(0, Theme.Space.Edge)),
            new ButtonDef("Done", () => manager.ActiveCustomPanel(false)) { Style = ButtonStyle.Primary, Size = DoneSize, FontSize = Theme.Type.ButtonLarge });
        return new Parts(page.Page.SceneObject, line, effects.SceneObject, heads.Grid.SceneObject, effectButtons.Grid.SceneObject,
            colours.ShopCells, heads.ShopCells, effectButtons.ShopCells);
    }

    private static IconGridParts Section(Transform card, string titleName, IconGridDef grid)
    {
        Ui.Text(card, titleName, UiPlace.Sized(SectionTitleSize), new TextDef(grid.Set.Title) { Size = Theme.Type.Label, Colour = Theme.MutedText, Align = TextAlignment.LowerLeft });
        return IconGrid.Build(card, grid with { Width = StageSize.X });
    }
}
