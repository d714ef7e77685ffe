using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Physics;

/// <summary>The 2D contacts and ray casts of one host (being built; see the physics work).</summary>
public sealed class PhysicsWorld
{
    private readonly Host host;

    internal PhysicsWorld(Host host)
    {
        this.host = host;
    }

    internal void Add(Collider collider) { }

    internal void Remove(Collider collider) { }

    internal void Rebuild(Collider collider) { }

    internal void Step(float dt) { }

    /// <summary>The first collider hit within <paramref name="length"/>, never one the ray starts in or on.</summary>
    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float length) => default;

    internal Host Host => host;
}
