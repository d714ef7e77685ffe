using Velmora.Engine.Core;

namespace Velmora.Progress;

/// <summary>Runs the shop scene. For now only where the shop goes back to.</summary>
public sealed class ShopManager : Behaviour
{
    /// <summary>Build index of the scene the shop returns to; set by whoever opens the shop.</summary>
    public static int previousScene;

    static ShopManager() => AppRun.RegisterReset(() => previousScene = 0);
}
