using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Scenes.Kit;

/// <summary>A full-screen page: a backdrop that shields the screen beneath, with an optional title along its top.</summary>
public sealed record PageDef(string Name)
{
    public string? Title { get; init; }
    public float TitleSize { get; init; } = Theme.Type.ScreenTitle;
    public float TitleWidth { get; init; } = 1200;
    public float TitleHeight { get; init; } = 70;

    /// <summary>The gap between the screen's top and the title.</summary>
    public float TitleMargin { get; init; } = Theme.Space.Edge;

    /// <summary>1 for an opaque page; less lets the arena show through.</summary>
    public float BackdropAlpha { get; init; } = 1;

    public bool StartsHidden { get; init; } = true;
}

/// <summary>The page (the backdrop image) and its child 0 "Title" when given.</summary>
public sealed record PageParts(Image Page, Label? Title);

public static class Page
{
    public static PageParts Build(Transform parent, PageDef def)
    {
        var page = Ui.Picture(parent, def.Name, UiPlace.Fill(), new ImageDef { Colour = Theme.Scrim(def.BackdropAlpha), TakesClicks = true });
        Label? title = null;
        if (def.Title is not null)
            title = Ui.Free(Ui.Text(page.Transform, "Title", UiPlace.At(Edge.Top, new(def.TitleWidth, def.TitleHeight), new(0, -def.TitleMargin)),
                new TextDef(def.Title) { Size = def.TitleSize, Bold = true }));
        if (def.StartsHidden) page.SceneObject.SetActive(false);
        return new PageParts(page, title);
    }
}
