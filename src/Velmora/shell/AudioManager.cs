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

    /// <summary>
    /// Where the clips of entries that have none yet come from, while the first start still makes
    /// them (clip and table volume, or null until the sound is whole); null when the table is complete.
    /// </summary>
    public Func<string, (AudioClip Clip, float Volume)?>? clipsToCome;

    // Loops asked for before their clip was whole: they start as soon as it is.
    private readonly HashSet<string> waitingToPlay = new(StringComparer.Ordinal);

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

    protected override void Update()
    {
        if (clipsToCome is null) return;
        var missing = false;
        foreach (var s in sounds)
        {
            if (s.Clip is not null) continue;
            if (clipsToCome(s.Name) is not { } whole)
            {
                missing = true;
                continue;
            }

            s.Clip = whole.Clip;
            s.Volume = whole.Volume;
            if (s.audioSource is { } source)
            {
                source.Clip = whole.Clip;
                source.Volume = whole.Volume;
            }

            if (waitingToPlay.Remove(s.Name)) Begin(s);
        }

        if (!missing) clipsToCome = null;
    }

    /// <summary>
    /// Starts the named sound from its beginning (again, if it is playing). A sound still being made
    /// is never played in part: a loop (the music) starts once it is whole, anything else is skipped,
    /// as it would come too late to mean anything.
    /// </summary>
    public void Play(string name)
    {
        var s = FindSound(name);
        if (s is null) return;
        if (s.Clip is null && clipsToCome is not null)
        {
            if (s.Loop) waitingToPlay.Add(name);
            return;
        }

        Begin(s);
    }

    private void Begin(Sound s)
    {
        PlayedSounds.Of(Host).Record(s.Name);
        s.audioSource?.Play();
    }

    public void Stop(string name)
    {
        var s = FindSound(name);
        if (s is null) return;
        waitingToPlay.Remove(name);
        s.audioSource?.Stop();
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
