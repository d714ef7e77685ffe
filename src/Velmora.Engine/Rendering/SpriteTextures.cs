using Raylib_cs;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Uploads a sprite's pixels to the GPU once and hands out the texture. Only the window host
/// calls this (it needs a live GL context); a texture made for an earlier window is made again.
/// </summary>
public static class SpriteTextures
{
    private sealed class Handle(Texture2D texture, int context)
    {
        public Texture2D Texture { get; } = texture;
        public int Context { get; } = context;
    }

    /// <summary>Bumped by the window host whenever it opens a window, so stale textures are re-uploaded.</summary>
    public static int Context { get; private set; }

    public static void NewContext() => Context++;

    /// <summary>The sprite's texture, uploading it on first use; an empty texture (id 0) when no window is open.</summary>
    public static unsafe Texture2D GetTexture(Sprite sprite)
    {
        if (sprite.GpuTexture is Handle h && h.Context == Context) return h.Texture;
        if (!Raylib.IsWindowReady()) return default;
        Texture2D texture;
        fixed (byte* pixels = sprite.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        sprite.GpuTexture = new Handle(texture, Context);
        return texture;
    }

    /// <summary>Frees the sprite's texture, if this window made one.</summary>
    public static void Release(Sprite sprite)
    {
        if (sprite.GpuTexture is Handle h && h.Context == Context && Raylib.IsWindowReady()) Raylib.UnloadTexture(h.Texture);
        sprite.GpuTexture = null;
    }

    public static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
