using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora.Duel;

/// <summary>
/// A line's trail: a point every <see cref="pointSpacing"/> units of the head's travel, fed to the
/// edge collider (so it can be hit) and to the line renderer (so it is seen). The collider always
/// leaves out the newest point, so the stretch right behind the head cannot be hit.
/// </summary>
public sealed class Tail : Behaviour
{
    /// <summary>The head that lays this trail.</summary>
    public Transform? snake;

    /// <summary>A point is laid only when the head is further than this from the newest point.</summary>
    public float pointSpacing = 0.1f;

    /// <summary>The trail's points in world coordinates, oldest first. Others may trim it from the end, then call <see cref="SetPoint"/>.</summary>
    public List<Vector2> points = null!;

    // Sized for a long round so growing the list does not allocate during a race.
    private const int InitialCapacity = 4096;

    private EdgeCollider? col;
    private LineRenderer? line;

    protected override void Start()
    {
        line = GetComponent<LineRenderer>();
        col = GetComponent<EdgeCollider>();
        points = new List<Vector2>(InitialCapacity);
        col?.EnsureCapacity(InitialCapacity);
        line?.EnsureCapacity(InitialCapacity);
        SetPoint();
        var p = Transform.Position;
        if (col is not null) col.Offset = new Vector2(-p.X, -p.Y);
    }

    protected override void Update()
    {
        if (snake is null || points is null || points.Count == 0) return;
        var newest = points[^1];
        var head = snake.Position;
        if (Vector3.Distance(new Vector3(newest.X, newest.Y, 0), head) > pointSpacing) SetPoint();
    }

    /// <summary>Lays one point at the head's position.</summary>
    public void SetPoint()
    {
        if (snake is null)
        {
            Log.Error($"Trail \"{SceneObject.Path}\" has no head to follow.");
            return;
        }

        if (points.Count >= 2 && col is not null) col.SetPoints(points);
        var head = snake.Position;
        points.Add(new Vector2(head.X, head.Y));
        if (line is null) return;
        line.PositionCount = points.Count;
        line.SetPosition(points.Count - 1, head);
    }
}
