using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>How the world was looked at when the layer was painted: any change repaints it whole.</summary>
internal readonly record struct LayerView(Vector3 Eye, float Size, Vector2 Screen, Color Background);

/// <summary>
/// Keeps the bottom of the world — the background and every item up to the last line in drawing
/// order — in a <see cref="PolylineLayer"/> from frame to frame (see <see cref="LayerPlan"/> for when it
/// is painted whole). The live lines at its top keep only their settled segments in it; each frame
/// their last segment is drawn over the copied layer, and a growing line paints just the segments
/// that settled since. Where a line's new part crosses a line drawn above it, that line's segments
/// there are painted again inside a clip box, so the picture is the one a whole repaint gives.
/// </summary>
internal sealed class PolylineLayerCache : IDisposable
{
    private const int ChunkSegments = 64;

    /// <summary>A live line's settled segments in the layer, with the bounds of each run of <see cref="ChunkSegments"/>.</summary>
    private sealed class LiveLine
    {
        public int Settled;
        public readonly List<Bounds> Chunks = new();
    }

    private readonly record struct Bounds(Vector2 Min, Vector2 Max)
    {
        public static readonly Bounds Empty = new(new Vector2(float.MaxValue), new Vector2(float.MinValue));

        public bool IsEmpty => Min.X > Max.X;

        public Bounds With(Vector3 p) => new(Vector2.Min(Min, new Vector2(p.X, p.Y)), Vector2.Max(Max, new Vector2(p.X, p.Y)));

        public Bounds Union(Bounds o) => new(Vector2.Min(Min, o.Min), Vector2.Max(Max, o.Max));

        public Bounds Grown(float by) => new(Min - new Vector2(by), Max + new Vector2(by));

        public bool Overlaps(Bounds o) => !IsEmpty && !o.IsEmpty && Min.X <= o.Max.X && o.Min.X <= Max.X && Min.Y <= o.Max.Y && o.Min.Y <= Max.Y;
    }

    private readonly WorldRenderer renderer;
    private readonly List<LayerSlot> painted = new();
    private readonly List<LayerSlot> now = new();
    private readonly Dictionary<LineRenderer, LiveLine> live = new();
    private PolylineLayer? layer;
    private LayerView view;
    private Camera2D camera;
    private int liveFrom;

    public PolylineLayerCache(WorldRenderer renderer)
    {
        this.renderer = renderer;
    }

    /// <summary>Paint the layer whole in every frame, each line as one ribbon (the reference picture of a check).</summary>
    public bool AlwaysWhole { get; set; }

    /// <summary>Frames in which the layer had to be painted whole.</summary>
    public long Repaints { get; private set; }

    /// <summary>
    /// Brings the layer up to date with items 0 … <paramref name="lastLine"/>, copies it over the
    /// screen and draws the live lines' last segments on it.
    /// </summary>
    public void Draw(IReadOnlyList<WorldItem> items, int lastLine, Camera2D view2D, LayerView key, int width, int height)
    {
        camera = view2D;
        now.Clear();
        for (var i = 0; i <= lastLine; i++) now.Add(Slot(items[i]));

        if (layer is not null && layer.Context != SpriteTextures.Context) layer = null;
        layer ??= new PolylineLayer();
        var resized = layer.EnsureSize(width, height);
        var action = resized || key != view || AlwaysWhole ? LayerAction.Whole : LayerPlan.Decide(now, painted);
        if (action == LayerAction.Whole) PaintWhole(items, lastLine, key.Background);
        else if (action == LayerAction.Append) PaintNew(items, lastLine);
        view = key;
        painted.Clear();
        painted.AddRange(now);

        layer.CopyToScreen();
        DrawLastSegments(items, lastLine);
    }

    private static LayerSlot Slot(WorldItem item)
    {
        var c = item.Component;
        switch (c)
        {
            case LineRenderer l:
                return new LayerSlot(new LayerLook(l, WorldItemKind.Line, null, l.StartColor, l.EndColor, default, 0, default, null, l.Width), l.PositionCount, l.DirtyFrom);
            case SpriteRenderer s:
                var t = s.Transform;
                return new LayerSlot(new LayerLook(s, WorldItemKind.Sprite, s.Sprite, s.Color, s.Color, t.Position, t.Angle, t.LossyScale, s.Size, 0));
            default:
                return new LayerSlot(new LayerLook(c, item.Kind, null, default, default, default, 0, default, null, 0));
        }
    }

    private void PaintWhole(IReadOnlyList<WorldItem> items, int lastLine, Color background)
    {
        Repaints++;
        // The reference picture holds every line whole, in order, with nothing drawn over it after.
        liveFrom = AlwaysWhole ? now.Count : LayerPlan.LiveFrom(now);
        live.Clear();
        layer!.Begin();
        Raylib.ClearBackground(SpriteTextures.ToRaylib(background));
        Raylib.BeginMode2D(camera);
        for (var i = 0; i <= lastLine; i++)
        {
            var item = items[i];
            if (item.Kind != WorldItemKind.Line)
            {
                renderer.DrawItem(item);
                continue;
            }

            var line = (LineRenderer)item.Component;
            if (i < liveFrom)
            {
                renderer.DrawLine(line);
                continue;
            }

            var mesh = renderer.MeshFor(line);
            mesh.Sync(line);
            var state = new LiveLine();
            live[line] = state;
            Settle(line, state, LayerPlan.SettledSegments(line.PositionCount));
            if (state.Settled == 0) continue;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            mesh.Draw(state.Settled);
            Rlgl.EnableBackfaceCulling();
        }

        Raylib.EndMode2D();
        layer.End();
    }

