using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>
/// A polyline in world space. Positions beyond <see cref="PositionCount"/> are kept, so shrinking
/// and growing the count again shows the old positions, as a line that grows and shrinks relies on.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] positions = new Vector3[16];
    private int count;

    /// <summary>Bumped on every change so the renderer can update only what changed.</summary>
    public int Version { get; private set; }

    /// <summary>The lowest index changed since the renderer last looked (see <see cref="TakeDirtyFrom"/>).</summary>
    private int dirtyFrom;

    public int PositionCount
    {
        get => count;
        set
        {
            var n = Math.Max(0, value);
            if (n > positions.Length) Array.Resize(ref positions, Math.Max(n, positions.Length * 2));
            if (n < count) dirtyFrom = Math.Min(dirtyFrom, n);
            count = n;
            Version++;
        }
    }

    /// <summary>Reserves room for <paramref name="count"/> positions so that growing to it allocates nothing.</summary>
    public void EnsureCapacity(int count)
    {
        if (count > positions.Length) Array.Resize(ref positions, count);
    }

    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0 || index >= count)
        {
            Log.Error($"Line position {index} is outside the {count} positions.");
            return;
        }

        positions[index] = position;
        dirtyFrom = Math.Min(dirtyFrom, index);
        Version++;
    }

    public Vector3 GetPosition(int index) => index >= 0 && index < count ? positions[index] : default;

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Width in world units.</summary>
    public float Width { get; set; } = 0.1f;

    public int SortingOrder { get; set; }
    public bool Enabled { get; set; } = true;

    /// <summary>The lowest position index changed since the renderer last looked, without resetting it.</summary>
    internal int DirtyFrom => dirtyFrom;

    /// <summary>Returns the lowest position index changed since the last call and resets it.</summary>
    public int TakeDirtyFrom()
    {
        var d = dirtyFrom;
        dirtyFrom = int.MaxValue;
        return d;
    }
}
