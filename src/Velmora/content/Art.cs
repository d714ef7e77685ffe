using Velmora.Engine.Rendering;

namespace Velmora.Content;

/// <summary>
/// Generated content (pictures, video clips) is made on first use and then shared by every scene; it
/// is never changed after it is made. Safe to touch from a loading thread and the frame at once.
/// </summary>
public sealed class Art<T>(Func<T> build) where T : class
{
    private readonly Lazy<T> value = new(build, LazyThreadSafetyMode.ExecutionAndPublication);

    public T Value => value.Value;
}

/// <summary>A numbered set of generated pictures, each made the first time it is asked for.</summary>
public sealed class ArtSet(int count, Func<int, Sprite> build)
{
    private readonly Lazy<Sprite>[] items = Enumerable.Range(0, count)
        .Select(i => new Lazy<Sprite>(() => build(i), LazyThreadSafetyMode.ExecutionAndPublication)).ToArray();

    public Sprite this[int index] => items[index].Value;
}
