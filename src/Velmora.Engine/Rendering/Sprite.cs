using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// An image generated in code: RGBA pixels (kept on the CPU for alpha hit tests), a pivot
/// (0 … 1 from the bottom-left) and a size in world units. The window host uploads it to the
/// GPU the first time it is drawn.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"Sprite \"{name}\": {rgba.Length} bytes do not make {width} × {height} RGBA pixels.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major RGBA bytes, top row first.</summary>
    public byte[] Pixels { get; }

    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>The window host's texture for this sprite, created on first draw.</summary>
    public object? GpuTexture { get; set; }

    /// <summary>Alpha (0 … 1) at a point given in 0 … 1 from the bottom-left.</summary>
    public float AlphaAt(Vector2 uv)
    {
        var x = Math.Clamp((int)(uv.X * Width), 0, Width - 1);
        var y = Math.Clamp((int)((1 - uv.Y) * Height), 0, Height - 1);
        return Pixels[(y * Width + x) * 4 + 3] / 255f;
    }

    /// <summary>Builds a sprite by asking <paramref name="pixel"/> for each pixel (x right, y down).</summary>
    public static Sprite Generate(string name, int width, int height, Func<int, int, Color> pixel, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        var bytes = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y).ToBytes();
                var i = (y * width + x) * 4;
                bytes[i] = r;
                bytes[i + 1] = g;
                bytes[i + 2] = b;
                bytes[i + 3] = a;
            }
        }

        return new Sprite(name, width, height, bytes, pivot, pixelsPerUnit);
    }
}
