using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Scenes.Kit;

/// <summary>A dialog: a scrim over the screen, a card with a title, a message, anything else, and a row of buttons.</summary>
public sealed record DialogDef(string Name)
{
    public string? Title { get; init; }
    public string? Message { get; init; }

    /// <summary>The buttons along the card's bottom, left to right, by object name.</summary>
    public (string Name, ButtonDef Button)[] Buttons { get; init; } = [];

    public Vector2 CardSize { get; init; } = new(960, 480);

    /// <summary>How much of the screen beneath shows through the scrim.</summary>
    public float ScrimAlpha { get; init; } = Theme.PromptScrim;

    /// <summary>Top: above the title; sides: beside the title; bottom: below the buttons.</summary>
    public UiPadding Padding { get; init; } = new(40, 40, 50, 50);

    public float TitleHeight { get; init; } = 90;
    public float TitleSize { get; init; } = Theme.Type.DialogTitle;

    /// <summary>The message's block, below the title; it is narrower than the title by this on each side.</summary>
    public float MessageHeight { get; init; } = 140;
    public float MessageIndent { get; init; } = 20;
    public float MessageSize { get; init; } = Theme.Type.Body;

    public float ButtonSpacing { get; init; } = 40;

    /// <summary>Builds the card's own parts between the message and the buttons (placed freely: use <see cref="Ui.Free"/>).</summary>
    public Action<Transform>? Body { get; init; }

    public bool StartsHidden { get; init; } = true;
}

/// <summary>
/// The scrim (the panel itself) with child 0 "Card"; the card's children in order: "Title" and
/// "Message" when given, the body's parts, then the buttons.
/// </summary>
public sealed record DialogParts(Image Panel, Image Card, Label? Title, Label? Message, Button[] Buttons);

public static class Dialog
{
    public static DialogParts Build(Transform parent, DialogDef def)
    {
        var panel = Ui.Picture(parent, def.Name, UiPlace.Fill(), new ImageDef { Colour = Theme.Scrim(def.ScrimAlpha), TakesClicks = true });
        var card = Ui.Picture(panel.Transform, "Card", UiPlace.Centre(def.CardSize), new ImageDef { Colour = Theme.Surface, Corner = Theme.Radius.Card });
        // The card lays out only its buttons, in a row along its bottom; the rest hangs from its top.
        LayoutDef.Row(def.ButtonSpacing, TextAlignment.LowerCenter).AddTo(card.SceneObject).Padding = def.Padding with { Top = 0 };

        var pad = def.Padding;
        var width = def.CardSize.X - pad.Left - pad.Right;
        Label? title = null, message = null;
        var top = pad.Top;
        if (def.Title is not null)
        {
            title = Ui.Free(Ui.Text(card.Transform, "Title", UiPlace.At(Edge.Top, new(width, def.TitleHeight), new(0, -top)),
                new TextDef(def.Title) { Size = def.TitleSize, Bold = true }));
            top += def.TitleHeight + Theme.Space.Small;
        }

        if (def.Message is not null)
            message = Ui.Free(Ui.Text(card.Transform, "Message", UiPlace.At(Edge.Top, new(width - 2 * def.MessageIndent, def.MessageHeight), new(0, -top)),
                new TextDef(def.Message) { Size = def.MessageSize, Colour = Theme.MutedText }));

        def.Body?.Invoke(card.Transform);
        var buttons = def.Buttons.Select(b => Ui.Button(card.Transform, b.Name, UiPlace.Sized(b.Button.Size), b.Button)).ToArray();
        if (def.StartsHidden) panel.SceneObject.SetActive(false);
        return new DialogParts(panel, card, title, message, buttons);
    }
}
