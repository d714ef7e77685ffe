using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;

namespace Velmora.Shell;

/// <summary>A volume slider: its preference key (0 … 1, the slider's position) and the mixer's parameter it drives.</summary>
public sealed record VolumeSetting(string Name, string Caption, string PreferenceKey, string Parameter);

/// <summary>
/// What the settings screen keeps besides the keys: the three volumes and fullscreen, each in the
/// preference store, applied the moment it changes and again at every start. The volumes drive
/// their own mixer levels, beneath the sound switches ("volume", "soundEffectsVolume"), so a switch
/// and a slider never undo each other.
/// </summary>
public static class PlayerSettings
{
    public static readonly VolumeSetting Master = new("Master", "Master volume", "masterVolume", "masterVolume");
    public static readonly VolumeSetting Music = new("Music", "Music", "musicVolume", "musicVolume");
    public static readonly VolumeSetting Effects = new("Effects", "Effects", "effectsVolume", "effectsVolume");
    public static readonly VolumeSetting[] Volumes = [Master, Music, Effects];

    public const string FullscreenKey = "fullscreen";

    /// <summary>A slider's position as the player set it; full volume unless kept, a kept value outside 0 … 1 is clamped.</summary>
    public static float Volume(PreferenceStore prefs, VolumeSetting setting)
    {
        var value = prefs.GetFloat(setting.PreferenceKey, 1f);
        return float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The slider's position in decibels: the square of the position as the gain (half way is −12 dB), none at all silent.</summary>
    public static float ToDecibels(float volume) =>
        volume <= 0 ? AudioMixer.SilentDb : Math.Max(AudioMixer.SilentDb, 40f * MathF.Log10(Math.Min(volume, 1f)));

    public static void SetVolume(AudioMixer? mixer, PreferenceStore prefs, VolumeSetting setting, float volume)
    {
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        // Showing the kept value again writes nothing.
        if (!prefs.HasKey(setting.PreferenceKey) || prefs.GetFloat(setting.PreferenceKey, -1) != volume) prefs.SetFloat(setting.PreferenceKey, volume);
        mixer?.SetFloat(setting.Parameter, ToDecibels(volume));
    }

    /// <summary>Puts every kept volume on the mixer (at start).</summary>
    public static void ApplyVolumes(AudioMixer? mixer, PreferenceStore prefs)
    {
        if (mixer is null) return;
        foreach (var v in Volumes) mixer.SetFloat(v.Parameter, ToDecibels(Volume(prefs, v)));
    }

    public static void SetFullscreen(Host host, bool on)
    {
        host.Preferences.SetInt(FullscreenKey, on ? 1 : 0);
        host.Fullscreen = on;
    }

    /// <summary>At start: the kept keys, and fullscreen when it was chosen (the command line's --fullscreen wins over a kept "off").</summary>
    public static void ApplyAtStart(Host host)
    {
        KeyBindings.Apply(host.Input, host.Preferences);
        if (host.Preferences.GetInt(FullscreenKey, 0) == 1) host.Fullscreen = true;
    }
}
