using Velmora.Engine.Core;

namespace Velmora.Platform;

/// <summary>
/// One service for the running host, made on first use and remade when another host runs (tests run
/// hosts one after another in one process); forgotten at a fresh app run.
/// </summary>
public sealed class PerHost<T> where T : class
{
    private readonly string what;
    private readonly Func<Host, T> make;
    private T? current;
    private Host? currentHost;

    public PerHost(string what, Func<Host, T> make)
    {
        this.what = what;
        this.make = make;
        AppRun.RegisterReset(() =>
        {
            current = null;
            currentHost = null;
        });
    }

    public T Current
    {
        get
        {
            var host = Host.Current ?? throw new InvalidOperationException($"{what} must be reached from the frame's thread.");
            if (current is null || currentHost != host)
            {
                current = make(host);
                currentHost = host;
            }

            return current;
        }
    }
}
