using Velmora.Engine.Core;

namespace Velmora.Platform;

/// <summary>The system services the game uses; tests may put a recording stand-in here.</summary>
public static class SystemServices
{
    static SystemServices()
    {
        AppRun.RegisterReset(() => Current = new LocalSystemServices());
    }

    public static ISystemServices Current { get; set; } = new LocalSystemServices();
}
