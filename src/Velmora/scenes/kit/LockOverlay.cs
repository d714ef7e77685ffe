using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Scenes.Kit;

/// <summary>The lock over an item that is not owned yet.</summary>
public sealed record LockDef
{
    /// <summary>A padlock a little under half the item's size, the item's own shape as veil.</summary>
    public static LockDef For(float itemSize, Sprite? shape = null) => new() { IconSize = itemSize * 0.45f, Shape = shape };

    /// <summary>The overlay's outline: the item's own shape (a swatch's disc), or null for a rounded square.</summary>
    public Sprite? Shape { get; init; }

    /// <summary>The padlock's size, canvas units.</summary>
    public float IconSize { get; init; } = 32;

    /// <summary>Hidden until the ownership display shows it.</summary>
    public bool StartsHidden { get; init; } = true;
}

/// <summary>The overlay "Lock" (a dark veil over the item) and its child 0 "Icon", the padlock.</summary>
public sealed record LockParts(Image Overlay, Image Icon);

public static class LockOverlay
{
    public const string Name = "Lock";

    /// <summary>Covers <paramref name="item"/>. Takes no clicks: the item beneath decides.</summary>
    public static LockParts Build(Transform item, LockDef def)
    {
        var overlay = Ui.Free(Ui.Picture(item, Name, UiPlace.Fill(), new ImageDef
        {
            Colour = Theme.Scrim(Theme.LockAlpha),
            Sprite = def.Shape,
            Corner = def.Shape is null ? Theme.Radius.Lock : 0,
        }));
        var icon = Ui.Picture(overlay.Transform, "Icon", UiPlace.Centre(new(def.IconSize, def.IconSize)), new ImageDef { Sprite = Icons.Lock });
        if (def.StartsHidden) overlay.SceneObject.SetActive(false);
        return new LockParts(overlay, icon);
    }
}
