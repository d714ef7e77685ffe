using Velmora.Engine.Core;

namespace Velmora.Engine.Audio;

/// <summary>A group of the mixer: its own attenuation in decibels, applied on top of its parent's.</summary>
public sealed class AudioMixerGroup
{
    private float volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Attenuation in decibels, −80 (silent) … +20; 0 leaves the level as it is.</summary>
    public float VolumeDb
    {
        get => volumeDb;
        set => volumeDb = Math.Clamp(value, AudioMixer.SilentDb, AudioMixer.MaxDb);
    }

    /// <summary>The linear factor of this group and all above it.</summary>
    public float Gain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g is not null; g = g.Parent) gain *= AudioMixer.DbToGain(g.volumeDb);
            return gain;
        }
    }
}

/// <summary>
/// Groups under a master, and named float parameters exposed for scripts, each bound to one
/// group's attenuation in decibels (0 full level, −80 silence).
/// </summary>
public sealed class AudioMixer
{
    public const float SilentDb = -80f;
    public const float MaxDb = 20f;

    private readonly List<AudioMixerGroup> groups = new();
    private readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (parent is not null && parent.Mixer != this) throw new ArgumentException($"Group \"{parent.Name}\" belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent ?? Master);
        groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => groups.Find(g => g.Name == name);

    /// <summary>Exposes <paramref name="group"/>'s attenuation as the parameter <paramref name="parameter"/>.</summary>
    public void Expose(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException($"Group \"{group.Name}\" belongs to another mixer.", nameof(group));
        exposed[parameter] = group;
    }

    public IEnumerable<string> ExposedParameters => exposed.Keys;

    /// <summary>Sets an exposed parameter in decibels (clamped to −80 … +20). False, with a warning, for an unknown name or a value that is not a number.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!exposed.TryGetValue(name, out var group))
        {
            Log.Warning($"Audio mixer \"{Name}\" has no exposed parameter \"{name}\".");
            return false;
        }

        if (float.IsNaN(value))
        {
            Log.Warning($"Audio mixer \"{Name}\": {name} cannot be set to NaN.");
            return false;
        }

        group.VolumeDb = value;
        return true;
    }

    /// <summary>Reads an exposed parameter; false (and 0) for an unknown name.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (exposed.TryGetValue(name, out var group))
        {
            value = group.VolumeDb;
            return true;
        }

        value = 0;
        return false;
    }

    /// <summary>Decibels to a linear factor; −80 dB and below is silence.</summary>
    public static float DbToGain(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);
}
