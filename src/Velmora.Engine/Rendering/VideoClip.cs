using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>What a clip's frame is drawn on: pixels, origin top-left, y down.</summary>
public interface IFrameCanvas
{
    int Width { get; }
    int Height { get; }
    void Clear(Color color);
    void FillRect(float x, float y, float width, float height, Color color);
    void FillCircle(Vector2 centre, float radius, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>Draws a sprite into a rectangle, rotated by <paramref name="degrees"/> (clockwise) about its centre.</summary>
    void DrawSprite(Sprite sprite, float x, float y, float width, float height, Color tint, float degrees = 0);
}

/// <summary>
/// A video clip: a frame count, a frame rate and a picture size. Frames are drawn by code
/// (an animation rendered frame by frame), so no video file or decoder is needed.
/// </summary>
public sealed class VideoClip
{
    public VideoClip(string name, ulong frameCount, double frameRate, int width, int height, Action<long, IFrameCanvas>? drawFrame)
    {
        Name = name;
        FrameCount = frameCount;
        FrameRate = frameRate > 0 ? frameRate : 30;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        DrawFrame = drawFrame;
    }

    public string Name { get; }
    public ulong FrameCount { get; }

    /// <summary>Frames per second.</summary>
    public double FrameRate { get; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Draws frame i; null shows a black picture.</summary>
    public Action<long, IFrameCanvas>? DrawFrame { get; }

    /// <summary>Seconds from the first frame to the end of the last.</summary>
    public double Length => FrameCount / FrameRate;
}
