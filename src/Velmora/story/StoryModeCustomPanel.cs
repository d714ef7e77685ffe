using Velmora.Content;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Progress;
using Velmora.Shell;

namespace Velmora.Story;

/// <summary>
/// The story's customisation panel: the line's colour, head shape and trail effect, each shown at
/// once on the line and the previews and kept in the level-flow controller's statics for the run.
/// The shop's items can be worn once owned.
/// </summary>
public sealed class StoryModeCustomPanel : Behaviour
{
    private Color[] color = [];

    /// <summary>The colour buttons, and the rings that frame the chosen colour, head and effect.</summary>
    public SceneObject? colourHolder;
    public RectTransform? colourMarker;
    public RectTransform? headMarker;
    public RectTransform? effectMarker;

    protected override void Start()
    {
        color = StoryModeManager.instance?.colors ?? [];
        var c = StoryModeManager.Colour;
        if (c.R * c.R + c.G * c.G + c.B * c.B + c.A * c.A < 1e-10f)
        {
            // The first visit of the run: the starting look.
            colorChanger(0);
            HeadChange(0);
            EffectChange(0);
        }

        var manager = StoryModeManager.instance;
        ChoiceMark.Frame(colourMarker, colourHolder, Array.IndexOf(color, StoryModeManager.Colour));
        ChoiceMark.Frame(headMarker, manager?.headHolder, StoryModeManager.Shape is null || manager is null ? -1 : Array.IndexOf(manager.Heads, StoryModeManager.Shape));
        ChoiceMark.Frame(effectMarker, manager?.effectHolder, StoryModeManager.EffectIndex);
    }

    public void colorChanger(int index)
    {
        AudioManager.Instance?.Play("Click");
        if (Manager() is not { } manager || !InRange(index, color.Length, "palette colour") || !Wearable(CosmeticKind.Colour, index)) return;
        StoryModeManager.Colour = color[index];
        manager.ApplyColour(color[index]);
        ChoiceMark.Frame(colourMarker, colourHolder, index);
    }

    public void HeadChange(int shapeIndex)
    {
        AudioManager.Instance?.Play("Click");
        if (Manager() is not { } manager || !InRange(shapeIndex, manager.Heads.Length, "head shape") || !Wearable(CosmeticKind.Head, shapeIndex)) return;
        var s = manager.Heads[shapeIndex];
        manager.ApplyShape(s);
        StoryModeManager.Shape = s;
        ChoiceMark.Frame(headMarker, manager.headHolder, shapeIndex);
    }

    public void EffectChange(int effectIndex)
    {
        AudioManager.Instance?.Play("Click");
        if (Manager() is not { } manager || !InRange(effectIndex, manager.spriteEffect.Length, "trail effect") || !Wearable(CosmeticKind.Effect, effectIndex)) return;
        StoryModeManager.EffectIndex = effectIndex;
        manager.ApplyEffect(effectIndex);
        ChoiceMark.Frame(effectMarker, manager.effectHolder, effectIndex);
    }

    /// <summary>The story keeps no name: only the click.</summary>
    public void InputName(string? name) => AudioManager.Instance?.Play("Click");

    private static StoryModeManager? Manager()
    {
        var manager = StoryModeManager.instance;
        if (manager is null) Log.Error("The story's customisation panel has no level-flow controller.");
        return manager;
    }

    /// <summary>A shop item is worn only once owned; its locked button refuses the touch, this anything else that asks.</summary>
    private static bool Wearable(CosmeticKind kind, int index)
    {
        var set = Cosmetics.Of(kind);
        if (set.ShopIndex(index) is not (var item and >= 0) || DataManager.Owned(set.Key, item)) return true;
        Log.Warning($"{set.Names[index]} is not owned yet and cannot be worn.");
        return false;
    }

    private static bool InRange(int index, int count, string what)
    {
        if (index >= 0 && index < count) return true;
        Log.Error($"There is no {what} {index} (there are {count}).");
        return false;
    }
}
