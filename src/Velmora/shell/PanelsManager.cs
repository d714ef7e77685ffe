using System.Collections;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Shell;

/// <summary>
/// The story scene's one way to show and hide its overlays. Showing a panel through it hides the
/// in-game controls group (<see cref="UI_Panel"/>); hiding one shows the group again. Panels are
/// reached by their place in <see cref="Panel"/> or by their object's name (the first of that name,
/// exact case); a show or hide can wait a number of seconds, the panel being found when asked.
/// </summary>
public sealed class PanelsManager : Behaviour
{
    public static PanelsManager? Instance;

    public const string NotFound = "Panel name not found!";

    /// <summary>The registered panels in scene order; a panel's index is its place here.</summary>
    public SceneObject[] Panel = [];

    /// <summary>The in-game controls group.</summary>
    public SceneObject? UI_Panel;

    static PanelsManager() => AppRun.RegisterReset(() => Instance = null);

    protected override void Awake() => SingleInstance.Claim(ref Instance, this, SingleInstanceForm.RegisterIfNone);

    public void ActivePanel(int index) => ActivePanel(index, true);

    public void DesactivePanel(int index) => ActivePanel(index, false);

    private void ActivePanel(int index, bool value)
    {
        UI_Panel?.SetActive(!value);
        Panel[index].SetActive(value);
    }

    public void ActivePanel(string name)
    {
        var index = PanelNameToIndex(name);
        if (index >= 0) ActivePanel(index);
    }

    public void DesactivePanel(string name)
    {
        var index = PanelNameToIndex(name);
        if (index >= 0) DesactivePanel(index);
    }

    public void ActivePanel(string name, float seconds)
    {
        var index = PanelNameToIndex(name);
        if (index >= 0) StartSequence(WaitToActivatePanel(index, true, seconds));
    }

    public void DesactivePanel(string name, float seconds)
    {
        var index = PanelNameToIndex(name);
        if (index >= 0) StartSequence(WaitToActivatePanel(index, false, seconds));
    }

    private IEnumerator WaitToActivatePanel(int index, bool value, float time)
    {
        yield return new WaitSeconds(time);
        ActivePanel(index, value);
    }

    /// <summary>Shows or hides the controls group alone.</summary>
    public void ActivateUIButtons(bool value) => UI_Panel?.SetActive(value);

    public SceneObject GetPanel(int index) => Panel[index];

    public SceneObject? GetPanel(string name)
    {
        var index = PanelNameToIndex(name);
        return index >= 0 ? Panel[index] : null;
    }

    /// <summary>Hides the panel whose direct child is the control just pressed.</summary>
    public void ClosePanel()
    {
        AudioManager.Instance?.Play("Close");
        var pressed = Host.FindSystem<EventSystem>()?.CurrentSelectedGameObject;
        var parent = pressed?.Transform.Parent;
        if (parent is null)
        {
            Log.Warning(NotFound);
            return;
        }

        DesactivePanel(parent.SceneObject.Name);
    }

    /// <summary>The first panel of that name, or null, without the warning (for asking whether a panel exists).</summary>
    public SceneObject? GetPanelQuietly(string name)
    {
        var index = Find(name);
        return index >= 0 ? Panel[index] : null;
    }

    private int PanelNameToIndex(string name)
    {
        var index = Find(name);
        if (index < 0) Log.Warning(NotFound);
        return index;
    }

    private int Find(string name)
    {
        for (var i = 0; i < Panel.Length; i++)
            if (string.Equals(Panel[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
