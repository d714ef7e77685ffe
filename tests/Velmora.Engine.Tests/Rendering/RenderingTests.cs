/*
 * Tests the geometry of ribbons, the life of particles and the playback of video clips. The ribbon
 * tests call the static geometry methods directly on small arrays of points. The particle and
 * video tests build a scene in a TestHost, start it, and then step time by hand, either through
 * Simulate or by advancing whole frames of the host. Expected counts follow from rate, lifetime
 * and frame time, with some slack where frame steps make them inexact.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tests.Rendering;

public class RibbonGeometryTests
{
    /// <summary>
    /// Builds a line from the origin in steps of 0.13, turning by at most half a radian at each
    /// step, so it has no hairpins or repeated neighbours. The same seed gives the same line on
    /// each run.
    /// </summary>
    private static Vector3[] Wiggle(int n, int seed)
    {
        var random = new Random(seed);
        var points = new Vector3[n];
        var angle = 0.0;
        for (var i = 1; i < n; i++)
        {
            angle += random.NextDouble() - 0.5;
            points[i] = points[i - 1] + new Vector3((float)Math.Cos(angle), (float)Math.Sin(angle), 0) * 0.13f;
        }

        return points;
    }

    /// <summary>
    /// Writes each of the n - 1 segments into an array of its own, so that two versions of a line
    /// can be compared segment by segment.
    /// </summary>
    private static float[][] Segments(Vector3[] points)
    {
        var result = new float[points.Length - 1][];
        for (var s = 0; s < result.Length; s++)
        {
            result[s] = new float[RibbonGeometry.FloatsPerSegment];
            RibbonGeometry.WriteSegment(points, s, 0.05f, result[s]);
        }

        return result;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Moving_one_point_reshapes_only_the_segments_within_reach(int seed)
    {
        // What the renderer relies on to rewrite just the end of a growing trail.
        var points = Wiggle(40, seed);
        var before = Segments(points);
        for (var k = 0; k < points.Length; k++)
        {
            // A fresh copy for each k keeps the earlier moves out, so a difference from before
            // comes from this one point.
            var moved = (Vector3[])points.Clone();
            moved[k] += new Vector3(0.03f, -0.02f, 0);
            var after = Segments(moved);
            for (var s = 0; s < before.Length; s++)
            {
                var changed = !before[s].AsSpan().SequenceEqual(after[s]);
                // The check goes one way: a changed segment must lie within reach, but one within
                // reach need not change. For k = 10 the segments from 10 - Reach to 11 may differ,
                // and the values are compared exactly, without tolerance.
                if (changed) Assert.InRange(s, k - RibbonGeometry.Reach, k + 1);
            }
        }
    }

    [Fact]
    public void A_straight_line_has_square_edges_and_a_turn_keeps_its_width()
    {
        Vector3[] straight = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)];
        Assert.Equal(new Vector2(0, 0.05f), RibbonGeometry.MiterOffset(straight, 1, 0.05f));
        Vector3[] corner = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0)];
        var miter = RibbonGeometry.MiterOffset(corner, 1, 0.05f);
        // The mitre of a right angle reaches √2 half-widths out, so each edge stays a half-width from the centre line.
        Assert.Equal(0.05f * MathF.Sqrt(2), miter.Length(), 4);
        // The first leg runs along x, so its normal is (0, 1). The mitre is about 0.0707 long, and
        // its part along that normal is the half-width of 0.05.
        Assert.Equal(0.05f, Vector2.Dot(miter, new Vector2(0, 1)), 4);
        // The line almost doubles back on itself, where an unlimited mitre would shoot far out.
        // MaxMiter caps it in half-widths, and the small addition allows for rounding.
        Vector3[] hairpin = [new(0, 0, 0), new(1, 0, 0), new(0, 0.001f, 0)];
        Assert.True(RibbonGeometry.MiterOffset(hairpin, 1, 0.05f).Length() <= 0.05f * RibbonGeometry.MaxMiter + 1e-5f);
    }

    [Fact]
    public void Repeated_points_give_finite_geometry()
    {
        // Segments 0 and 2 have no length and so no direction; dividing by that length would give
        // NaN. Segment 1 has a length, but both its neighbours have none.
        Vector3[] points = [new(0, 0, 0), new(0, 0, 0), new(1, 0, 0), new(1, 0, 0)];
        var v = new float[RibbonGeometry.FloatsPerSegment];
        for (var s = 0; s < 3; s++)
        {
            RibbonGeometry.WriteSegment(points, s, 0.05f, v);
            Assert.All(v, f => Assert.True(float.IsFinite(f)));
        }
    }
}

public class ParticleSystemTests
{
    /// <summary>
    /// Start runs the scene callback that sets system, so it must come before the return. At 100
    /// particles a second living half a second, about 50 are alive once the system is full, and
    /// with no start speed each stays where it was born. The caller has to dispose the host.
    /// </summary>
    private static (TestHost Host, ParticleSystem System) Emitter()
    {
        ParticleSystem? system = null;
        var host = new TestHost(("Scene", _ =>
        {
            system = new SceneObject("Wake").AddComponent<ParticleSystem>();
            system.EmissionRate = 100;
            system.Lifetime = 0.5f;
            system.StartSpeed = 0;
        }
        ));
        host.Start(0);
        return (host, system!);
    }

    [Fact]
    public void Particles_stay_where_they_were_born_while_the_emitter_moves_on()
    {
        var (host, system) = Emitter();
        using var _ = host;
        host.With(() =>
        {
            for (var i = 0; i < 10; i++)
            {
                system.Transform.Position = new Vector3(i, 0, 0);
                system.Simulate(0.02f);
            }

            var xs = system.Particles.ToArray().Select(p => p.Position.X).ToList();
            // Ten steps of 0.02 s at 100 a second give 20 particles, and after 0.2 s none has
            // reached its lifetime of 0.5 s.
            Assert.Equal(20, xs.Count);
            Assert.True(xs.Min() < 1 && xs.Max() > 8, "the wake spreads along the path");
            Assert.All(system.Particles.ToArray(), p => Assert.Equal(0, p.Position.Y, 4));
        });
    }

    [Fact]
    public void Particles_fade_over_their_lifetime_and_then_die()
    {
        var (host, system) = Emitter();
        using var _ = host;
        host.With(() =>
        {
            system.Simulate(0.1f);
            Assert.Equal(10, system.ParticleCount);
            // Stopping ends emission but leaves the living particles to age, so the count can only
            // fall from here.
            system.Stop();
            Assert.Equal(1f, system.ColorAt(0).A);
            // ColorAt takes an age in seconds: 0.25 of a lifetime of 0.5 is halfway, hence half
            // the alpha.
            Assert.Equal(0.5f, system.ColorAt(0.25f).A, 3);
            // The particles were born during the first 0.1 s, so they are now at most 0.4 s old
            // and still alive. The next 0.2 s takes each to 0.5 s or more.
            system.Simulate(0.3f);
            Assert.True(system.ParticleCount > 0);
            system.Simulate(0.2f);
            Assert.Equal(0, system.ParticleCount);
        });
    }

    /// <summary>Moves its object in the after-frame hook, the last hook before the particles are advanced.</summary>
    private sealed class LateMover : Behaviour
    {
        /// <summary>
        /// Writes the frame number into X, so the position of a particle tells in which frame it
        /// was born.
        /// </summary>
        protected internal override void LateUpdate() => Transform.Position = new Vector3(Time.FrameCount, 0, 0);
    }

    [Fact]
    public void The_headless_host_advances_live_particles_each_frame_from_where_the_frame_left_the_emitter()
    {
        var (host, system) = Emitter();
        using var _ = host;
        host.With(() => system.SceneObject.AddComponent<LateMover>());
        host.Advance(30); // half a second at 100 a second, each living half a second
        Assert.InRange(system.ParticleCount, 45, 50);
        var newest = system.Particles.ToArray().Max(p => p.Position.X);
        // The newest particle carries the number of the current frame, which holds only if
        // particles are advanced after LateUpdate. Advancing them earlier would give the position
        // from the frame before.
        Assert.Equal(host.Time.FrameCount, newest, 3);

        host.With(() => system.SceneObject.SetActive(false));
        host.Advance(5);
        // Five frames are far shorter than a lifetime, so the particles were removed with the
        // deactivation and did not just age out.
        Assert.Equal(0, system.ParticleCount);
        host.With(() => system.SceneObject.SetActive(true));
        host.Advance(6);
        // Six frames are 0.1 s, which makes about 10 new particles; the upper bound shows that the
        // inactive time is not caught up.
        Assert.InRange(system.ParticleCount, 9, 11);
    }

    [Fact]
    public void Particles_of_a_held_scene_wait_and_go_on_when_it_is_let_go()
    {
        var (host, system) = Emitter();
        using var _ = host;
        // Twenty frames give about 33 particles, well short of the steady 50, so the count would
        // visibly change if time went on during the hold.
        host.Advance(20);
        var before = system.ParticleCount;
        var overlay = host.With(() => new SceneObject("Overlay"));
        var hold = host.HoldScene(overlay);
        host.Advance(60); // a second: every particle would have died and been replaced
        Assert.Equal(before, system.ParticleCount);
        hold.Release();
        host.Advance(60);
        Assert.InRange(system.ParticleCount, 45, 55);
    }

    [Fact]
    public void A_warm_system_allocates_nothing_per_frame()
    {
        var (host, system) = Emitter();
        using var _ = host;
        host.With(() =>
        {
            var frame = 0;
            void Frame()
            {
                system.Transform.Position = new Vector3(frame++ * 0.01f, 0, 0);
                system.Simulate(1 / 60f);
            }

            // More than three seconds of warm-up passes several lifetimes, so the storage has
            // reached its working size before allocations are counted.
            for (var i = 0; i < 200; i++) Frame();
            Allocations.AssertNone(Frame, calls: 1000);
            // Shows that the measured frames really kept about 50 particles going and were not
            // cheap because nothing was emitted.
            Assert.InRange(system.ParticleCount, 40, 60);
        });
    }
}

public class VideoPlayerTests
{
    [Theory]
    [InlineData(60, 30, 300)]
    [InlineData(20, 30, 300)]
    [InlineData(60, 60, 90)]
    public void Every_frame_is_current_once_in_order_and_the_end_is_reported_once(int gameFps, double clipFps, int frames)
    {
        VideoPlayer? player = null;
        using var host = new TestHost(("Splash", _ =>
        {
            player = new SceneObject("Video").AddComponent<VideoPlayer>();
            player.Clip = new VideoClip("logo", (ulong)frames, clipFps, 64, 36, null);
        }
        ));
        host.FramesPerSecond = gameFps;
        host.Start(0);
        var seen = new List<long>();
        var ends = 0;
        player!.EndReached += _ => ends++;
        Assert.True(player.IsPlaying);
        // The limit only ends the test if the end is never reported; a 30 fps clip in a 60 fps
        // game needs about two game frames for each clip frame.
        for (var i = 0; i < frames * 4 && ends == 0; i++)
        {
            // Looks before advancing, so frame 0 is seen too, and notes a frame only when it
            // differs from the last one. A skipped or returning frame would break the sequence
            // checked below.
            if (seen.Count == 0 || seen[^1] != player.Frame) seen.Add(player.Frame);
            host.Advance();
        }

        Assert.Equal(Enumerable.Range(0, frames).Select(i => (long)i), seen);
        Assert.Equal(1, ends);
        Assert.False(player.IsPlaying);
        // A game at least as fast as the clip must finish on time, such as 300 frames at 30 fps in
        // 10 s. At 20 fps no clip frame is skipped, so playback takes longer than the clip and its
        // time is not checked.
        if (gameFps >= clipFps) Assert.InRange(host.Time.Time, frames / clipFps - 0.05, frames / clipFps + 0.05);
        host.Advance(30);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_looping_clip_reports_each_pass_and_starts_over()
    {
        VideoPlayer? player = null;
        using var host = new TestHost(("Splash", _ =>
        {
            player = new SceneObject("Video").AddComponent<VideoPlayer>();
            player.Clip = new VideoClip("spin", 30, 30, 16, 16, null);
            player.IsLooping = true;
        }
        ));
        host.Start(0);
        var ends = 0;
        player!.EndReached += _ => ends++;
        // One pass lasts a second, so 2.5 s holds two ends and stops near frame 15 of the third
        // pass.
        host.AdvanceSeconds(2.5);
        Assert.Equal(2, ends);
        Assert.True(player.IsPlaying);
        Assert.InRange(player.Frame, 10, 20);
    }
}
