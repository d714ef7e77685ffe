using Velmora.Engine.Core;
using Velmora.Platform;
using Velmora.Shell;

namespace Velmora.Duel;

/// <summary>The rate prompt: Yes sends the player to the store page once and for all, No just closes it.</summary>
public sealed class RateUs : Behaviour
{
    /// <summary>1 once the player went to the store page from the prompt, otherwise 0.</summary>
    public static int isRated;

    public const string PreferenceKey = "IsRated";

    static RateUs() => AppRun.RegisterReset(() => isRated = 0);

    protected override void Start()
    {
        isRated = 0;
        var prefs = Host.Preferences;
        if (!prefs.HasKey(PreferenceKey)) prefs.SetInt(PreferenceKey, 0);
        else isRated = prefs.GetInt(PreferenceKey, 0);
    }

    public void YesBTN()
    {
        AudioManager.Instance?.Play("Click");
        SystemServices.Current.OpenUrl(GameSettings.Current.GameLink);
        SceneObject.SetActive(false);
        isRated = 1;
        Host.Preferences.SetInt(PreferenceKey, 1);
    }

    public void NoBTN()
    {
        AudioManager.Instance?.Play("Close");
        SceneObject.SetActive(false);
    }
}
