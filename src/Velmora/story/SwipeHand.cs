using Velmora.Engine.Core;

namespace Velmora.Story;

/// <summary>
/// The steering hint: it goes at the first touch, and, on the desktop, at the first steering key
/// or stick as well. It never comes back by itself.
/// </summary>
public sealed class SwipeHand : Behaviour
{
    public SceneObject? swipeHand;

    /// <summary>The axes whose use also dismisses the hint.</summary>
    public string[] axes = ["Horizontal", "Horizontal2"];

    protected override void Update()
    {
        if (swipeHand is null || !swipeHand.ActiveSelf) return;
        if (Input.TouchCount >= 1 || Steered()) swipeHand.SetActive(false);
    }

    private bool Steered()
    {
        foreach (var axis in axes)
            if (Input.GetAxis(axis) != 0) return true;
        return false;
    }
}
