using Raylib_cs;

namespace Velmora.Engine.Rendering;

/// <summary>The GPU copy of a sprite, uploaded the first time it is drawn (window host only).</summary>
public static class SpriteTextures
{
    public static unsafe Texture2D GetTexture(Sprite sprite)
    {
        if (sprite.GpuTexture is Texture2D existing) return existing;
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
        sprite.GpuTexture = texture;
        return texture;
    }
}
