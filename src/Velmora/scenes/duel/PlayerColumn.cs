using System.Numerics;
using Velmora.Content;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;

namespace Velmora.Scenes.Duel;

/// <summary>
/// One player's column of the customisation panel, top to bottom: "Caption" with the "Name" field
/// beside it, the "Preview" stage (effect particles behind the line, the head at its end), then a
/// titled grid for each kind of look — "Colours", "Heads", "Effects" — and the rings that frame
/// the current choices ("ColourChosen", "HeadChosen", "EffectChosen"), which the match controller moves.
/// </summary>
internal static class PlayerColumn
{
    public static readonly Vector2 Size = new(870, 850);
    private static readonly Vector2 CaptionSize = new(280, 68), NameSize = new(520, 68);
    private static readonly Vector2 StageSize = new(810, 100), PreviewShift = new(180, 0);
    private static readonly Vector2 HeadSize = new(56), SectionTitleSize = new(400, 40);
    private const float Spacing = 8, TopInset = 20;
    private const int SwatchColumns = 9;
    private const float SwatchSize = 64, SwatchSpacing = 20, CellSize = 72, CellSpacing = 12, MarkerMargin = 16;

    public sealed record Parts(
        Label Caption, InputField Name, Image Line, SceneObject EffectPreviews,
        SceneObject Colours, SceneObject Heads, SceneObject Effects,
        RectTransform ColourMarker, RectTransform HeadMarker, RectTransform EffectMarker,
        Button[] ShopColours, Button[] ShopHeads, Button[] ShopEffects);

    public static Parts Build(Transform columns, GameManager gm, CustomPanel custom, int player)
    {
        var first = player == 1;
        var inset = Theme.Space.Inset;
        var column = Ui.Picture(columns, $"Player{player}", UiPlace.Sized(Size), new ImageDef { Colour = Theme.Surface, Corner = Theme.Radius.Column });
        LayoutDef.Column(Spacing).AddTo(column.SceneObject).Padding = new UiPadding(inset, inset, TopInset, 0);
        var c = column.Transform;

        var caption = Ui.Text(c, "Caption", UiPlace.Sized(CaptionSize),
            new TextDef(first ? "PLAYER 1" : gm.vsComputer ? "COMPUTER" : "PLAYER 2") { Size = Theme.Type.ColumnTitle, Bold = true, Align = TextAlignment.MiddleLeft });
        var input = UiFactory.CreateInputField(c, "Name", "Type a name…", Theme.Type.Input, Theme.Background, Theme.Text);
        input.CharacterLimit = CustomPanel.MaxNameLength;
        UiPlace.At(Edge.TopRight, NameSize, new(-inset, -TopInset)).ApplyTo(Ui.Free(input).GetComponent<RectTransform>()!);
        input.OnEndEdit.AddListener(first ? custom.InputName : custom.InputName2);
        // The computer's name is not the players' to change.
        if (!first && gm.vsComputer) input.Interactable = false;

        var preview = LinePreview.Build(c, StageSize, PreviewShift, HeadSize);
        var (effects, line) = (preview.Effects, preview.Line);

        var colours = Section(c, "ColourTitle", new IconGridDef("Colours", Cosmetics.Colours, i => custom.Choose(CosmeticKind.Colour, player, i))
        {
            Columns = SwatchColumns,
            CellSize = SwatchSize,
            Spacing = SwatchSpacing,
            CellSprite = Icons.Disc,
            IconName = null,
            CellColour = i => gm.colors[i],
        });
        foreach (var swatch in colours.Cells) swatch.SceneObject.AddComponent<CutomiseButton>();
        var heads = Section(c, "HeadTitle", new IconGridDef("Heads", Cosmetics.Heads, i => custom.Choose(CosmeticKind.Head, player, i)) { IconName = "Shape" });
        var effectButtons = Section(c, "EffectTitle", new IconGridDef("Effects", Cosmetics.Effects, i => custom.Choose(CosmeticKind.Effect, player, i)));

        return new Parts(caption, input, line, effects.SceneObject, colours.Grid.SceneObject, heads.Grid.SceneObject, effectButtons.Grid.SceneObject,
            Marker(c, "ColourChosen", SwatchSize, Icons.RingLarge), Marker(c, "HeadChosen", CellSize, Icons.SquareRing), Marker(c, "EffectChosen", CellSize, Icons.SquareRing),
            colours.ShopCells, heads.ShopCells, effectButtons.ShopCells);
    }

    /// <summary>A kind's title (its text at the bottom of its box, so the box's top is the gap above it) and its grid.</summary>
    private static IconGridParts Section(Transform column, string titleName, IconGridDef grid)
    {
        Ui.Text(column, titleName, UiPlace.Sized(SectionTitleSize), new TextDef(grid.Set.Title) { Size = Theme.Type.Label, Colour = Theme.MutedText, Align = TextAlignment.LowerLeft });
        return IconGrid.Build(column, grid with { Width = StageSize.X });
    }

    /// <summary>A hidden ring, kept out of the layout, that frames the chosen cell of a grid.</summary>
    internal static RectTransform Marker(Transform column, string name, float itemSize, Engine.Rendering.Sprite ring)
    {
        var size = itemSize + MarkerMargin;
        var marker = Ui.Free(Ui.Picture(column, name, UiPlace.At(Edge.TopLeft, new(size, size)), new ImageDef { Sprite = ring }));
        marker.SceneObject.SetActive(false);
        return marker.RectTransform;
    }
}
