using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Shell;

namespace Velmora.Story;

/// <summary>
/// The pause screen's way in and out: the pause control, Escape, or the window losing focus while
/// the line runs stand the line and show the screen; resuming hides it and lets the line run on.
/// The game's clock is never slowed: the line stands and the run time stops instead.
/// </summary>
public sealed class StoryModePause : Behaviour
{
    public const string PausePanel = "Pause_Panel", SettingsPanel = "Settings_Panel";

    /// <summary>Escape and the gamepad's start button open and close the pause screen.</summary>
    public Key pauseKey = Key.Escape;

    private static bool Running
    {
        get
        {
            var manager = StoryModeManager.instance;
            return manager is not null && manager.isTimeCounterActive && manager.Pause is { ActiveInHierarchy: true };
        }
    }

    private static bool Paused => PanelsManager.Instance?.GetPanelQuietly(PausePanel) is { ActiveSelf: true };

    private bool padStartWasDown;

    protected override void Update()
    {
        var padStart = Input.State.IsPadButtonDown(0, PadButton.Start);
        var pressed = Input.State.WasKeyPressed(pauseKey) || (padStart && !padStartWasDown);
        padStartWasDown = padStart;
        if (!pressed) return;
        // Escape backs out one screen at a time: the settings over the pause screen close first.
        if (PanelsManager.Instance?.GetPanelQuietly(SettingsPanel) is { ActiveSelf: true } settings)
        {
            AudioManager.Instance?.Play("Close");
            settings.SetActive(false);
        }
        else if (Paused) Resume();
        else if (Running) Open();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused && Running) Open();
    }

    /// <summary>The pause control: the line stands and the pause screen shows.</summary>
    public void Open()
    {
        if (!Running) return;
        AudioManager.Instance?.Play("Click");
        StoryModeManager.instance?.Line?.StopLine(0);
        PanelsManager.Instance?.ActivePanel(PausePanel);
    }

    /// <summary>The pause screen's resume control.</summary>
    public void Resume()
    {
        if (!Paused) return;
        AudioManager.Instance?.Play("Close");
        PanelsManager.Instance?.DesactivePanel(PausePanel);
        StoryModeManager.instance?.Line?.PlayLine(0);
    }
}
