/*
 * Forwards each drawing call straight to raylib, converting colours on the way, so the output
 * lands in whichever target is active at that moment. The size given to Begin is only reported
 * back; no drawing method clips or scales to it.
 */
using System.Numerics;
using Raylib_cs;

namespace Velmora.Engine.Rendering;

/// <summary>Draws a clip's frame into the render target the renderer has opened.</summary>
internal sealed class RaylibFrameCanvas : IFrameCanvas
{
    public int Width { get; private set; }
    public int Height { get; private set; }

    public void Begin(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public void Clear(Color color) => Raylib.ClearBackground(SpriteTextures.ToRaylib(color));

    public void FillRect(float x, float y, float width, float height, Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), SpriteTextures.ToRaylib(color));

    public void FillCircle(Vector2 centre, float radius, Color color) =>
        Raylib.DrawCircleV(centre, radius, SpriteTextures.ToRaylib(color));

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Raylib.DrawLineEx(from, to, thickness, SpriteTextures.ToRaylib(color));

    public void DrawSprite(Sprite sprite, float x, float y, float width, float height, Color tint, float degrees = 0)
    {
        var texture = SpriteTextures.GetTexture(sprite);
        // Texture id 0 means raylib has no texture to draw, so the sprite is skipped.
        if (texture.Id == 0) return;
        // Raylib places the origin point at dest's X and Y, so using the centre for both makes the
        // sprite rotate about its middle. With x 10 and width 4, dest.X is 12 and the origin 2,
        // leaving the unrotated left edge at 10.
        var dest = new Rectangle(x + width / 2, y + height / 2, width, height);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, sprite.Width, sprite.Height), dest, new Vector2(width / 2, height / 2), degrees, SpriteTextures.ToRaylib(tint));
    }
}
