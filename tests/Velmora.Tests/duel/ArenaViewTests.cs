/*
 * Checks, for five window shapes, that the camera takes in the whole arena once a race is running.
 * The window size is set before the scene loads, so the camera starts up with it.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Rendering;
using static Velmora.Tests.Duel.DuelDriver;

namespace Velmora.Tests.Duel;

[Collection("Game")]
public class ArenaViewTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 800)]
    [InlineData(2560, 1080)]
    public void The_whole_arena_stays_in_view_in_any_window(int width, int height)
    {
        using var host = new GameTestHost { ScreenSize = new Vector2(width, height) };
        host.Load(TwoPlayers);
        host.KickOff();
        host.Advance();
        var camera = host.Get<Camera>("Main Camera");
        var screen = new Vector2(width, height);
        // With an unrotated camera, two opposite corners bound the rectangle: if both land within
        // 0 to 1920 and 0 to 1080, so does everything between them.
        foreach (var corner in new[] { new Vector3(Arenas.Left, Arenas.Bottom, 0), new Vector3(Arenas.Right, Arenas.Top, 0) })
        {
            var p = camera.WorldToScreen(corner, screen);
            Assert.InRange(p.X, 0, width);
            Assert.InRange(p.Y, 0, height);
        }

        // A wide window keeps the usual view rather than zooming in.
        Assert.True(camera.OrthographicSize >= 5f);
    }
}
