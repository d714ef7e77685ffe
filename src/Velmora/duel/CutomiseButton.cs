using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Duel;

/// <summary>On a shaped button: only its visible pixels take touches.</summary>
public sealed class CutomiseButton : Behaviour
{
    protected override void Start()
    {
        var image = GetComponent<Image>();
        if (image is null) Log.Warning($"\"{SceneObject.Path}\" has no image to shape its touches.");
        else image.AlphaHitTestMinimumThreshold = 0.1f;
    }
}
