namespace Velmora.Engine.Core;

/// <summary>
/// Static state that lasts for an app run registers here how to reset it, so a test can start
/// the equivalent of a fresh process with <see cref="StartFresh"/>.
/// </summary>
public static class AppRun
{
    private static readonly List<Action> Resets = new();

    public static void RegisterReset(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void StartFresh()
    {
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
