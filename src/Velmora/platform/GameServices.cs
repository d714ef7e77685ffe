using Velmora.Engine.Core;

namespace Velmora.Platform;

/// <summary>
/// The game services of the app run: made for the running host on first use, so every
/// controller of the run signs in to and posts to the same one. Only the local services exist so far.
/// </summary>
public static class GameServices
{
    private static IGameServices? current;
    private static Host? currentHost;

    static GameServices() => AppRun.RegisterReset(() =>
    {
        current = null;
        currentHost = null;
    });

    public static IGameServices Current
    {
        get
        {
            var host = Host.Current ?? throw new InvalidOperationException("The game services are reached from the frame's thread.");
            if (current is null || currentHost != host)
            {
                current = new LocalGameServices(host);
                currentHost = host;
            }

            return current;
        }
    }
}
