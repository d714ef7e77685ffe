using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Emits particles at its object's position while playing; particles live in world space, so
/// they stay behind a moving object like a wake. Simulation is visual only.
/// </summary>
public sealed class ParticleSystem : Component
{
    public Color StartColor { get; set; } = Color.White;

    /// <summary>The first sprite of the texture-sheet animation: the particle's image.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Particles per second.</summary>
    public float EmissionRate { get; set; } = 30f;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 0.6f;

    /// <summary>Start size in world units.</summary>
    public float StartSize { get; set; } = 0.15f;

    /// <summary>Start speed in world units per second, in a random direction.</summary>
    public float StartSpeed { get; set; } = 0.3f;

    public int SortingOrder { get; set; }
    public int MaxParticles { get; set; } = 256;
    public bool IsPlaying { get; private set; } = true;

    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;
}
