namespace Velmora.Engine.Core;

/// <summary>The three ways a behaviour class can hold its one static instance.</summary>
public enum SingleInstanceForm
{
    /// <summary>The first copy registers and survives scene loads; a later copy destroys its own object.</summary>
    KeepAcrossLoads,

    /// <summary>The first copy registers; a later copy destroys its own object. Nothing survives a load.</summary>
    DestroyLaterCopies,

    /// <summary>A copy registers only when no live copy is registered; a later copy stays, unregistered.</summary>
    RegisterIfNone,
}

public static class SingleInstance
{
    /// <summary>True when <paramref name="instance"/> is set and its object has not been destroyed.</summary>
    public static bool IsAlive<T>(T? instance) where T : Component =>
        instance is not null && instance.IsAttached && !instance.SceneObject.IsDestroyed && !instance.SceneObject.DestroyRequested;

    /// <summary>
    /// Registers <paramref name="self"/> in <paramref name="instance"/> according to <paramref name="form"/>.
    /// Returns true when <paramref name="self"/> is now the registered instance. A registered copy whose
    /// object is gone counts as absent.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T self, SingleInstanceForm form) where T : Component
    {
        if (instance == self) return true;
        if (IsAlive(instance))
        {
            if (form != SingleInstanceForm.RegisterIfNone) self.SceneObject.Destroy();
            return false;
        }

        instance = self;
        if (form == SingleInstanceForm.KeepAcrossLoads) self.SceneObject.KeepAcrossLoads();
        return true;
    }
}
