using System.Numerics;

namespace Velmora.Content;

/// <summary>A box on a course: centre, size, turned by an angle in degrees (counter-clockwise).</summary>
public readonly record struct CourseBlock(Vector2 Centre, Vector2 Size, float Angle = 0f);

/// <summary>
/// A spinning bar: turns about its centre at <paramref name="Speed"/> degrees per second
/// (positive counter-clockwise). Its whole sweep is a circle of diameter <paramref name="Length"/>.
/// </summary>
public readonly record struct CourseTurbine(Vector2 Centre, float Length, float Thickness, float Speed);

/// <summary>The finish line across the course at height <paramref name="Y"/>, from <paramref name="Left"/> to <paramref name="Right"/>.</summary>
public readonly record struct CourseFinish(float Y, float Left, float Right);

/// <summary>
/// One story level's course as read from its data file. Walls are polylines (each at least two points);
/// the route is the line the test autopilot steers along and plays no part in the game.
/// </summary>
public sealed record LevelCourse(
    string Name,
    int StarThreshold,
    ArenaDefinition Look,
    IReadOnlyList<IReadOnlyList<Vector2>> Walls,
    IReadOnlyList<CourseBlock> Blocks,
    IReadOnlyList<CourseTurbine> Turbines,
    IReadOnlyList<Vector2> Stars,
    IReadOnlyList<Vector2> Coins,
    CourseFinish Finish,
    IReadOnlyList<Vector2> Route);

/// <summary>The ten courses in level order, and what went wrong reading them (empty when all is well).</summary>
public sealed record LevelSet(IReadOnlyList<LevelCourse> Courses, IReadOnlyList<string> Errors);

/// <summary>One file read: a course, or an error text naming the file and the field.</summary>
public sealed record LevelLoadResult(LevelCourse? Course, string? Error)
{
    public bool Ok => Course is not null;
}
