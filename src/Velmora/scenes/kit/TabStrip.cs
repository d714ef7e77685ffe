using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Scenes.Kit;

/// <summary>A row of tabs, one shown as chosen; choosing one reports its index.</summary>
public sealed record TabStripDef(string Name, string[] Tabs, Action<int> OnSelect)
{
    public Vector2 TabSize { get; init; } = new(280, 84);
    public float Spacing { get; init; } = Theme.Space.Small;
    public float FontSize { get; init; } = Theme.Type.Body;
    public int Selected { get; init; }
}

/// <summary>The strip and its tabs in order, each a button with its caption as child 0 "Text".</summary>
public sealed record TabStripParts(RectTransform Strip, Button[] Tabs)
{
    /// <summary>Shows tab <paramref name="index"/> as the chosen one (no report).</summary>
    public void Show(int index)
    {
        for (var i = 0; i < Tabs.Length; i++)
        {
            var chosen = i == index;
            var (fill, ink) = Ui.Colours(chosen ? ButtonStyle.Primary : ButtonStyle.Secondary);
            Tabs[i].GetComponent<Image>()!.Color = fill;
            Tabs[i].Transform.GetChild(0)!.SceneObject.GetComponent<Label>()!.Color = ink;
        }
    }
}

public static class TabStrip
{
    public static TabStripParts Build(Transform parent, UiPlace place, TabStripDef def)
    {
        var strip = Ui.Group(parent, def.Name, place, LayoutDef.Row(def.Spacing, TextAlignment.MiddleCenter));
        var tabs = new Button[def.Tabs.Length];
        TabStripParts? parts = null;
        for (var i = 0; i < tabs.Length; i++)
        {
            var index = i;
            tabs[i] = Ui.Button(strip.Transform, def.Tabs[i], UiPlace.Sized(def.TabSize), new ButtonDef(def.Tabs[i], () =>
            {
                parts!.Show(index);
                def.OnSelect(index);
            })
            { FontSize = def.FontSize });
        }

        parts = new TabStripParts(strip, tabs);
        parts.Show(def.Selected);
        return parts;
    }
}
