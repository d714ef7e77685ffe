namespace Velmora.Engine.Core;

/// <summary>A scene in the build list: a name and the code that builds its objects.</summary>
public sealed record SceneDefinition(string Name, Action<Host> Build);

/// <summary>
/// The build list and the active scene. A load takes effect after the current frame: the old
/// scene's objects are destroyed, except those kept across loads, and the new scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly Host host;
    private readonly List<SceneDefinition> buildList = new();

    internal SceneManager(Host host)
    {
        this.host = host;
    }

    public IReadOnlyList<SceneDefinition> BuildList => buildList;
    public int ActiveSceneIndex { get; private set; } = -1;
    public string ActiveSceneName => ActiveSceneIndex >= 0 ? buildList[ActiveSceneIndex].Name : "";

    /// <summary>The build index waiting to load at the end of this frame, or -1.</summary>
    public int PendingSceneIndex { get; private set; } = -1;

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<int>? SceneLoaded;

    public void Add(string name, Action<Host> build) => buildList.Add(new SceneDefinition(name, build));

    public int IndexOf(string name) => buildList.FindIndex(s => s.Name == name);

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build list ({buildList.Count} scenes); staying in \"{ActiveSceneName}\".");
            return;
        }

        PendingSceneIndex = buildIndex;
    }

    public void LoadScene(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene \"{name}\" is not in the build list; staying in \"{ActiveSceneName}\".");
            return;
        }

        PendingSceneIndex = index;
    }

    /// <summary>Applies a requested load. Returns true when a scene was loaded.</summary>
    internal bool ApplyPendingLoad()
    {
        if (PendingSceneIndex < 0) return false;
        var index = PendingSceneIndex;
        PendingSceneIndex = -1;
        host.UnloadSceneObjects();
        ActiveSceneIndex = index;
        host.BuildScene(buildList[index]);
        try
        {
            SceneLoaded?.Invoke(index);
        }
        catch (Exception e)
        {
            Log.Exception(e, "scene loaded handler");
        }

        return true;
    }
}
