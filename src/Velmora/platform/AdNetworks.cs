namespace Velmora.Platform;

/// <summary>
/// The ad network of the app run: every requester of a video (the advert service, the shop, the
/// story's revive) subscribes to and asks this one. Made from the running host's settings on first
/// use; "ads" in the settings chooses it (only the local network exists so far).
/// </summary>
public static class AdNetworks
{
    private static readonly PerHost<IAdNetwork> Service = new("The ad network", host => new LocalAdNetwork(host, GameSettings.Current));

    public static IAdNetwork Current => Service.Current;
}
