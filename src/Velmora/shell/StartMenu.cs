using Velmora.Engine.Core;
using Velmora.Scenes;

namespace Velmora.Shell;

/// <summary>The start menu's buttons (and the placeholders' way back): scene changes by build index or by name.</summary>
public sealed class StartMenu : Behaviour
{
    public void LoadScene(int index) => Scenes.LoadScene(index);

    public void LoadScene(string sceneName) => Scenes.LoadScene(sceneName);

    public void LoadScene_Shop() => Scenes.LoadScene("Shop");

    public void LoadScene_Home() => Scenes.LoadScene(BuildList.StartScene);
}
