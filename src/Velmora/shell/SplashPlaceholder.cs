using Velmora.Engine.Core;

namespace Velmora.Shell;

/// <summary>Until the splash clip exists: wait a second, then load the scene after the splash (Home).</summary>
public sealed class SplashPlaceholder : Behaviour
{
    /// <summary>Seconds the splash stays.</summary>
    public float WaitSeconds = 1f;

    protected override void Start()
    {
        Content.ArtPreload.Begin(Host);
        Invoke(nameof(LoadNext), WaitSeconds);
    }

    private void LoadNext() => Scenes.LoadScene(Scenes.ActiveSceneIndex + 1);
}
