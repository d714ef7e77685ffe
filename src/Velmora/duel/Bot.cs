using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora.Duel;

/// <summary>
/// The computer opponent: each fixed step it casts six rays in a half-fan from the head's right
/// through ahead to its left and turns the hits into a steering value by a fixed table; with
/// nothing near it wanders at random. It also moves the computer's head (see <see cref="BotMovement"/>).
/// </summary>
public sealed class Bot : Behaviour
{
    public static Bot? instance;

    /// <summary>The computer's head, which this turns and moves.</summary>
    public SceneObject? Head;

    /// <summary>Length of every ray, world units.</summary>
    public float rayLength = 2f;

    /// <summary>Forward speed, world units per second; zeroed when the computer crashes.</summary>
    public float speed = 2f;

    /// <summary>Turning rate, degrees per second at full steering.</summary>
    public float rotationSpeed = 250f;

    /// <summary>Factor of the ray-angle formula; with the 0.02 s step it turns degrees into radians.</summary>
    public float RaySpeed = 0.875f;

    private float horizontal;

    /// <summary>The six rays, cast in this order: angle offset in degrees and debug colour (kept for a developer overlay; the game draws no rays).</summary>
    public static readonly (float Offset, Color Colour)[] Rays =
    [
        (0f, new Color(1, 0, 0, 1)),
        (45f, new Color(1, 0.92156863f, 0.015686275f, 1)),
        (80f, new Color(0, 1, 0, 1)),
        (100f, new Color(1, 0, 1, 1)),
        (135f, new Color(0, 1, 1, 1)),
        (180f, new Color(0, 0, 1, 1)),
    ];

    static Bot() => AppRun.RegisterReset(() => instance = null);

    /// <summary>The current steering value, −1 … 1, positive turns right.</summary>
    public float Horizontal => horizontal;

    protected override void Awake() => SingleInstance.Claim(ref instance, this, SingleInstanceForm.DestroyLaterCopies);

    protected override void FixedUpdate()
    {
        if (Head is null || Head.IsDestroyed) return;
        var p = Transform.Position;
        Span<bool> hits = stackalloc bool[6];
        Look(Physics, new Vector2(p.X, p.Y), Head.Transform.EulerAngles.Z, Time.FixedDeltaTime * RaySpeed, rayLength, hits);
        var (value, message) = Decide(hits, Random);
        horizontal = value;
        if (message is not null) Host.Log.Info(message);
    }

    /// <summary>
    /// Casts the six rays of <see cref="Rays"/> from <paramref name="origin"/> for a head turned
    /// <paramref name="headAngle"/> degrees; <paramref name="factor"/> scales the angle formula.
    /// </summary>
    public static void Look(PhysicsWorld physics, Vector2 origin, float headAngle, float factor, float rayLength, Span<bool> hits)
    {
        Span<Vector2> directions = stackalloc Vector2[Rays.Length];
        for (var i = 0; i < Rays.Length; i++)
        {
            var theta = (headAngle + Rays[i].Offset) * factor;
            directions[i] = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
        }

        physics.RaysHit(origin, directions, rayLength, hits);
    }

    /// <summary>Moves and turns the computer's head once, like a player's head but with these fields.</summary>
    public void BotMovement()
    {
        if (Head is null || Head.IsDestroyed) return;
        var dt = Time.FixedDeltaTime;
        Head.Transform.Translate(0, speed * dt, 0);
        Head.Transform.Rotate(-horizontal * rotationSpeed * dt);
    }

    /// <summary>The steering table: what the six ray hits (in <see cref="Rays"/> order) ask for, and the line it logs.</summary>
    public static (float Value, string? Message) Decide(ReadOnlySpan<bool> hits, GameRandom random)
    {
        bool R = hits[0], UR = hits[1], UPR = hits[2], UPL = hits[3], UL = hits[4], L = hits[5];
        if (UPR && UPL && R && L) return (1, "U R L : I m turning right");
        if (UPR && UPL && R) return (-1, "U R : I m turning left");
        if (UPR && UPL && L) return (1, "U L : I m turning right");
        if (UR && R) return (-0.75f, "UR R : I m turning left with 3/4 power");
        if (UL && L) return (0.75f, "UL L : I m turning right with 3/4 power");
        if (UPR) return (-1, "UP : I m turning left");
        if (UPL) return (1, "UP : I m turning right");
        if (UR) return (-0.5f, "UR : I m turning left 1/2 power");
        if (UL) return (0.5f, "UL : I m turning right 1/2 power");
        if (R)
        {
            var value = random.Range(-1, 1);
            return (value, value == -1 ? "R : I m turning -1" : "R : I m turning 0");
        }

        if (L)
        {
            var value = random.Range(0, 2);
            return (value, value == 1 ? "L : I m turning 1" : "L : I m turning 0");
        }

        return (random.Range(-1f, 1f), null);
    }
}
