using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Core;
using Transform = Velmora.Engine.Core.Transform;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Draws the world through the first live <see cref="Camera"/>: sprites, line renderers, particle
/// systems and video players, by sorting order (ties in scene order). Runs only in the window host.
/// Lines are GPU ribbons updated by their changed segments, so a long line costs one draw call.
/// </summary>
public sealed class WorldRenderer : IHostSystem
{
    private sealed class ItemOrder : IComparer<WorldItem>
    {
        public static readonly ItemOrder Instance = new();

        public int Compare(WorldItem a, WorldItem b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);
    }

    private sealed class VideoSurface
    {
        public RenderTexture2D Target;
        public long DrawnFrame = -1;
        public VideoClip? Clip;
    }

    private readonly Host host;
    private readonly List<WorldItem> items = new();
    private readonly PolylineLayerCache layerCache;
    private readonly Dictionary<LineRenderer, PolylineMesh> meshes = new();
    private readonly Dictionary<VideoPlayer, VideoSurface> videos = new();
    private readonly List<LineRenderer> goneLines = new();
    private readonly List<VideoPlayer> goneVideos = new();
    private readonly RaylibFrameCanvas canvas = new();
    private Sprite? dot;
    private Camera? camera;
    private Vector2 eye2;
    private Vector2 viewSize;

    public WorldRenderer(Host host)
    {
        this.host = host;
        layerCache = new PolylineLayerCache(this);
    }

    public int DrawOrder => 0;

    /// <summary>The camera the last frame was drawn with, or the first live one now.</summary>
    public Camera? FindCamera()
    {
        foreach (var root in host.RootObjects)
        {
            var c = FindCamera(root.Transform);
            if (c is not null) return c;
        }

        return null;
    }

    private static Camera? FindCamera(Transform t)
    {
        if (!t.SceneObject.ActiveSelf || t.SceneObject.IsDestroyed) return null;
        var c = t.SceneObject.GetComponent<Camera>();
        if (c is not null) return c;
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            c = FindCamera(children[i]);
            if (c is not null) return c;
        }

