using System.Runtime.InteropServices;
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
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;

    // The binding in Raylib-cs 7.0.2 declares this without its arguments.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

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

    /// <summary>Copies the layer over the whole screen (no blending: it replaces the clear).</summary>
    public void CopyToScreen()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    public void Dispose()
    {
        if (!loaded || Context != SpriteTextures.Context || !Raylib.IsWindowReady()) return;
        Raylib.UnloadRenderTexture(target);
        loaded = false;
    }
}
