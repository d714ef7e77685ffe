using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Shell;

namespace Velmora.Story;

/// <summary>
/// The story's settings: sound, whether the on-screen steering images show, their look, and the
/// run-time display. The two display switches last for the app run only.
/// </summary>
public sealed class StoryModeSettings : Behaviour
{
    public Toggle? soundToggle;
    public Toggle? timerToggle;

    /// <summary>On means the steering images are hidden.</summary>
    public Toggle? controllerToggle;

    /// <summary>The two look choices; child 1 of each is its selection mark.</summary>
    public Button? controllerBTN1;
    public Button? controllerBTN2;

    public Image? controllerSpriteLeft;
    public Image? controllerSpriteRight;

    /// <summary>The run-time display.</summary>
    public Label? timerCounter;

    /// <summary>The steering images' looks: entry 0 for the first button, 1 for the second.</summary>
    public Sprite[] controllerSprite = [];

    public static bool IsControllerActive = true;
    public static bool IsTimerActive = true;

    public const int MarkChild = 1;

    static StoryModeSettings() => AppRun.RegisterReset(() =>
    {
        IsControllerActive = true;
        IsTimerActive = true;
    });

    protected override void Start()
    {
        // A switch that changes here runs its handler, so the screen follows the statics.
        soundToggle?.IsOn = AudioManager.Instance?.isSoundOn() ?? true;
        controllerToggle?.IsOn = !IsControllerActive;
        timerToggle?.IsOn = IsTimerActive;
        ControllerButtonToggle();
    }

    public void SoundToggle(bool value) => AudioManager.Instance?.Mute(value);

    public void ControllerToggle(bool value)
    {
        IsControllerActive = !value;
        ControllerButtonToggle();
    }

    public void ControllerButton(int value)
    {
        if (value >= 0 && value < controllerSprite.Length)
        {
            controllerSpriteLeft?.Sprite = controllerSprite[value];
            controllerSpriteRight?.Sprite = controllerSprite[value];
        }
        else
        {
            Log.Error($"There is no steering look {value} (there are {controllerSprite.Length}).");
        }

        Mark(controllerBTN1)?.SetActive(value == 0);
        Mark(controllerBTN2)?.SetActive(value == 1);
    }

    public void TimerToggle(bool value)
    {
        IsTimerActive = value;
        timerCounter?.SceneObject.SetActive(value);
    }

    private void ControllerButtonToggle()
    {
        var on = IsControllerActive;
        controllerSpriteLeft?.SceneObject.SetActive(on);
        controllerSpriteRight?.SceneObject.SetActive(on);
        controllerBTN1?.SceneObject.SetActive(on);
        controllerBTN2?.SceneObject.SetActive(on);
    }

    private static SceneObject? Mark(Button? button) => button?.Transform.GetChild(MarkChild)?.SceneObject;
}