        return null;
    }

    /// <summary>Line ribbons alive on the GPU (for tests and benchmarks).</summary>
    public int MeshCount => meshes.Count;

    /// <summary>Frames in which the cached line layer had to be painted whole (tests and benchmarks read it).</summary>
    public long LayerRepaints => layerCache.Repaints;

    /// <summary>Paints the cached line layer whole in every frame: the reference a check compares the cached picture with.</summary>
    public bool RepaintLayerEveryFrame
    {
        get => layerCache.AlwaysWhole;
        set => layerCache.AlwaysWhole = value;
    }

    /// <summary>
    /// Prepares the cached line layer for the window's size and runs its drawing paths once, so a
    /// scene with lines does not pay for the driver's first use of them. Call on the frame thread,
    /// with the window open; a menu is a good time.
    /// </summary>
    public void WarmUp()
    {
        if (!Raylib.IsWindowReady()) return;
        layerCache.WarmUp(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The background colour used when no camera is live.</summary>
    public static readonly Color DefaultBackground = new(0.08f, 0.09f, 0.14f);

    public void Draw()
    {
        items.Clear();
        camera = null;
        var roots = host.RootObjects;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i].Transform);
        items.Sort(ItemOrder.Instance);
        DropDestroyed();

        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var orthographic = camera?.OrthographicSize ?? 5f;
        var eye = camera?.Transform.Position ?? Vector3.Zero;
        var zoom = screen.Y / (2 * Math.Max(0.0001f, orthographic));
        var background = (camera?.Background ?? DefaultBackground).WithAlpha(1);
        eye2 = new Vector2(eye.X, eye.Y);
        viewSize = new Vector2(screen.X / zoom, screen.Y / zoom);

        // Clip frames are drawn into their own targets first: texture mode cannot nest inside the camera.
        foreach (var item in items)
            if (item.Kind == WorldItemKind.Video) UpdateVideo((VideoPlayer)item.Component);

        var view = new Camera2D(screen / 2, new Vector2(eye.X, -eye.Y), 0, zoom);
        var lastLine = items.FindLastIndex(i => i.Kind == WorldItemKind.Line);
        var first = 0;
        if (lastLine < 0)
        {
            Raylib.ClearBackground(SpriteTextures.ToRaylib(background));
            // The layer's target is kept for the next scene with lines; only what it showed is dropped.
            layerCache.Forget();
        }
        else
        {
            // Everything up to the last line comes from the cached layer, which stands in for the clear.
            layerCache.Draw(items, lastLine, view, new LayerView(eye, orthographic, screen, background), (int)screen.X, (int)screen.Y);
            first = lastLine + 1;
        }

        Raylib.BeginMode2D(view);
        for (var i = first; i < items.Count; i++) DrawItem(items[i]);
        Raylib.EndMode2D();
    }

    internal void DrawItem(WorldItem item)
    {
        switch (item.Kind)
        {
            case WorldItemKind.Sprite:
                DrawSprite((SpriteRenderer)item.Component);
                break;
            case WorldItemKind.Line:
                DrawLine((LineRenderer)item.Component);
                break;
            case WorldItemKind.Particles:
                DrawParticles((ParticleSystem)item.Component);
                break;
            case WorldItemKind.Video:
                DrawVideo((VideoPlayer)item.Component, eye2, viewSize);
                break;
        }
    }

    private void Collect(Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Camera c when camera is null:
                    camera = c;
                    break;
                case SpriteRenderer s when s.Enabled:
                    items.Add(new WorldItem(s.SortingOrder, items.Count, WorldItemKind.Sprite, s));
                    break;
                case LineRenderer l when l.Enabled:
                    items.Add(new WorldItem(l.SortingOrder, items.Count, WorldItemKind.Line, l));
                    break;
                case ParticleSystem p:
                    items.Add(new WorldItem(p.SortingOrder, items.Count, WorldItemKind.Particles, p));
                    break;
                case VideoPlayer v when v.Enabled && v.ShowInWorld:
                    items.Add(new WorldItem(v.SortingOrder, items.Count, WorldItemKind.Video, v));
                    break;
            }
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite;
        if (sprite is null)
        {
            if (!renderer.WarnedMissingSprite)
            {
                renderer.WarnedMissingSprite = true;
                host.Log.Warning($"Sprite renderer on \"{renderer.SceneObject.Path}\" has no sprite; nothing drawn.");
            }

            return;
        }

        var t = renderer.Transform;
        var scale = t.LossyScale;
        var size = renderer.Size ?? sprite.WorldSize;
        DrawQuad(SpriteTextures.GetTexture(sprite), sprite, t.Position, size * new Vector2(scale.X, scale.Y), t.Angle, renderer.Color);
    }

    /// <summary>A textured quad in world units at <paramref name="position"/>, turned by <paramref name="angle"/> degrees (counter-clockwise).</summary>
    private static void DrawQuad(Texture2D texture, Sprite sprite, Vector3 position, Vector2 size, float angle, Color tint)
    {
        if (texture.Id == 0 || size.X == 0 || size.Y == 0) return;
        var w = MathF.Abs(size.X);
        var h = MathF.Abs(size.Y);
        var source = new Rectangle(0, 0, sprite.Width * MathF.Sign(size.X), sprite.Height * MathF.Sign(size.Y));
        var dest = new Rectangle(position.X, -position.Y, w, h);
        var origin = new Vector2(sprite.Pivot.X * w, (1 - sprite.Pivot.Y) * h);
        Raylib.DrawTexturePro(texture, source, dest, origin, -angle, SpriteTextures.ToRaylib(tint));
    }

    internal PolylineMesh MeshFor(LineRenderer line)
    {
        if (!meshes.TryGetValue(line, out var mesh) || mesh.Context != SpriteTextures.Context)
        {
            mesh?.Dispose();
            mesh = new PolylineMesh();
            meshes[line] = mesh;
        }

        return mesh;
    }

    internal void DrawLine(LineRenderer line)
    {
        var mesh = MeshFor(line);
        mesh.Sync(line);
        if (line.PositionCount < 2) return;
        // The mesh draws at once, so the sprites queued before it must be drawn first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        mesh.Draw();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(ParticleSystem system)
    {
        if (system.ParticleCount == 0) return;
        var sprite = system.Sprite ?? (dot ??= MakeDot());
        var texture = SpriteTextures.GetTexture(sprite);
        foreach (ref readonly var p in system.Particles)
        {
            var size = system.SizeAt(p.Age);
            DrawQuad(texture, sprite, new Vector3(p.Position, 0), new Vector2(size, size * sprite.Height / sprite.Width), p.Rotation, system.ColorAt(p.Age));
        }
    }

    private static Sprite MakeDot() => Sprite.Generate("particle", 32, 32, (x, y) =>
    {
        var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(16, 16)) / 16f;
        return Color.White.WithAlpha(Math.Clamp((1 - d) * 2.5f, 0, 1));
    });

    private void UpdateVideo(VideoPlayer player)
    {
        var clip = player.Clip;
        if (clip is null || player.Frame < 0) return;
        if (!videos.TryGetValue(player, out var surface))
        {
            surface = new VideoSurface();
            videos[player] = surface;
        }

        if (surface.Clip != clip)
        {
            if (surface.Clip is not null) Raylib.UnloadRenderTexture(surface.Target);
            surface.Target = Raylib.LoadRenderTexture(clip.Width, clip.Height);
            Raylib.SetTextureFilter(surface.Target.Texture, TextureFilter.Bilinear);
            surface.Clip = clip;
            surface.DrawnFrame = -1;
        }

        if (surface.DrawnFrame == player.Frame) return;
        surface.DrawnFrame = player.Frame;
        Raylib.BeginTextureMode(surface.Target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        canvas.Begin(clip.Width, clip.Height);
        try
        {
            clip.DrawFrame?.Invoke(player.Frame, canvas);
        }
        catch (Exception e)
        {
            host.Log.Error($"Drawing frame {player.Frame} of clip \"{clip.Name}\" failed: {e}");
        }

        Raylib.EndTextureMode();
    }

    private void DrawVideo(VideoPlayer player, Vector2 eye, Vector2 viewSize)
    {
        if (!videos.TryGetValue(player, out var surface) || surface.Clip is null || player.Frame < 0) return;
        var clip = surface.Clip;
        Vector2 centre, size;
        if (player.Size is { } s)
        {
            var p = player.Transform.Position;
            centre = new Vector2(p.X, p.Y);
            size = s;
        }
        else
        {
            // Fill the view, keeping the clip's shape (letterbox rather than stretch).
            centre = eye;
            var fit = MathF.Min(viewSize.X / clip.Width, viewSize.Y / clip.Height);
            size = new Vector2(clip.Width * fit, clip.Height * fit);
        }

        // Render targets read back upside down: flip the source.
        var source = new Rectangle(0, 0, clip.Width, -clip.Height);
        var dest = new Rectangle(centre.X - size.X / 2, -centre.Y - size.Y / 2, size.X, size.Y);
        Raylib.DrawTexturePro(surface.Target.Texture, source, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    private void DropDestroyed()
    {
        foreach (var (line, mesh) in meshes)
        {
            if (!line.SceneObject.IsDestroyed) continue;
            mesh.Dispose();
            goneLines.Add(line);
        }

        foreach (var line in goneLines) meshes.Remove(line);
        goneLines.Clear();

        foreach (var (player, surface) in videos)
        {
            if (!player.SceneObject.IsDestroyed) continue;
            if (surface.Clip is not null) Raylib.UnloadRenderTexture(surface.Target);
            goneVideos.Add(player);
        }

        foreach (var player in goneVideos) videos.Remove(player);
        goneVideos.Clear();
    }

    public void Shutdown()
    {
        if (!Raylib.IsWindowReady()) return;
        foreach (var mesh in meshes.Values) mesh.Dispose();
        meshes.Clear();
        foreach (var surface in videos.Values)
            if (surface.Clip is not null) Raylib.UnloadRenderTexture(surface.Target);
        videos.Clear();
        if (dot is not null) SpriteTextures.Release(dot);
        layerCache.Dispose();
    }
}
