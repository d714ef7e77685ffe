using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Scenes.Kit;

/// <summary>A list longer than its panel: a clipped viewport whose content scrolls by wheel, drag and keys.</summary>
public sealed record ScrollListDef(string Name, LayoutDef Layout)
{
    /// <summary>Canvas units per wheel notch or arrow key.</summary>
    public float Step { get; init; } = 80;
}

/// <summary>The viewport (the scroll view itself) and its child 0 "Content", which holds the entries in order.</summary>
public sealed record ScrollListParts(ScrollView View, RectTransform Content);

public static class ScrollList
{
    public static ScrollListParts Build(Transform parent, UiPlace place, ScrollListDef def)
    {
        var view = UiFactory.CreateScrollView(parent, def.Name, def.Layout.Direction, def.Layout.Spacing);
        place.ApplyTo(view.Viewport);
        view.ScrollSensitivity = def.Step;
        var content = view.Content!;
        var group = content.GetComponent<LayoutGroup>()!;
        group.Padding = def.Layout.Padding;
        group.ChildAlignment = def.Layout.Align;
        group.RowSpacing = def.Layout.RowSpacing;
        group.Columns = def.Layout.Columns;
        group.CellSize = def.Layout.CellSize;
        return new ScrollListParts(view, content);
    }
}
