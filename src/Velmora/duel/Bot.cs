using System.Numerics;
using Velmora.Engine.Core;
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
        var z = Head.Transform.EulerAngles.Z;
        var factor = Time.FixedDeltaTime * RaySpeed;
        var p = Transform.Position;
        var origin = new Vector2(p.X, p.Y);
        Span<bool> hits = stackalloc bool[6];
        for (var i = 0; i < Rays.Length; i++)
        {
            var theta = (z + Rays[i].Offset) * factor;
            var direction = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
            hits[i] = Physics.Raycast(origin, direction, rayLength).Hit;
        }

        Avoid(hits[2], hits[3], hits[1], hits[4], hits[0], hits[5]);
    }

    /// <summary>Moves and turns the computer's head once, like a player's head but with these fields.</summary>
    public void BotMovement()
    {
        if (Head is null || Head.IsDestroyed) return;
        var dt = Time.FixedDeltaTime;
        Head.Transform.Translate(0, speed * dt, 0);
        Head.Transform.Rotate(-horizontal * rotationSpeed * dt);
    }

    private void Avoid(bool UPR, bool UPL, bool UR, bool UL, bool R, bool L)
    {
        if (UPR && UPL && R && L) Turn(1, "U R L : I m turning right");
        else if (UPR && UPL && R) Turn(-1, "U R : I m turning left");
        else if (UPR && UPL && L) Turn(1, "U L : I m turning right");
        else if (UR && R) Turn(-0.75f, "UR R : I m turning left with 3/4 power");
        else if (UL && L) Turn(0.75f, "UL L : I m turning right with 3/4 power");
        else if (UPR) Turn(-1, "UP : I m turning left");
        else if (UPL) Turn(1, "UP : I m turning right");
        else if (UR) Turn(-0.5f, "UR : I m turning left 1/2 power");
        else if (UL) Turn(0.5f, "UL : I m turning right 1/2 power");
        else if (R)
        {
            var value = Random.Range(-1, 1);
            Turn(value, value == -1 ? "R : I m turning -1" : "R : I m turning 0");
        }
        else if (L)
        {
            var value = Random.Range(0, 2);
            Turn(value, value == 1 ? "L : I m turning 1" : "L : I m turning 0");
        }
        else
        {
            horizontal = Random.Range(-1f, 1f);
        }
    }

    private void Turn(float value, string message)
    {
        horizontal = value;
        Host.Log.Info(message);
    }
}
