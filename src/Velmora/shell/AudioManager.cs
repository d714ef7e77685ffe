using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Shell;

/// <summary>
/// Every sound of the game, played by name. The first copy becomes the single instance and is kept
/// across scene loads; a copy in a later scene removes itself. The master and effects switches are
/// the mixer's exposed parameters "volume" and "soundEffectsVolume" (0 dB on, −80 dB off) and live
/// only in the mixer, not in any saved state.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public static AudioManager? Instance;

    static AudioManager()
    {
        AppRun.RegisterReset(() => Instance = null);
    }

    /// <summary>The mixer all groups of the table belong to.</summary>
    public AudioMixer? audioMixer;

    /// <summary>The table, in scene order; a lookup takes the first entry with the name.</summary>
    public Sound[] sounds = [];

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref Instance, this, SingleInstanceForm.KeepAcrossLoads)) return;
        PlayerSettings.ApplyVolumes(audioMixer, Host.Preferences);
        foreach (var s in sounds)
        {
            var source = SceneObject.AddComponent<AudioSource>();
            s.audioSource = source;
            source.Clip = s.Clip;
            source.Volume = s.Volume;
            source.Pitch = s.Pitch;
            source.PlayOnAwake = s.PlayOnAwake;
            source.Loop = s.Loop;
            source.OutputGroup = s.group;
        }
    }

    protected override void Start()
    {
        // A later copy is already on its way out: the kept one started the music long ago.
        if (Instance != this) return;
        Play("Music");
    }

    /// <summary>Starts the named sound from its beginning (again, if it is playing).</summary>
    public void Play(string name)
    {
        var s = FindSound(name);
        if (s is null) return;
        PlayedSounds.Of(Host).Record(name);
        s.audioSource?.Play();
    }

    public void Stop(string name)
    {
        var s = FindSound(name);
        s?.audioSource?.Stop();
    }

    /// <summary>The first entry named exactly <paramref name="name"/> (case-sensitive), or null with a warning.</summary>
    public Sound? FindSound(string name)
    {
        foreach (var s in sounds)
            if (string.Equals(s.Name, name, StringComparison.Ordinal)) return s;
        Log.Warning("Sound \"" + name + "\" Not Found!");
        return null;
    }

    /// <summary>The sound switch: true (sound on) sets "volume" to 0 dB and plays "Click"; false sets −80 dB.</summary>
    public void Mute(bool active)
    {
        if (active)
        {
            audioMixer?.SetFloat("volume", 0f);
            Play("Click");
        }
        else
        {
            audioMixer?.SetFloat("volume", -80f);
        }
    }

    /// <summary>True exactly when "volume" reads 0 dB; a parameter that cannot be read counts as 0.</summary>
    public bool isSoundOn()
    {
        var value = 0f;
        if (audioMixer is null || !audioMixer.GetFloat("volume", out value)) value = 0f;
        return value == 0f;
    }

    public void PlaySoundEffects() => audioMixer?.SetFloat("soundEffectsVolume", 0f);

    public void StopSoundEffects() => audioMixer?.SetFloat("soundEffectsVolume", -80f);
}
