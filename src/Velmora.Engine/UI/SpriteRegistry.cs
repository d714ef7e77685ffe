/*
 * Maps names to sprites by exact, case-sensitive match and answers a failed lookup with null,
 * logging only the first failure for each name.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>Sprites by name for labels' inline <c>&lt;sprite name=X&gt;</c> tags.</summary>
public sealed class SpriteRegistry
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly Logger? log;

    public SpriteRegistry(Logger? log = null)
    {
        this.log = log;
    }

    public void Register(string name, Sprite sprite) => sprites[name] = sprite;

    public bool Contains(string name) => sprites.ContainsKey(name);

    /// <summary>The sprite, or null with one warning per missing name.</summary>
    public Sprite? Find(string name)
    {
        if (sprites.TryGetValue(name, out var s)) return s;
        // Add returns false for a name already warned about, which keeps repeated lookups quiet; a
        // sprite registered later is still found, because the dictionary is checked first.
        if (!warned.Add(name)) return null;
        var message = $"Inline sprite \"{name}\" is not registered; it is left out.";
        if (log is not null) log.Warning(message);
        else Log.Warning(message);
        return null;
    }
}
