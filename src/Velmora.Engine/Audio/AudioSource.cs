using Velmora.Engine.Core;

namespace Velmora.Engine.Audio;

/// <summary>
/// Plays one clip at a time. Playing a source that is already playing starts it again from the
/// beginning. Its clock runs in the per-frame hook, so <see cref="IsPlaying"/> and
/// <see cref="PlaybackTime"/> mean the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0 … 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch factor; 1 is the clip as made.</summary>
    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Plays as soon as the source is live (once it is awake; setting it later does nothing until the object is shown again).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The mixer group the output goes to; null plays at full level.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double PlaybackTime { get; private set; }

    /// <summary>Counts calls of <see cref="Play"/> that started the clip (the backend restarts on a change).</summary>
    public int PlayCount { get; private set; }

    /// <summary>The level heard: the source's volume times its group's chain.</summary>
    public float EffectiveVolume => volume * (OutputGroup?.Gain ?? 1f);

    /// <summary>The backend's voice for this source.</summary>
    internal object? Voice { get; set; }

    protected internal override void OnAttached() => Host.GetSystem<AudioSystem>().Add(this);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    public void Play()
    {
        if (Clip is null)
        {
            Log.Warning($"Audio source on \"{SceneObject.Path}\" has no clip; nothing played.");
            return;
        }

        PlaybackTime = 0;
        IsPlaying = true;
        PlayCount++;
        Host.FindSystem<AudioSystem>()?.Backend?.Play(this);
    }

    public void Stop()
    {
        var was = IsPlaying;
        IsPlaying = false;
        PlaybackTime = 0;
        if (was) Host.FindSystem<AudioSystem>()?.Backend?.Stop(this);
    }

    protected internal override void Update()
    {
        if (!IsPlaying || Clip is null) return;
        var length = Clip.Length;
        PlaybackTime += Time.DeltaTime * Math.Abs(Pitch);
        if (PlaybackTime < length) return;
        if (Loop && length > 0) PlaybackTime %= length;
        else
        {
            IsPlaying = false;
            PlaybackTime = 0;
        }
    }
}
