using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Physics;

/// <summary>
/// A 2D collider on a scene object. Objects are moved by their transforms; the physics world only
/// finds overlaps and answers ray casts. All game contacts are trigger contacts: the behaviours of
/// both objects hear <see cref="Behaviour.OnTriggerEnter"/> once when a pair begins to overlap.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector2 offset;

    /// <summary>Reports overlaps as triggers. Every game collider is one; solid colliders are still found by rays.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Shift of the shape from the object's position, in the object's own axes.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset == value) return;
            offset = value;
            ShapeChanged();
        }
    }

    internal PhysicsWorld World => Host.Physics;

    /// <summary>Rebuilds the collider's shape in the world.</summary>
    protected void ShapeChanged()
    {
        if (IsAttached) World.Rebuild(this);
    }

    protected internal override void OnLiveChanged(bool live)
    {
        if (live) World.Add(this);
        else World.Remove(this);
    }

    protected internal override void OnDestroyed() => World.Remove(this);
}

public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }
}

public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }
}

public sealed class PolygonCollider : Collider
{
    private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>A convex outline in the object's own axes (3 to 8 points).</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => points;
        set
        {
            points = value.ToArray();
            ShapeChanged();
        }
    }
}

/// <summary>The result of a ray cast.</summary>
public readonly record struct RaycastHit(Collider? Collider, Vector2 Point, float Distance)
{
    public bool Hit => Collider is not null;
}
