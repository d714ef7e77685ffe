using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Rotation;
}

/// <summary>
/// Emits particles at its object's position while playing; particles live in world space, so
/// they stay behind a moving object like a wake, and fade out over their lifetime.
/// The host advances every live system once per frame, after the after-frame hooks (so the
/// emitter is where the behaviours left it), with or without a window. Simulation is visual only
/// and has its own random numbers, so the game's random sequence never depends on it.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] particles = new Particle[256];
    private int count;
    private float emitDebt;
    private Vector2 lastEmitter;
    private bool hasLastEmitter;
    private uint rng = 0x9E3779B9u;
    private bool simulated;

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

    /// <summary>Size at the end of a particle's life, as a share of <see cref="StartSize"/>.</summary>
    public float EndSizeFactor { get; set; } = 0.4f;

    public int SortingOrder { get; set; }
    public int MaxParticles { get; set; } = 256;
    public bool IsPlaying { get; private set; } = true;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => count;

    /// <summary>The live particles (valid until the next <see cref="Simulate"/>).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        count = 0;
        emitDebt = 0;
        hasLastEmitter = false;
    }

    /// <summary>Ages, moves and emits particles over <paramref name="dt"/> seconds. Allocates only when the pool must grow.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var life = Math.Max(0.0001f, Lifetime);
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= life) continue;
            p.Position += p.Velocity * dt;
            particles[write++] = p;
        }

        count = write;

        var emitter = new Vector2(Transform.Position.X, Transform.Position.Y);
        if (!hasLastEmitter) lastEmitter = emitter;
        if (IsPlaying && EmissionRate > 0)
        {
            emitDebt += EmissionRate * dt;
            var toEmit = (int)emitDebt;
            emitDebt -= toEmit;
            var cap = Math.Max(0, MaxParticles);
            if (particles.Length < cap) Array.Resize(ref particles, cap);
            for (var k = 0; k < toEmit && count < cap; k++)
            {
                // Spread births along the path travelled this frame so a fast object leaves an even wake.
                var t = (k + 1f) / toEmit;
                var angle = NextFloat() * MathF.Tau;
                var speed = StartSpeed * (0.5f + NextFloat() * 0.5f);
                particles[count++] = new Particle
                {
                    Position = Vector2.Lerp(lastEmitter, emitter, t),
                    Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                    Age = dt * (1 - t),
                    Rotation = NextFloat() * 360f,
                };
            }
        }
        else
        {
            emitDebt = 0;
        }

        lastEmitter = emitter;
        hasLastEmitter = true;
    }

    /// <summary>Colour of a particle of the given age: the start colour fading to transparent.</summary>
    public Color ColorAt(float age) => StartColor.WithAlpha(StartColor.A * Math.Clamp(1 - age / Math.Max(0.0001f, Lifetime), 0, 1));

    public float SizeAt(float age)
    {
        var t = Math.Clamp(age / Math.Max(0.0001f, Lifetime), 0, 1);
        return StartSize * (1 + (EndSizeFactor - 1) * t);
    }

    protected internal override void OnLiveChanged(bool live)
    {
        if (live == simulated) return;
        simulated = live;
        var simulation = Host.GetSystem<ParticleSimulation>();
        if (live)
        {
            simulation.Add(this);
        }
        else
        {
            simulation.Remove(this);
            Clear();
        }
    }

    private float NextFloat()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (1f / 16777216f);
    }
}
