using Velmora.Engine.Core;

namespace Velmora.Platform;

/// <summary>
/// The ad network of the app run: every requester of a video (the advert service, the shop, the
/// story's revive) subscribes to and asks this one. Made from the running host's settings on first
/// use; "ads" in the settings chooses it (only the local network exists so far).
/// </summary>
public static class AdNetworks
{
    private static IAdNetwork? current;
    private static Host? currentHost;

    static AdNetworks() => AppRun.RegisterReset(() =>
    {
        current = null;
        currentHost = null;
    });

    public static IAdNetwork Current
    {
        get
        {
            var host = Host.Current ?? throw new InvalidOperationException("The ad network is reached from the frame's thread.");
            if (current is null || currentHost != host)
            {
                current = new LocalAdNetwork(host, GameSettings.Current);
                currentHost = host;
            }

            return current;
        }
    }
}
