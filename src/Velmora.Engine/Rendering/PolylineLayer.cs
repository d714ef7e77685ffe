using Raylib_cs;

namespace Velmora.Engine.Rendering;

/// <summary>
/// A picture of the world's bottom part (the background, everything sorted below the last line,
/// and the lines) kept from frame to frame. While nothing in it changes but lines growing at
/// their ends, a frame paints only the new segments into it and then copies it to the screen in
/// place of clearing, so a frame with long lines costs about what an empty one does.
/// </summary>
internal sealed class PolylineLayer : IDisposable
{
    private RenderTexture2D target;
    private bool loaded;

    public int Context { get; } = SpriteTextures.Context;
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Makes sure the layer has the given pixel size; true when it was (re)made and so holds nothing.</summary>
    public bool EnsureSize(int width, int height)
    {
        if (loaded && width == Width && height == Height) return false;
        if (loaded) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Width = width;
        Height = height;
        loaded = true;
        return true;
    }

    public void Begin() => Raylib.BeginTextureMode(target);

    public void End() => Raylib.EndTextureMode();

    /// <summary>
    /// Copies the layer over the whole screen (no blending: it replaces the clear). Drawn as one
    /// unblended quad, pixel for pixel, through the same path as every sprite: a framebuffer blit
    /// costs the software driver about 45 ms the first time it is used.
    /// </summary>
    public void CopyToScreen()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render targets read back upside down: the source is flipped.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, Width, -Height), System.Numerics.Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (!loaded || Context != SpriteTextures.Context || !Raylib.IsWindowReady()) return;
        Raylib.UnloadRenderTexture(target);
        loaded = false;
    }
}
