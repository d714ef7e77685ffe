/*
 * Builds courses with CourseBuilder in a test scene and checks the resulting object tree, its tags
 * and the way the spinning bars move and collide. Each test hands Scene a callback that builds
 * under a "levelsHolder" object and stores what it needs in captured locals, which are filled by
 * the time Scene returns. Build leaves the course hidden, so the tests about motion and contact
 * activate it inside the callback, then advance the host and look again.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Scenes.Story;
using Velmora.Story;

namespace Velmora.Tests.Story;

[Collection("Game")]
public class CourseBuilderTests
{
    /// <summary>
    /// Starts a host whose one added scene is the callback. The caller owns the returned host and
    /// must dispose it.
    /// </summary>
    private static GameTestHost Scene(Action<Host> build)
    {
        var host = new GameTestHost();
        host.Scenes.Add("Course", build);
        host.Start("Course");
        return host;
    }

    [Fact]
    public void A_built_course_is_hidden_with_the_finish_first_and_only_pickups_and_finish_tagged()
    {
        // The index counts from zero while the object's name counts from one, hence "Level 4"
        // below.
        const int index = 3;
        var course = LevelCourses.LoadAll().Courses[index];
        SceneObject built = null!;
        using var host = Scene(h => built = CourseBuilder.Build(new SceneObject(h, "levelsHolder"), course, index));

        Assert.Equal("levelsHolder/Level 4", built.Path);
        Assert.False(built.ActiveSelf);
        var finish = built.Transform.GetChild(0)!.SceneObject;
        Assert.Equal("FinishLine", finish.Tag);
        var line = finish.GetComponent<EdgeCollider>()!;
        Assert.True(line.IsTrigger);
        // The collider's points are local to the finish object, so they are taken to world space
        // before being compared with the course's own coordinates.
        var ends = line.Points.Select(p => finish.Transform.TransformPoint(new Vector3(p, 0))).ToList();
        Assert.All(ends, e => Assert.Equal(course.Finish.Y, e.Y, 3));
        Assert.Equal((course.Finish.Left, course.Finish.Right), (ends.Min(e => e.X), ends.Max(e => e.X)));

        var colliders = built.GetComponentsInChildren<Collider>(includeHidden: true).ToList();
        Assert.All(colliders, c => Assert.True(c.IsTrigger, c.SceneObject.Path));
        var byTag = colliders.GroupBy(c => c.SceneObject.Tag).ToDictionary(g => g.Key, g => g.Count());
        // The whole dictionary is compared, so a collider with an unexpected tag fails the test
        // just as a wrong count does.
        Assert.Equal(new Dictionary<string, int>
        {
            ["FinishLine"] = 1,
            ["Star"] = 3,
            ["Coin"] = course.Coins.Count,
            ["Untagged"] = course.Walls.Count + course.Blocks.Count + course.Turbines.Count,
        }, byTag);
        Assert.Equal(course.Turbines.Select(t => t.Speed), built.GetComponentsInChildren<turbine>(includeHidden: true).Select(t => t.speed));
    }

    /// <summary>
    /// The turn is compared after NormalizeAngle, so -90 degrees is expected as 270. At 20 degrees
    /// the bar's end is still at x = cos 20° = 0.94, past the ray at 0.8; upright, the bar covers
    /// only 0.1 either side of zero.
    /// </summary>
    [Theory]
    [InlineData(90f, 90f, false)]
    [InlineData(-90f, 270f, false)]
    [InlineData(20f, 20f, true)]
    public void A_spinning_bar_turns_by_its_speed_each_second_and_its_collider_turns_with_it(float speed, float turn, bool stillInTheWay)
    {
        var set = new LevelCourse("Bar", 0, Arenas.All[0], [], [], [new CourseTurbine(Vector2.Zero, 2, 0.2f, speed)], [], [], new CourseFinish(74.2f, -4, 4), []);
        SceneObject built = null!;
        using var host = Scene(h =>
        {
            built = CourseBuilder.Build(new SceneObject(h, "levelsHolder"), set, 0);
            built.SetActive(true);
        });
        var bar = built.GetComponentInChildren<turbine>()!;
        // A ray up at x = 0.8 meets the bar lying flat, not once it stands.
        bool Blocks() => host.Physics.Raycast(new Vector2(0.8f, -2), Vector2.UnitY, 4).Collider?.SceneObject == bar.SceneObject;
        host.Step();
        Assert.True(Blocks());

        // Read after the first step, so that step's turn is not counted in the second measured
        // below.
        var before = bar.Transform.Angle;
        host.AdvanceSeconds(1);
        Assert.Equal(turn, Transform.NormalizeAngle(bar.Transform.Angle - before), 0.01f);
        host.Step();
        Assert.Equal(stillInTheWay, Blocks());
    }

    /// <summary>Hears what touches it.</summary>
    private sealed class Touched : Behaviour
    {
        public int Count;
        protected override void OnTriggerEnter(Collider other) => Count++;
    }

    [Fact]
    public void A_spinning_bar_touches_what_stands_in_its_sweep_when_it_gets_there_and_nothing_beyond()
    {
        var set = new LevelCourse("Bar", 0, Arenas.All[0], [], [], [new CourseTurbine(Vector2.Zero, 2, 0.2f, 90)], [], [], new CourseFinish(74.2f, -4, 4), []);
        Touched near = null!, beyond = null!;
        using var host = Scene(h =>
        {
            CourseBuilder.Build(new SceneObject(h, "levelsHolder"), set, 0).SetActive(true);
            Touched Stand(string name, float y)
            {
                var obj = new SceneObject(h, name);
                obj.Transform.Position = new Vector3(0, y, 0);
                var c = obj.AddComponent<CircleCollider>();
                c.Radius = 0.08f;
                c.IsTrigger = true;
                return obj.AddComponent<Touched>();
            }

            near = Stand("near", 0.7f);     // the bar stands over it after a quarter turn (1 s)
            beyond = Stand("beyond", 1.3f); // past the bar's end and its corners
        });

        // At 45 degrees the circle's centre is 0.7 × cos 45° = 0.49 from the bar's middle line,
        // and contact needs 0.1 + 0.08 = 0.18. That is reached at about 75 degrees, or 0.83 s,
        // between the two checks.
        host.AdvanceSeconds(0.5);
        Assert.Equal(0, near.Count);
        host.AdvanceSeconds(0.7);
        Assert.Equal(1, near.Count);
        // With the earlier 1.2 s this makes 378 degrees, more than a full turn, so the bar has
        // swept every direction.
        host.AdvanceSeconds(3);
        Assert.Equal(0, beyond.Count);
    }
}
