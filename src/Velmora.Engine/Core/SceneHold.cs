namespace Velmora.Engine.Core;

/// <summary>
/// A hold on the scene taken with <see cref="Host.HoldScene"/>: until it is released, only the
/// objects under <see cref="Exempt"/> advance. Releasing twice does nothing.
/// </summary>
public sealed class SceneHold : IDisposable
{
    private readonly Host host;

    internal SceneHold(Host host, SceneObject exempt)
    {
        this.host = host;
        Exempt = exempt;
    }

    /// <summary>The object whose subtree keeps running while the rest of the scene waits.</summary>
    public SceneObject Exempt { get; }

    public bool IsActive { get; internal set; } = true;

    public void Release() => host.ReleaseHold(this);

    public void Dispose() => Release();
}
