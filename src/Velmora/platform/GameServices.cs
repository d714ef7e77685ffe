namespace Velmora.Platform;

/// <summary>
/// The game services of the app run: made for the running host on first use, so every
/// controller of the run signs in to and posts to the same one: the online board when online play is
/// configured, otherwise the local boards of this machine.
/// </summary>
public static class GameServices
{
    private static readonly PerHost<IGameServices> Service = new("The game services", host => OnlineServices.Current?.Board ?? (IGameServices)new LocalGameServices(host));

    public static IGameServices Current => Service.Current;
}
