/*
 * Checks the rotation, movement and parenting rules of transforms, using angles in degrees about
 * the Z axis. Objects are created inside the host's With, and the expected positions are small
 * enough to work out by hand.
 */
using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Whole turns are added or removed: -90 + 360 gives 270, and 725 - 720 gives 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(725f, 5f)]
    [InlineData(-0.0001f, 359.9999f)]
    public void Angles_are_kept_in_zero_to_360(float set, float expected)
    {
        using var host = new TestHost();
        var t = host.With(() => new SceneObject("t").Transform);
        t.LocalEulerAngles = new Vector3(0, 0, set);
        Assert.Equal(expected, t.EulerAngles.Z, 3);
        Assert.InRange(t.EulerAngles.Z, 0f, 359.99999f);
    }

    [Fact]
    public void Translation_is_in_own_space_and_up_follows_the_rotation()
    {
        using var host = new TestHost();
        var t = host.With(() => new SceneObject("t").Transform);
        Assert.Equal(new Vector3(0, 1, 0), t.Up);
        t.Rotate(-90); // clockwise: up now points to +x
        AssertClose(new Vector3(1, 0, 0), t.Up);
        // Two units along the object's own up, which now points to +x, so the position becomes (2,
        // 0, 0) and not (0, 2, 0).
        t.Translate(0, 2);
        AssertClose(new Vector3(2, 0, 0), t.Position);
        Assert.Equal(270f, t.Angle, 3);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_world_position_when_reparented()
    {
        using var host = new TestHost();
        host.With(() =>
        {
            var parent = new SceneObject("p");
            parent.Transform.Position = new Vector3(10, 0, 0);
            parent.Transform.Angle = 90;
            var child = new SceneObject("c", parent.Transform);
            child.Transform.LocalPosition = new Vector3(1, 0, 0);
            // The parent's 90 degrees turn the local (1, 0) into (0, 1); adding the parent's
            // position gives (10, 1). The child has no rotation of its own, so its world angle is
            // the parent's 90.
            AssertClose(new Vector3(10, 1, 0), child.Transform.Position);
            Assert.Equal(90f, child.Transform.Angle, 3);
            Assert.Same(child.Transform, parent.Transform.GetChild(0));
            Assert.Same(child.Transform, parent.Transform.Find("c"));

            // Detaching has to rewrite the local values, since the world position must not move.
            child.Transform.SetParent(null);
            AssertClose(new Vector3(10, 1, 0), child.Transform.Position);
            Assert.Equal(0, parent.Transform.ChildCount);
        });
    }

    [Fact]
    public void A_bad_child_index_is_logged_and_answers_none()
    {
        using var host = new TestHost();
        host.With(() =>
        {
            var t = new SceneObject("lonely").Transform;
            Assert.Null(t.GetChild(0));
            Assert.Null(t.GetChild(-1));
        });
        Assert.Equal(2, host.MemoryLog.Count("no child at index", LogLevel.Error));
    }

    /// <summary>
    /// Rotations go through floating-point sine and cosine, so results are compared by distance and
    /// not for equality.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
