using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;

namespace Velmora.Scenes.Story;

/// <summary>Small parts the story's panels share: round icon buttons, rows of stars and coin figures.</summary>
internal static class StoryUi
{
    public const int StarsPerLevel = 3;

    /// <summary>The dim tone of a star not (yet) collected.</summary>
    public static readonly Color DimStar = Theme.Control;

    /// <summary>A round button showing only an icon (child 0 "Icon").</summary>
    public static Button IconButton(Transform parent, string name, UiPlace place, Sprite icon, Action onClick, float iconShare = 0.5f)
    {
        var button = Ui.PictureButton(parent, name, place, new ImageDef { Colour = Theme.Control, Corner = Theme.Radius.Round(place.Size.Y) }, onClick);
        var size = place.Size * iconShare;
        Ui.Picture(button.Transform, "Icon", UiPlace.Centre(size), new ImageDef { Sprite = icon });
        return button;
    }

    /// <summary>
    /// A row of star places: child 0 "Slots", the dim stars, and child 1 "Marks", the gold stars over
    /// them, all hidden (child k lights the (k + 1)-th). Returns the marks.
    /// </summary>
    public static SceneObject StarRow(Transform parent, string name, UiPlace place, float starSize, float gap)
    {
        var row = Ui.Group(parent, name, place);
        var slots = Ui.Group(row.Transform, "Slots", UiPlace.Fill());
        // Placed, not laid out: a lit star keeps its own place while the ones after it are still hidden.
        var marks = Ui.Group(row.Transform, "Marks", UiPlace.Fill());
        for (var k = 0; k < StarsPerLevel; k++)
        {
            var at = UiPlace.Centre(new(starSize, starSize), new((k - (StarsPerLevel - 1) / 2f) * (starSize + gap), 0));
            Ui.Picture(slots.Transform, $"Slot{k + 1}", at, new ImageDef { Colour = DimStar, Sprite = StoryIcons.Star });
            Ui.Hidden(Ui.Picture(marks.Transform, $"Star{k + 1}", at, new ImageDef { Colour = Theme.Gold, Sprite = StoryIcons.Star }));
        }

        return marks.SceneObject;
    }

    /// <summary>A coin and an amount side by side ("Coin", then the label "Amount", which is returned), and an optional "Caption" under them.</summary>
    public static Label CoinFigure(Transform parent, string name, UiPlace place, string caption, float fontSize)
    {
        var figure = Ui.Group(parent, name, place);
        var h = place.Size.Y;
        Ui.Picture(figure.Transform, "Coin", UiPlace.At(Edge.Left, new(h * 0.8f, h * 0.8f)), new ImageDef { Colour = Theme.Gold, Sprite = Icons.Coin });
        var amount = Ui.Text(figure.Transform, "Amount", UiPlace.FillBetween(Vector2.Zero, Vector2.One, new UiPadding(h, 0, 0, 0)),
            new TextDef("0") { Size = fontSize, Bold = true, Colour = Theme.Gold, Align = TextAlignment.MiddleLeft, Wrap = false });
        if (caption.Length > 0)
            Ui.Text(figure.Transform, "Caption", UiPlace.At(Edge.Bottom, new(place.Size.X, h * 0.6f), new(0, -h * 0.6f)),
                new TextDef(caption) { Size = Theme.Type.Label, Colour = Theme.MutedText, Align = TextAlignment.MiddleLeft, Wrap = false });
        return amount;
    }
}
