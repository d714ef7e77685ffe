using Velmora.Engine.Core;
using Velmora.Shell;

namespace Velmora.Story;

/// <summary>
/// The level list: holds the ten courses (one shown at a time), opens and closes the level
/// chooser and switches levels. The chosen level is kept for the app run.
/// </summary>
public sealed class StoryModeLevels : Behaviour
{
    public static StoryModeLevels? Instance;

    /// <summary>The courses, level 0 first; all hidden when the scene loads.</summary>
    public SceneObject[] levels = [];

    /// <summary>The level chooser.</summary>
    public SceneObject? levelsPanel;

    /// <summary>The "next level" controls of the win and lose screens: hidden on the last level, which has none.</summary>
    public SceneObject[] nextLevelControls = [];

    private static int SelectedLevel;

    static StoryModeLevels() => AppRun.RegisterReset(() =>
    {
        Instance = null;
        SelectedLevel = 0;
    });

    /// <summary>Must run after the level-flow controller's start-up, which reads <see cref="StoryModeManager.LevelsOn"/> first.</summary>
    protected override void Awake()
    {
        SingleInstance.Claim(ref Instance, this, SingleInstanceForm.RegisterIfNone);
        if (StoryModeManager.LevelsOn)
        {
            ActiveLevelsPanel(true);
            StoryModeManager.LevelsOn = false;
        }

        if (SelectedLevel >= levels.Length) SelectedLevel = 0;
        if (levels.Length > 0) levels[SelectedLevel].SetActive(true);
        ShowNextLevelControls();
    }

    public void SelectLevel(int index)
    {
        AudioManager.Instance?.Play("Click");
        if (index < 0 || index >= levels.Length)
        {
            Log.Error($"There is no level {index} (there are {levels.Length}).");
            return;
        }

        ActiveLevelsPanel(false);
        DesActivateAllLevels();
        levels[index].SetActive(true);
        SelectedLevel = index;
        ShowNextLevelControls();
    }

    public void ActiveLevelsPanel(bool value)
    {
        if (!value) AudioManager.Instance?.Play("Close");
        levelsPanel?.SetActive(value);
    }

    public void PlayNextLevel()
    {
        if (SelectedLevel + 1 >= levels.Length)
        {
            Log.Warning("The last level has no next level.");
            return;
        }

        SelectLevel(SelectedLevel + 1);
        StoryModeManager.instance?.Replay();
    }

    /// <summary>Reloads the scene with the chooser open.</summary>
    public void OpenLevelsPanel()
    {
        StoryModeManager.LevelsOn = true;
        StoryModeManager.instance?.Replay();
    }

    public int GetLevel() => SelectedLevel;

    private void DesActivateAllLevels()
    {
        foreach (var level in levels) level.SetActive(false);
    }

    /// <summary>Next level is offered only where one exists and its button is not locked: it never skips the stars it needs.</summary>
    public void ShowNextLevelControls()
    {
        var next = SelectedLevel + 1;
        var buttons = LevelTrack.Instance?.levelsBTNHolder?.Transform;
        var cover = buttons?.GetChild(next)?.GetChild(StoryModeStarManager.LockChild);
        var open = next < levels.Length && cover is not { SceneObject.ActiveSelf: true };
        foreach (var control in nextLevelControls) control.SetActive(open);
    }
}
