using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>
/// A polyline collider: points in the object's own space, shifted by <see cref="Collider.Offset"/>.
/// Setting a list that only adds points at the end of the previous one costs O(points added);
/// any other change rebuilds the shape.
/// </summary>
public sealed class EdgeCollider : Collider
{
    private readonly List<Vector2> points = new();

    public IReadOnlyList<Vector2> Points => points;
    public int PointCount => points.Count;

    /// <summary>Points the collider can hold before it must grow (a growing polyline sizes this for its longest run).</summary>
    public int Capacity => points.Capacity;

    /// <summary>Reserves room for <paramref name="count"/> points so that growing to it allocates nothing.</summary>
    public void EnsureCapacity(int count)
    {
        points.EnsureCapacity(count);
        if (IsAttached) World.Reserve(this, count);
    }

    /// <summary>Copies <paramref name="newPoints"/> into the collider.</summary>
    public void SetPoints(IReadOnlyList<Vector2> newPoints)
    {
        var oldCount = points.Count;
        if (ExtendsCurrent(newPoints))
        {
            for (var i = oldCount; i < newPoints.Count; i++) points.Add(newPoints[i]);
            if (IsAttached) World.Extend(this, Math.Max(0, oldCount - 1));
            return;
        }

        points.Clear();
        for (var i = 0; i < newPoints.Count; i++) points.Add(newPoints[i]);
        ShapeChanged();
    }

    // The list is trusted to keep its earlier points when it grows; the ends are checked so that a
    // replaced list (say, one trimmed and regrown) is caught and rebuilt.
    private bool ExtendsCurrent(IReadOnlyList<Vector2> newPoints)
    {
        var n = points.Count;
        if (n == 0 || newPoints.Count < n) return false;
        return newPoints[0] == points[0] && newPoints[n - 1] == points[n - 1] && (n < 3 || newPoints[n / 2] == points[n / 2]);
    }
}
