using System.Collections;
using Velmora.Engine.Core;

namespace Velmora.Engine.Hosting;

/// <summary>
/// The names of the named sounds a host played, in order, for scripts' "expect sound" and for tests.
/// Whatever plays sounds by name notes them here (<see cref="Of"/> finds a host's record); a long
/// session keeps the newest ones.
/// </summary>
public sealed class PlayedSounds : IHostSystem, IReadOnlyList<string>
{
    public const int MaxNames = 10_000;

    private readonly List<string> names = new();

    /// <summary>The record of <paramref name="host"/>, made on first use.</summary>
    public static PlayedSounds Of(Host host) => host.GetSystem<PlayedSounds>();

    public int Count => names.Count;

    public string this[int index] => names[index];

    /// <summary>Notes a named sound as played.</summary>
    public void Record(string name)
    {
        // Drop the oldest quarter at once, so trimming costs little per sound.
        if (names.Count >= MaxNames) names.RemoveRange(0, MaxNames / 4);
        names.Add(name);
    }

    public void Clear() => names.Clear();

    public IEnumerator<string> GetEnumerator() => names.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
