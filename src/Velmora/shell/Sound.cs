using Velmora.Engine.Audio;

namespace Velmora.Shell;

/// <summary>One entry of the named-sound table. All fields but <see cref="audioSource"/> are set by the scene.</summary>
public sealed class Sound
{
    /// <summary>The mixer group the sound's output goes to.</summary>
    public AudioMixerGroup? group;

    /// <summary>The name callers play it by.</summary>
    public string Name = "";

    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool PlayOnAwake;
    public bool Loop;

    /// <summary>Made by <see cref="AudioManager"/> when it is created; not set in the scene.</summary>
    public AudioSource? audioSource;
}
