using System.Net.NetworkInformation;

namespace Velmora.Platform;

/// <summary>
/// Whether the back end can be reached at all: some network interface other than loopback is up,
/// or every back-end address is on this machine (local servers need no network). A reachable
/// network can still fail a request; that is each request's own error.
/// </summary>
public static class NetworkReachability
{
    static NetworkReachability() => Velmora.Engine.Core.AppRun.RegisterReset(() => Offline = false);

    /// <summary>Stands for a machine with no network: tests cannot unplug this one.</summary>
    public static bool Offline { get; set; }

    public static bool IsReachable(OnlineConfig config)
    {
        if (Offline) return false;
        Uri[] all = [config.Authority, config.AuthUrl, config.SecureTokenUrl, config.FirestoreUrl];
        if (all.All(uri => uri.IsLoopback)) return true;
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            // The system would not say: let the request itself find out.
            return true;
        }
    }
}
