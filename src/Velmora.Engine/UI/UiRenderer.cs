/*
 * Draws every root canvas in the order the event system sorts them, once per call to Draw. Each
 * call first brings the fonts and video cache up to date, then walks the transform tree, turning
 * canvas rectangles (y up) into window pixels (y down) and drawing images, labels and videos on
 * the way. The current clip and its stack are shared by the whole walk: masks and labels push
 * before their content and pop after it, and off-clip work is skipped early. Fonts load on the
 * first Draw, and video textures live until their player's object is destroyed or Unload runs, so
 * both calls belong on the window's thread.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Color = Velmora.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using Transform = Velmora.Engine.Core.Transform;

namespace Velmora.Engine.UI;

/// <summary>
/// Draws the canvases with raylib: only reads what the components hold. Parents draw before their
/// children, later siblings on top; masks and labels clip with nested scissor rectangles.
/// </summary>
internal sealed class UiRenderer
{
    private readonly EventSystem system;
    private readonly List<Vector2> fan = new();
    /// <summary>
    /// Clips to return to, outermost at the bottom; a null entry stands for "no clipping", which is
    /// why the element type is nullable.
    /// </summary>
    private readonly Stack<Rectangle?> clips = new();
    /// <summary>
    /// One render texture per player, so several images showing the same player share its picture.
    /// </summary>
    private readonly Dictionary<VideoPlayer, VideoFrame> videoFrames = new();
    private readonly List<VideoPlayer> goneVideos = new();
    private readonly RaylibFrameCanvas frameCanvas = new();
    private UiFonts? fonts;
    /// <summary>
    /// The clip in force, in window pixels with y down and already cut by those around it; null
    /// when nothing clips.
    /// </summary>
    private Rectangle? clip;
    /// <summary>
    /// Refreshed at the start of each Draw; ToScreen needs it to flip y, so no conversion is valid
    /// before that.
    /// </summary>
    private float screenHeight;

    public UiRenderer(EventSystem system)
    {
        this.system = system;
    }

    public void Draw()
    {
        if (fonts is null)
        {
            fonts = UiFonts.Load(system.Host.Log, system.Host.App);
            system.TextMeasurer = fonts;
        }

        // Takes in code points queued since the last load, before any label is laid out in this
        // frame.
        fonts.LoadPending();
        DropGoneVideos();
        screenHeight = system.Host.ScreenSize.Y;
        foreach (var canvas in system.SortCanvases())
        {
            // A canvas with a parent is not a starting point; its objects are reached only through
            // the tree above it, and are then converted with the root canvas's scale.
            if (!canvas.SceneObject.ActiveInHierarchy || canvas.Transform.Parent is not null) continue;
            clip = null;
            clips.Clear();
            // Keeps anything that reaches past the canvas area out of the letterbox bars. Cleared
            // after the tree, so the next canvas starts unclipped.
            if (canvas.ScaleMode == CanvasScaleMode.Letterbox) PushClip(ToScreen(canvas, canvas.Area));
            DrawTree(canvas.Transform, canvas);
            SetScissor(null);
            clip = null;
        }
    }

    /// <summary>
    /// Needs the window still open, since textures are freed here. Fonts are set to null, so a
    /// later Draw would load them again.
    /// </summary>
    public void Unload()
    {
        fonts?.Dispose();
        fonts = null;
        foreach (var frame in videoFrames.Values) frame.Unload();
        videoFrames.Clear();
    }

    private void DrawTree(Transform t, Canvas canvas)
    {
        var obj = t.SceneObject;
        var rt = obj.GetComponent<RectTransform>();
        if (rt is not null)
        {
            var rect = rt.WorldRectFromLayout();
            var screen = ToScreen(canvas, rect);
            var components = obj.Components;
            // Components on one object paint in list order, a later one over an earlier one.
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Image { Enabled: true } image:
                        DrawImage(image, canvas, rect, screen);
                        break;
                    case Label { Enabled: true } label:
                        DrawLabel(label, canvas, rt, screen);
                        break;
                    case VideoImage { Enabled: true } video:
                        DrawVideo(video, canvas, rect);
                        break;
                }
            }

            // The mask is pushed after the object's own components have drawn, so it cuts the
            // children but not the object's own image or text.
            var masked = obj.GetComponent<RectMask>() is { Enabled: true };
            if (masked) PushClip(screen);
            DrawChildren(t, canvas);
            if (masked) PopClip();
            return;
        }

        // An object without a RectTransform draws nothing itself, but its children still do.
        DrawChildren(t, canvas);
    }

    private void DrawChildren(Transform t, Canvas canvas)
    {
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // Testing ActiveSelf is enough: the root was checked with ActiveInHierarchy, and an
            // inactive object ends the walk for everything below it.
            if (child.ActiveSelf && !child.IsDestroyed) DrawTree(children[i], canvas);
        }
    }

    // ---- coordinates ----

    private Rectangle ToScreen(Canvas canvas, UiRect rect)
    {
        // The canvas's top edge becomes the rectangle's Y. With a screen 1080 high and a rectangle
        // from 200 to 300 (y up), Y is 1080 - 300 = 780 and the height 100.
        var min = canvas.CanvasToScreen(rect.Min);
        var max = canvas.CanvasToScreen(rect.Max);
        return new Rectangle(min.X, screenHeight - max.Y, max.X - min.X, max.Y - min.Y);
    }

    private Vector2 ToScreen(Canvas canvas, Vector2 p)
    {
        var s = canvas.CanvasToScreen(p);
        return new Vector2(s.X, screenHeight - s.Y);
    }

    /// <summary>
    /// Touching edges do not count as overlap, and a rectangle without area is never visible.
    /// </summary>
    private bool Visible(Rectangle r) =>
        r.Width > 0 && r.Height > 0 && (clip is not { } c || (r.X < c.X + c.Width && r.X + r.Width > c.X && r.Y < c.Y + c.Height && r.Y + r.Height > c.Y));

    private static RColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    // ---- scissors ----

    private void PushClip(Rectangle r)
    {
        // The outer clip is saved before the new one is cut to it, so a child mask can only shrink
        // the area. A clip spanning x 0 to 100 with a pushed 80 to 150 leaves 80 to 100;
        // rectangles that do not meet give zero size, not a negative one.
        clips.Push(clip);
        if (clip is { } c)
        {
            var x0 = MathF.Max(c.X, r.X);
            var y0 = MathF.Max(c.Y, r.Y);
            var x1 = MathF.Min(c.X + c.Width, r.X + r.Width);
            var y1 = MathF.Min(c.Y + c.Height, r.Y + r.Height);
            r = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }

        clip = r;
        SetScissor(clip);
    }

    private void PopClip()
    {
        clip = clips.Count > 0 ? clips.Pop() : null;
        // raylib holds a single scissor rectangle, not a nest of them, so the outer one has to be
        // set again.
        SetScissor(clip);
    }

    private static void SetScissor(Rectangle? r)
    {
        if (r is { } c)
        {
            // Rounds outwards so partly covered pixels stay. X 10.6 with width 20.1 ends at 30.7,
            // giving x 10 and width 31 - 10 = 21.
            var x = (int)MathF.Floor(c.X);
            var y = (int)MathF.Floor(c.Y);
            Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(c.X + c.Width) - x), Math.Max(0, (int)MathF.Ceiling(c.Y + c.Height) - y));
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    // ---- images ----

    private void DrawImage(Image image, Canvas canvas, UiRect rect, Rectangle screen)
    {
        var color = image.DrawColor;
        if (color.A <= 0 || !Visible(screen)) return;
        var tint = ToRaylib(color);
        var sprite = image.Sprite;
        var drawn = image.DrawnRect(rect);
        var dest = ToScreen(canvas, drawn);
        if (image.Type == ImageType.Filled)
        {
            DrawFilled(image, sprite, dest, tint);
            return;
        }

        if (sprite is null)
        {
            var radius = image.CornerRadius * canvas.ScaleFactor;
            var shortest = MathF.Min(dest.Width, dest.Height);
            // raylib takes roundness as a share of half the shorter side: radius 10 on a 100 by 40
            // box is 2 * 10 / 40 = 0.5. The cap at 1 turns larger radii into a pill shape.
            if (radius > 0 && shortest > 0) Raylib.DrawRectangleRounded(dest, MathF.Min(1, 2 * radius / shortest), 12, tint);
            else Raylib.DrawRectangleRec(dest, tint);
            return;
        }

        var texture = SpriteTextures.GetTexture(sprite);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, sprite.Width, sprite.Height), dest, Vector2.Zero, 0, tint);
    }

    private void DrawFilled(Image image, Sprite? sprite, Rectangle dest, RColor tint)
    {
        ImageFill.Build(image.FillMethod, image.FillAmount, image.FillClockwise, image.FillOrigin, fan);
        // Fewer than three points enclose no area, so there is nothing to draw.
        if (fan.Count < 3) return;
        var texture = sprite is null ? Rlgl.GetTextureIdDefault() : SpriteTextures.GetTexture(sprite).Id;
        // Textured triangles go through the quad path, as raylib's own texture drawing does: a
        // change of draw mode would drop the texture. Each fan triangle is a quad with a repeated
        // corner, wound counter-clockwise (in uv, y up) so back-face culling keeps it.
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Every triangle shares the first point: five points give (0,1,2), (0,2,3) and (0,3,4).
        for (var i = 1; i + 1 < fan.Count; i++)
        {
            var (a, b, c) = (fan[0], fan[i], fan[i + 1]);
            // A negative cross product means clockwise. For (0,0), (0,1), (1,0) it is 0 * 0 - 1 *
            // 1 = -1, so the last two are swapped.
            if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0) (b, c) = (c, b);
            Vertex(a, dest);
            Vertex(b, dest);
            Vertex(c, dest);
            Vertex(c, dest);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // uv runs 0 … 1 from the bottom-left; textures and the screen run from the top.
    private static void Vertex(Vector2 uv, Rectangle dest)
    {
        // The texture coordinate is set first because rlgl attaches the current one to each vertex
        // as it is emitted.
        Rlgl.TexCoord2f(uv.X, 1 - uv.Y);
        Rlgl.Vertex2f(dest.X + uv.X * dest.Width, dest.Y + (1 - uv.Y) * dest.Height);
    }

    // ---- video ----

    // A clip's frames are drawn into a texture of the clip's own size, once per clip frame.
    private sealed class VideoFrame
    {
        public RenderTexture2D Target;
        /// <summary>
        /// Doubles as the ownership mark: Target holds a live texture only while this is not null,
        /// so a repeated Unload does nothing.
        /// </summary>
        public VideoClip? Clip;
        /// <summary>
        /// -1 matches no frame that gets here, as DrawVideo turns negative frames away; a new
        /// texture is therefore always drawn once.
        /// </summary>
        public long DrawnFrame = -1;

        public void Unload()
        {
            if (Clip is not null) Raylib.UnloadRenderTexture(Target);
            Clip = null;
        }
    }

    private void DrawVideo(VideoImage image, Canvas canvas, UiRect rect)
    {
        var player = image.Player;
        var video = player?.Clip;
        var color = image.DrawColor;
        if (player is null || video is null || player.Frame < 0 || color.A <= 0) return;
        var dest = ToScreen(canvas, VideoImage.Fit(rect, video.Width, video.Height));
        if (!Visible(dest)) return;
        var frame = RenderFrame(player, video);
        // Render targets read back upside down: flip the source.
        Raylib.DrawTexturePro(frame.Target.Texture, new Rectangle(0, 0, video.Width, -video.Height), dest, Vector2.Zero, 0, ToRaylib(color));
    }

    private VideoFrame RenderFrame(VideoPlayer player, VideoClip video)
    {
        if (!videoFrames.TryGetValue(player, out var frame))
        {
            frame = new VideoFrame();
            videoFrames[player] = frame;
        }

        // The texture has the clip's size, so another clip on the same player needs a new one.
        if (frame.Clip != video)
        {
            frame.Unload();
            frame.Target = Raylib.LoadRenderTexture(video.Width, video.Height);
            Raylib.SetTextureFilter(frame.Target.Texture, TextureFilter.Bilinear);
            // Repeating edges would bleed the opposite side into the picture's rim.
            Raylib.SetTextureWrap(frame.Target.Texture, TextureWrap.Clamp);
            frame.Clip = video;
            frame.DrawnFrame = -1;
        }

        if (frame.DrawnFrame == player.Frame) return frame;
        // Recorded before drawing, so a callback that throws is logged once for this frame and not
        // run again on every redraw.
        frame.DrawnFrame = player.Frame;
        // The clip's picture is whole: no clip rectangle of the canvas applies inside its texture.
        SetScissor(null);
        Raylib.BeginTextureMode(frame.Target);
        Raylib.ClearBackground(RColor.Black);
        frameCanvas.Begin(video.Width, video.Height);
        // An exception stops here so that EndTextureMode still runs; otherwise the rest of the UI
        // would be drawn into the video's texture.
        try
        {
            video.DrawFrame?.Invoke(player.Frame, frameCanvas);
        }
        catch (Exception e)
        {
            system.Host.Log.Error($"Drawing frame {player.Frame} of clip \"{video.Name}\" failed: {e}");
        }

        Raylib.EndTextureMode();
        // Puts the canvas's clip back once drawing goes to the window again.
        SetScissor(clip);
        return frame;
    }

    private void DropGoneVideos()
    {
        foreach (var (player, frame) in videoFrames)
        {
            if (!player.SceneObject.IsDestroyed) continue;
            frame.Unload();
            goneVideos.Add(player);
        }

        // Removal waits until the walk is over, so the dictionary is not changed while being
        // enumerated.
        foreach (var player in goneVideos) videoFrames.Remove(player);
        goneVideos.Clear();
    }

    // ---- text ----

    private void DrawLabel(Label label, Canvas canvas, RectTransform rt, Rectangle screen)
    {
        var baseColor = label.DrawColor;
        if (baseColor.A <= 0 || !Visible(screen) || fonts is null) return;
        var localSize = rt.Size;
        // Laying out measures the text through the fonts, which queues any code point their
        // atlases lack for the LoadPending below.
        var layout = label.GetLayout(fonts, localSize);
        // A glyph the atlas lacks is loaded now and the text laid out again, so it never shows as a stand-in for a frame.
        if (fonts.LoadPending()) layout = label.GetLayout(fonts, localSize);
        // Canvas units per local unit (the rectangle may be scaled).
        var k = localSize.X > 0 ? screen.Width / localSize.X : canvas.ScaleFactor;
        PushClip(screen);
        var scroll = label.ScrollX;
        if (clip is { } shown && k > 0)
        {
            // Only what lies inside the clip is visited: a long text costs what shows, not what it holds.
            var left = (shown.X - screen.X) / k + scroll;
            var right = (shown.X + shown.Width - screen.X) / k + scroll;
            var top = (shown.Y - screen.Y) / k;
            var bottom = (shown.Y + shown.Height - screen.Y) / k;
            for (var line = 0; line < layout.Lines.Count; line++)
            {
                var l = layout.Lines[line];
                if (l.Top > bottom || l.Top + l.Height < top) continue;
                var (start, end) = layout.VisibleGlyphs(line, left, right);
                for (var i = start; i < end; i++) DrawGlyph(layout.Glyphs[i], screen, scroll, k, baseColor);
            }
        }

        // Drawn before the pop, so the caret is cut at the label's edges like the text.
        DrawCaret(label, layout, screen, k, baseColor);
        PopClip();
    }

    private void DrawGlyph(in LaidGlyph g, Rectangle screen, float scroll, float k, Color baseColor)
    {
        var x = screen.X + (g.X - scroll) * k;
        var y = screen.Y + g.Y * k;
        var w = g.Width * k;
        var h = g.Size * k;
        if (clip is { } c && (x > c.X + c.Width || x + w < c.X || y > c.Y + c.Height || y + h < c.Y)) return;
        // A glyph's own colour replaces the label's, but the alphas multiply, so fading the label
        // fades it too: 0.5 * 0.8 = 0.4.
        var color = g.Color is { } rich ? rich.WithAlpha(rich.A * baseColor.A) : baseColor;
        if (g.Sprite is not null)
        {
            var texture = SpriteTextures.GetTexture(g.Sprite);
            // Inline sprites keep their own colours; only the label's alpha reaches them.
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, g.Sprite.Width, g.Sprite.Height), new Rectangle(x, y, w, h), Vector2.Zero, 0, ToRaylib(Color.White.WithAlpha(baseColor.A)));
            return;
        }

        fonts!.DrawGlyph(g.Codepoint, new Vector2(x, y), h, g.Bold, ToRaylib(color));
    }

    private void DrawCaret(Label label, TextLayoutResult layout, Rectangle screen, float k, Color color)
    {
        // The input field may sit on the label's object or its parent. The TextComponent test then
        // keeps the caret off other labels under the same field.
        var field = label.SceneObject.GetComponent<InputField>() ?? label.Transform.Parent?.SceneObject.GetComponent<InputField>();
        if (field is null || !field.IsFocused || field.TextComponent != label) return;
        // Half a second on, half a second off, counted from the last caret move. Moved at 10.0, it
        // shows at 10.3, hides at 10.7 and shows at 11.2, so it is always visible right after
        // moving.
        if ((system.Host.Time.Time - field.CaretMovedAt) % 1.0 >= 0.5) return;
        var line = layout.Lines.Count > 0 ? layout.Lines[0] : default;
        // Without a laid-out line the height comes from the font size (20 gives 24), so an empty
        // field still shows a caret.
        var height = line.Height > 0 ? line.Height : label.FontSize * 1.2f;
        var x = screen.X + (field.CaretX() - label.ScrollX) * k;
        var y = screen.Y + line.Top * k;
        // The bar covers the middle 80% of the line's height and is at least 2 pixels wide: size
        // 20 at k 1.5 gives 1.8, raised to 2.
        Raylib.DrawRectangleRec(new Rectangle(x, y + height * k * 0.1f, MathF.Max(2, label.FontSize * k * 0.06f), height * k * 0.8f), ToRaylib(color));
    }
}
