using System.Numerics;
using Velmora.Content;

namespace Velmora.Tests.Story;

/// <summary>
/// Every shipped course is winnable with all its stars: the recorded steering of each level, replayed
/// in the built course, reaches the finish, takes the three stars and touches nothing, also when the
/// line is released later (the spinning bars are then elsewhere in their turn).
/// </summary>
[Collection("Game")]
public class CourseRouteTests
{
    /// <summary>The trail is an obstacle for the story line too: the path keeps this far from its own past.</summary>
    private const float SelfClearance = 0.25f;

    /// <summary>Room kept between the head's collider and a spinning bar's whole sweep.</summary>
    private const float SweepClearance = 0.1f;

    private static readonly Lazy<LevelSet> Shipped = new(LevelCourses.LoadAll);

    public static TheoryData<int> Levels => new(Enumerable.Range(0, LevelCourses.Count));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Recorded_steering_wins_the_level_whatever_the_wait_before_the_release(int index)
    {
        var course = Shipped.Value.Courses[index];
        var steer = SteerFixture.Read(SteerFixture.Path(index));
        foreach (var releaseAfter in new[] { 0.0, 1.37, 4.1 })
        {
            var (host, head, _) = CourseRun.Start(course, index, releaseAfter);
            using (host)
            {
                head.Steer = (_, step) => step < steer.Length ? steer[step] : 0f;
                CourseRun.RunToFinish(host, head);
                AssertCleanWin(course, head, $"{SteerFixture.FileName(index)} released after {releaseAfter} s");
            }
        }
    }

    /// <summary>
    /// The route of each course can be driven: the autopilot, steering toward it, wins cleanly. With
    /// VELMORA_RECORD_STEER=1 the steering it used is written over the level's fixture in the source tree.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Autopilot_drives_the_route_to_a_clean_win(int index)
    {
        var course = Shipped.Value.Courses[index];
        var (host, head, _) = CourseRun.Start(course, index);
        using (host)
        {
            var pilot = new Autopilot(course.Route);
            head.Steer = (h, _) => pilot.Steer(h.Position, h.Angle);
            CourseRun.RunToFinish(host, head);
            AssertCleanWin(course, head, $"autopilot on {LevelCourses.FileName(index)}");
        }

        if (Environment.GetEnvironmentVariable("VELMORA_RECORD_STEER") == "1")
            SteerFixture.Write(SteerFixture.SourcePath(index), head.Inputs, $"{course.Name}: {head.Inputs.Count} steps to the finish, recorded by the autopilot");
    }

    /// <summary>The checks above can fail: steering straight ahead runs into the first barrier of a zigzag course.</summary>
    [Fact]
    public void A_line_held_straight_is_seen_hitting_the_first_barrier()
    {
        const int index = 4; // its first gap is at the right-hand wall
        var course = Shipped.Value.Courses[index];
        var (host, head, _) = CourseRun.Start(course, index);
        using (host)
        {
            CourseRun.RunToFinish(host, head);
            var (path, step) = head.Obstacles.FirstOrDefault();
            Assert.Equal("levelsHolder/Level 5/Blocks/Block 1", path);
            Assert.InRange(step, 190, 200); // the barrier's face is 7.85 up, at 0.04 a step
        }
    }

    /// <summary>And a line that turns full circle is seen coming back onto its own trail.</summary>
    [Fact]
    public void A_line_turning_in_circles_is_seen_meeting_its_own_trail()
    {
        var (host, head, _) = CourseRun.Start(LevelCourses.Fallback(0), 0);
        using (host)
        {
            head.Steer = (_, _) => 1f;
            host.AdvanceSeconds(2);
            Assert.True(head.ClosestSelfApproach().Distance < SelfClearance);
            Assert.Empty(head.Obstacles);
        }
    }

    private static void AssertCleanWin(LevelCourse course, StandInHead head, string what)
    {
        Assert.True(head.FinishedAtStep is not null, $"{what}: no finish after {head.Inputs.Count} steps, the head stands at {head.Position}");
        Assert.True(head.Obstacles.Count == 0, $"{what}: touched {string.Join(", ", head.Obstacles.Select(o => $"{o.Path} at step {o.Step}"))}");
        Assert.True(head.Stars == course.Stars.Count, $"{what}: {head.Stars} of {course.Stars.Count} stars");

        var (closest, at) = head.ClosestSelfApproach();
        Assert.True(closest >= SelfClearance, $"{what}: the path comes within {closest:0.000} of itself at {at}");

        foreach (var bar in course.Turbines)
        {
            var reach = bar.Length / 2 + bar.Thickness / 2 + StandInHead.Radius + SweepClearance;
            var nearest = head.Positions.Min(p => Vector2.Distance(p, bar.Centre));
            Assert.True(nearest >= reach, $"{what}: passes {nearest:0.00} from the bar at {bar.Centre}, inside its sweep of {reach:0.00}");
        }
    }
}
