using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Scenes.Kit;

/// <summary>A grid of square choice buttons, one per entry of a cosmetic set, in the set's order.</summary>
public sealed record IconGridDef(string Name, CosmeticSet Set, Action<int> OnPick)
{
    public int Columns { get; init; } = 8;
    public float CellSize { get; init; } = 72;
    public float Spacing { get; init; } = 12;

    /// <summary>Each cell's face; a swatch grid gives every cell its own colour and the disc shape.</summary>
    public Func<int, Color> CellColour { get; init; } = _ => Theme.Control;

    public Sprite? CellSprite { get; init; }
    public float CellCorner { get; init; } = Theme.Radius.Cell;

    /// <summary>The name of each cell's icon image (its child 0), or null for cells that are their own picture.</summary>
    public string? IconName { get; init; } = "Icon";

    public Color IconColour { get; init; } = Theme.Text;

    /// <summary>Entries from here on are the shop's and carry a lock; the set's own free count unless set.</summary>
    public int? LockFrom { get; init; }

    /// <summary>The grid's width (its rows are centred in it); it is as tall as its rows.</summary>
    public float Width { get; init; } = 810;
}

/// <summary>The grid and, by entry, its buttons, their icons (child 0 when there is one) and their locks (the last child).</summary>
public sealed record IconGridParts(RectTransform Grid, Button[] Cells, Image?[] Icons, LockParts?[] Locks)
{
    /// <summary>The cells that carry a lock (the shop's items), in the set's order: what the ownership locks take.</summary>
    public Button[] ShopCells => Cells.Where((_, i) => Locks[i] is not null).ToArray();
}

public static class IconGrid
{
    public static IconGridParts Build(Transform parent, IconGridDef def)
    {
        var set = def.Set;
        var cell = new Vector2(def.CellSize);
        var rows = (set.Count + def.Columns - 1) / def.Columns;
        var height = rows * def.CellSize + Math.Max(0, rows - 1) * def.Spacing;
        var grid = Ui.Group(parent, def.Name, UiPlace.Sized(new Vector2(def.Width, height)), LayoutDef.Grid(def.Columns, cell, def.Spacing));
        var cells = new Button[set.Count];
        var icons = new Image?[set.Count];
        var locks = new LockParts?[set.Count];
        var lockFrom = def.LockFrom ?? set.FreeCount;
        for (var i = 0; i < set.Count; i++)
        {
            var index = i;
            var face = new ImageDef { Colour = def.CellColour(i), Sprite = def.CellSprite, Corner = def.CellSprite is null ? def.CellCorner : 0 };
            cells[i] = Ui.PictureButton(grid.Transform, set.Names[i], UiPlace.Sized(cell), face, () => def.OnPick(index));
            if (def.IconName is not null)
            {
                var size = def.CellSize * set.IconShare(i);
                icons[i] = Ui.Picture(cells[i].Transform, def.IconName, UiPlace.Centre(new(size, size)), new ImageDef { Colour = def.IconColour, Sprite = set.Icon(i) });
            }

            if (i >= lockFrom) locks[i] = LockOverlay.Build(cells[i].Transform, LockDef.For(def.CellSize, def.CellSprite));
        }

        return new IconGridParts(grid, cells, icons, locks);
    }
}