    /// <summary>Paints the segments of growing live lines that settled since the last frame.</summary>
    private void PaintNew(IReadOnlyList<WorldItem> items, int lastLine)
    {
        layer!.Begin();
        Raylib.BeginMode2D(camera);
        for (var i = liveFrom; i <= lastLine; i++)
        {
            var line = (LineRenderer)items[i].Component;
            var mesh = renderer.MeshFor(line);
            mesh.SyncKnownDirty(line, line.TakeDirtyFrom());
            var state = live[line];
            var from = state.Settled;
            var to = LayerPlan.SettledSegments(line.PositionCount);
            if (to <= from) continue;
            Settle(line, state, to);
            mesh.DrawRange(line, from, to, SpriteTextures.ToRaylib(line.StartColor));
            PaintAbove(items, i, lastLine, SegmentBounds(line, from, to));
        }

        Raylib.EndMode2D();
        layer.End();
    }

    /// <summary>Each live line's last segment, over the copied layer and under the lines above it.</summary>
    private void DrawLastSegments(IReadOnlyList<WorldItem> items, int lastLine)
    {
        Raylib.BeginMode2D(camera);
        for (var i = liveFrom; i <= lastLine; i++)
        {
            var line = (LineRenderer)items[i].Component;
            var settled = live[line].Settled;
            if (line.PositionCount - 1 <= settled) continue;
            renderer.MeshFor(line).DrawRange(line, settled, line.PositionCount - 1, SpriteTextures.ToRaylib(line.StartColor));
            PaintAbove(items, i, lastLine, SegmentBounds(line, settled, line.PositionCount - 1));
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode2D();
    }

    /// <summary>
    /// Paints again, clipped to <paramref name="box"/>, the settled segments of the live lines drawn
    /// after line <paramref name="below"/> that reach into the box, so they stay on top of it.
    /// </summary>
    private void PaintAbove(IReadOnlyList<WorldItem> items, int below, int lastLine, Bounds box)
    {
        var clip = false;
        for (var j = below + 1; j <= lastLine; j++)
        {
            var line = (LineRenderer)items[j].Component;
            var state = live[line];
            var margin = MathF.Max(0, line.Width) * 0.5f * RibbonGeometry.MaxMiter;
            for (var c = 0; c < state.Chunks.Count; c++)
            {
                if (!state.Chunks[c].Grown(margin).Overlaps(box)) continue;
                if (!clip)
                {
                    clip = true;
                    BeginClip(box);
                }

                var end = Math.Min(state.Settled, (c + 1) * ChunkSegments);
                renderer.MeshFor(line).DrawRange(line, c * ChunkSegments, end, SpriteTextures.ToRaylib(line.StartColor));
            }
        }

        if (!clip) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
    }

    /// <summary>Clips drawing to the box (world units) on the target being drawn, with a pixel to spare.</summary>
    private void BeginClip(Bounds box)
    {
        Rlgl.DrawRenderBatchActive();
        var a = Raylib.GetWorldToScreen2D(new Vector2(box.Min.X, -box.Max.Y), camera);
        var b = Raylib.GetWorldToScreen2D(new Vector2(box.Max.X, -box.Min.Y), camera);
        var x0 = (int)MathF.Floor(MathF.Min(a.X, b.X)) - 1;
        var y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y)) - 1;
        var x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X)) + 1;
        var y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y)) + 1;
        Raylib.BeginScissorMode(x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
    }

    /// <summary>Where segments [from, to) of the line can paint: their points, widened by the longest mitre.</summary>
    private static Bounds SegmentBounds(LineRenderer line, int from, int to)
    {
        var points = line.Positions;
        var box = Bounds.Empty;
        for (var k = Math.Max(0, from); k <= to && k < points.Length; k++) box = box.With(points[k]);
        return box.Grown(MathF.Max(0, line.Width) * 0.5f * RibbonGeometry.MaxMiter);
    }

    /// <summary>Records that the layer now holds the line's segments [0, <paramref name="settled"/>).</summary>
    private static void Settle(LineRenderer line, LiveLine state, int settled)
    {
        var points = line.Positions;
        for (var s = state.Settled; s < settled; s++)
        {
            var c = s / ChunkSegments;
            if (c == state.Chunks.Count) state.Chunks.Add(Bounds.Empty);
            state.Chunks[c] = state.Chunks[c].With(points[s]).With(points[s + 1]);
        }

        state.Settled = settled;
    }

    /// <summary>
    /// Makes the layer for a screen of this size ahead and runs its drawing paths once (a clear, a
    /// stretch of line, a copy to the screen), so that the graphics driver has prepared them when a
    /// scene first draws lines. What it leaves on the screen is cleared by the next frame.
    /// </summary>
    public void WarmUp(int width, int height)
    {
        if (layer is not null && layer.Context != SpriteTextures.Context) layer = null;
        layer ??= new PolylineLayer();
        layer.EnsureSize(width, height);
        layer.Begin();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0, 1));
        Rlgl.Begin(0x0004);
        Rlgl.Color4ub(0, 0, 0, 255);
        Rlgl.Vertex2f(0, 0);
        Rlgl.Vertex2f(0, 1);
        Rlgl.Vertex2f(1, 1);
        Rlgl.End();
        Raylib.EndMode2D();
        layer.End();
        layer.CopyToScreen();
        Forget();
    }

    /// <summary>Nothing is painted from now on: the next frame with lines paints the layer whole. The layer itself is kept.</summary>
    public void Forget()
    {
        painted.Clear();
        live.Clear();
    }

    /// <summary>Frees the layer (shutting down, or the window's context is gone).</summary>
    public void Dispose()
    {
        layer?.Dispose();
        layer = null;
        painted.Clear();
        live.Clear();
    }
}
