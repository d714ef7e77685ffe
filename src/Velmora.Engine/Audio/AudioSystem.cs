using Velmora.Engine.Core;

namespace Velmora.Engine.Audio;

/// <summary>Plays what the audio sources ask for on a real device. Only the window host has one.</summary>
public interface IAudioBackend : IDisposable
{
    void Play(AudioSource source);
    void Stop(AudioSource source);

    /// <summary>Once per frame: follows volume, pitch and mixer changes, feeds loops, stops voices of gone sources.</summary>
    void Update(IReadOnlyList<AudioSource> sources);
}

/// <summary>
/// The host's audio sources and, in the window host, the backend that makes them heard. Without a
/// backend (headless, or no audio device) sources still keep their state: playing, time, loops.
/// </summary>
public sealed class AudioSystem : IHostSystem
{
    private readonly List<AudioSource> sources = new();

    public IAudioBackend? Backend { get; set; }

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Stage 6, after drawing: nothing is drawn, the backend catches up.</summary>
    public int DrawOrder => 1000;

    internal void Add(AudioSource source) => sources.Add(source);

    public void Draw()
    {
        sources.RemoveAll(s => s.SceneObject.IsDestroyed);
        Backend?.Update(sources);
    }

    public void Shutdown()
    {
        Backend?.Dispose();
        Backend = null;
    }
}
