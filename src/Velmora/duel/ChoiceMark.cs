using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Duel;

/// <summary>The ring that frames the chosen entry of a row of choice buttons, on the duel's and the story's customisation screens.</summary>
public static class ChoiceMark
{
    /// <summary>Frames button <paramref name="index"/> of the holder with the marker; hides it for no match.</summary>
    public static void Frame(RectTransform? marker, SceneObject? holder, int index)
    {
        if (marker is null || holder is null) return;
        var chosen = index >= 0 && index < holder.Transform.ChildCount ? holder.Transform.GetChild(index)!.SceneObject.GetComponent<RectTransform>() : null;
        marker.SceneObject.SetActive(chosen is not null);
        if (chosen is null) return;
        // Centre on the button, whatever the marker is anchored to.
        marker.AnchoredPosition += chosen.Rect.Center - marker.Rect.Center;
    }
}
