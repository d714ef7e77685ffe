using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Shell;

/// <summary>One key cap of the settings: the axis and turn it shows, and its label.</summary>
public sealed record KeyCap(string Axis, Turn Turn, Label Label);

/// <summary>
/// The settings panel: volumes and fullscreen take effect and are kept as they change; a key cap,
/// once pressed, waits for the next key and puts it on that turn unless it is taken (the message
/// says why); Escape stops the wait, or else closes the panel. The behaviour sits on the panel.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    /// <summary>The volume sliders, in the order of <see cref="PlayerSettings.Volumes"/> (scene-set).</summary>
    public Slider[] volumeSliders = [];

    public Toggle? fullscreenToggle;

    /// <summary>Every key cap (scene-set).</summary>
    public KeyCap[] keyCaps = [];

    /// <summary>Shown only while online play is set up and the player is signed in (scene-set).</summary>
    public SceneObject? signOutButton;

    public const string SignedOutText = "Signed out. Your progress stays on this computer.";

    /// <summary>Says what the last press did, or what is awaited.</summary>
    public Label? message;

    /// <summary>The key cap waiting for a key, if any.</summary>
    public KeyCap? Waiting { get; private set; }

    public const string WaitingText = "…";

    public void Open()
    {
        AudioManager.Instance?.Play("Click");
        SceneObject.SetActive(true);
        Waiting = null;
        if (message is not null) message.Text = "";
        Refresh();
    }

    public void Close()
    {
        AudioManager.Instance?.Play("Close");
        Waiting = null;
        SceneObject.SetActive(false);
    }

    /// <summary>Shows what is kept and in use now.</summary>
    public void Refresh()
    {
        var prefs = Host.Preferences;
        for (var i = 0; i < volumeSliders.Length && i < PlayerSettings.Volumes.Length; i++)
            volumeSliders[i].Value = PlayerSettings.Volume(prefs, PlayerSettings.Volumes[i]);
        fullscreenToggle?.SetIsOnWithoutNotify(Host.Fullscreen);
        signOutButton?.SetActive(Platform.OnlineServices.Current is not null && Online.SignInManager.User is not null);
        var keys = KeyBindings.Load(prefs);
        foreach (var cap in keyCaps) cap.Label.Text = cap == Waiting ? WaitingText : KeyBindings.Name(keys[(cap.Axis, cap.Turn)]);
    }

    public void SetVolume(VolumeSetting setting, float volume) =>
        PlayerSettings.SetVolume(AudioManager.Instance?.audioMixer, Host.Preferences, setting, volume);

    public void SetFullscreen(bool on) => PlayerSettings.SetFullscreen(Host, on);

    /// <summary>A key cap's press: the next key pressed goes on its turn.</summary>
    public void Listen(KeyCap cap)
    {
        AudioManager.Instance?.Play("Click");
        Waiting = cap;
        Say($"Press the key for {KeyBindings.Axis(cap.Axis).Who}'s {(cap.Turn == Turn.Left ? "left" : "right")} turn (Escape to keep {KeyBindings.Name(KeyBindings.Load(Host.Preferences)[(cap.Axis, cap.Turn)])}).");
        Refresh();
    }

    public void SignOut()
    {
        AudioManager.Instance?.Play("Click");
        if (!SingleInstance.IsAlive(Online.SignInManager.Instance)) return;
        Online.SignInManager.Instance!.SignOut();
        Say(SignedOutText);
        Refresh();
    }

    public void ResetKeys()
    {
        AudioManager.Instance?.Play("Click");
        Waiting = null;
        KeyBindings.Reset(Input, Host.Preferences);
        Say("Every steering key is back to its default.");
        Refresh();
    }

    protected override void Update()
    {
        var state = Input.State;
        if (state.PressedKeys.Count == 0) return;
        if (state.WasKeyPressed(Key.Escape))
        {
            if (Waiting is null)
            {
                Close();
                return;
            }

            Waiting = null;
            Say("");
            Refresh();
            return;
        }

        if (Waiting is not { } cap) return;
        foreach (var key in state.PressedKeys)
        {
            if (KeyBindings.TryRebind(Input, Host.Preferences, cap.Axis, cap.Turn, key, out var text))
            {
                AudioManager.Instance?.Play("Click");
                Waiting = null;
            }
            else
            {
                AudioManager.Instance?.Play("Alert");
            }

            Say(text);
            break;
        }

        Refresh();
    }

    private void Say(string text)
    {
        if (message is not null) message.Text = text;
    }
}
