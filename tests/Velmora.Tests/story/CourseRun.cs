using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Scenes.Story;

namespace Velmora.Tests.Story;

/// <summary>
/// A stand-in for the story line's head: each fixed step it moves speed × Δt along its own up, then
/// turns by −axis × 250 × Δt degrees, as the story line does. It notes what it touches (stars and
/// coins are taken and hidden) and lays its own trail points every 0.1 units of travel.
/// </summary>
public sealed class StandInHead : Behaviour
{
    public const float Speed = 2f, TurnRate = 250f, Radius = 0.08f, PointSpacing = 0.1f;

    /// <summary>The axis for the next step, asked once per moving step.</summary>
    public Func<StandInHead, int, float> Steer = (_, _) => 0f;

    /// <summary>Game time before which the line stands, as a player may wait before the release.</summary>
    public double ReleaseAt;

    public readonly List<float> Inputs = new();
    public readonly List<Vector2> Positions = new();
    public readonly List<Vector2> Trail = new();
    public readonly List<(string Path, int Step)> Obstacles = new();
    public int Stars, Coins;
    public int? FinishedAtStep;

    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);
    public float Angle => Transform.Angle;

    protected override void Start() => Trail.Add(Position);

    protected override void FixedUpdate()
    {
        if (Time.Time < ReleaseAt || FinishedAtStep is not null) return;
        var axis = Steer(this, Inputs.Count);
        Inputs.Add(axis);
        var dt = Time.FixedDeltaTime;
        Transform.Translate(0, Speed * dt, 0);
        Transform.Rotate(-axis * TurnRate * dt);
        Positions.Add(Position);
        if (Vector2.Distance(Trail[^1], Position) > PointSpacing) Trail.Add(Position);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.Tag)
        {
            case CourseBuilder.StarTag:
                Stars++;
                other.SceneObject.SetActive(false);
                break;
            case CourseBuilder.CoinTag:
                Coins++;
                other.SceneObject.SetActive(false);
                break;
            case CourseBuilder.FinishTag:
                FinishedAtStep ??= Inputs.Count;
                break;
            default:
                Obstacles.Add((other.SceneObject.Path, Inputs.Count));
                break;
        }
    }

    /// <summary>
    /// The closest the trail comes to its own earlier stretch, leaving out the last
    /// <paramref name="skip"/> units behind each point (a tight turn is close to itself there by nature).
    /// </summary>
    public (float Distance, Vector2 At) ClosestSelfApproach(float skip = 0.5f)
    {
        var along = new float[Trail.Count];
        for (var i = 1; i < Trail.Count; i++) along[i] = along[i - 1] + Vector2.Distance(Trail[i - 1], Trail[i]);
        var best = (Distance: float.MaxValue, At: Vector2.Zero);
        for (var i = 0; i < Trail.Count; i++)
            for (var j = 0; j < i && along[i] - along[j] > skip; j++)
            {
                var d = Vector2.Distance(Trail[i], Trail[j]);
                if (d < best.Distance) best = (d, Trail[i]);
            }

        return best;
    }
}

/// <summary>Steers toward the route: each step it aims at the point a short way ahead along the route.</summary>
public sealed class Autopilot(IReadOnlyList<Vector2> route, float lookahead = 0.55f)
{
    private int segment;

    public float Steer(Vector2 position, float angleDegrees)
    {
        // The closest point on this segment or the next two; the route is only ever followed forward.
        var bestDistance = float.MaxValue;
        var bestSegment = segment;
        var bestT = 0f;
        for (var s = segment; s < Math.Min(segment + 3, route.Count - 1); s++)
        {
            var (t, d) = Project(position, route[s], route[s + 1]);
            if (d < bestDistance)
            {
                bestDistance = d;
                bestSegment = s;
                bestT = t;
            }
        }

        segment = bestSegment;
        var target = Ahead(bestSegment, bestT, lookahead);
        var to = target - position;
        var desired = MathF.Atan2(-to.X, to.Y) * 180f / MathF.PI;
        var error = Transform.NormalizeAngle(desired - angleDegrees);
        if (error > 180) error -= 360;
        // The turn that would face the target after this step, as far as the turning rate allows, in
        // eighths: a player's stick is no finer, and the recorded runs stay short.
        var axis = Math.Clamp(-error / (StandInHead.TurnRate * GameTime.FixedStep), -1f, 1f);
        return MathF.Round(axis * 8) / 8;
    }

    private Vector2 Ahead(int s, float t, float distance)
    {
        var point = Vector2.Lerp(route[s], route[s + 1], t);
        while (true)
        {
            var end = route[s + 1];
            var left = Vector2.Distance(point, end);
            if (distance <= left || s + 2 >= route.Count)
                return left <= 0 ? end : point + (end - point) * MathF.Min(1, distance / left);
            distance -= left;
            point = end;
            s++;
        }
    }

    private static (float T, float Distance) Project(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab == Vector2.Zero ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return (t, Vector2.Distance(p, a + ab * t));
    }
}

/// <summary>A headless scene holding one built course and the stand-in head at the start, heading +y.</summary>
public static class CourseRun
{
    public const int MaxSteps = 6000;

    public static (GameTestHost Host, StandInHead Head, SceneObject Course) Start(LevelCourse course, int index, double releaseAfter = 0)
    {
        var host = new GameTestHost();
        StandInHead? head = null;
        SceneObject? built = null;
        host.Scenes.Add("CourseRun", h =>
        {
            var holder = new SceneObject(h, "levelsHolder");
            built = CourseBuilder.Build(holder, course, index);
            built.SetActive(true);
            var line = new SceneObject(h, "Player");
            var headObject = new SceneObject(h, "Head", line.Transform);
            var collider = headObject.AddComponent<CircleCollider>();
            collider.Radius = StandInHead.Radius;
            collider.IsTrigger = true;
            head = headObject.AddComponent<StandInHead>();
            head.ReleaseAt = releaseAfter;
        });
        host.Start("CourseRun");
        return (host, head!, built!);
    }

    /// <summary>Runs until the finish or <see cref="MaxSteps"/> moving steps.</summary>
    public static void RunToFinish(GameTestHost host, StandInHead head)
    {
        while (head.FinishedAtStep is null && head.Inputs.Count < MaxSteps) host.Advance();
    }
}
