using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>How the world was looked at when the layer was painted: any change repaints it whole.</summary>
internal readonly record struct LayerView(Vector3 Eye, float Size, Vector2 Screen, Color Background);

/// <summary>
/// Keeps the bottom of the world — the background and every item up to the last line in drawing
/// order — in a <see cref="PolylineLayer"/> from frame to frame. While nothing in it changes but
/// lines growing at their ends, a frame paints just their new segments; anything else repaints it whole.
/// </summary>
internal sealed class PolylineLayerCache : IDisposable
{
    /// <summary>What an item other than a line in the layer looked like when it was painted.</summary>
    private readonly record struct LayerEntry(Component Component, Sprite? Sprite, Color Color, Vector3 Position, float Angle, Vector3 Scale, Vector2? Size);

    private readonly record struct PaintedLine(int Points, Color Color, float Width);

    private readonly WorldRenderer renderer;
    private readonly List<LayerEntry> entries = new();
    private readonly Dictionary<LineRenderer, PaintedLine> painted = new();
    private PolylineLayer? layer;
    private LayerView view;

    public PolylineLayerCache(WorldRenderer renderer)
    {
        this.renderer = renderer;
    }

    /// <summary>Paint the layer whole in every frame (the reference picture of a check).</summary>
    public bool AlwaysWhole { get; set; }

    /// <summary>Frames in which the layer had to be painted whole.</summary>
    public long Repaints { get; private set; }

    /// <summary>Brings the layer up to date with items 0 … <paramref name="lastLine"/> and copies it over the screen.</summary>
    public void Draw(IReadOnlyList<WorldItem> items, int lastLine, Camera2D camera, LayerView key, int width, int height)
    {
        Paint(items, lastLine, camera, key, width, height);
        layer!.CopyToScreen();
    }

    private void Paint(IReadOnlyList<WorldItem> items, int lastLine, Camera2D camera, LayerView key, int width, int height)
    {
        if (layer is not null && layer.Context != SpriteTextures.Context) layer = null;
        layer ??= new PolylineLayer();
        var whole = layer.EnsureSize(width, height) || key != view || !SameContents(items, lastLine) || AlwaysWhole;

        if (!whole && !AnyLineGrew(items, lastLine)) return;
        layer.Begin();
        Raylib.BeginMode2D(camera);
        if (whole)
        {
            Repaints++;
            Raylib.ClearBackground(SpriteTextures.ToRaylib(key.Background));
            entries.Clear();
            painted.Clear();
            for (var i = 0; i <= lastLine; i++)
            {
                var item = items[i];
                if (item.Kind == WorldItemKind.Line)
                {
                    var line = (LineRenderer)item.Component;
                    renderer.DrawLine(line);
                    painted[line] = new PaintedLine(line.PositionCount, line.StartColor, line.Width);
                }
                else
                {
                    renderer.DrawItem(item);
                    entries.Add(Entry(item));
                }
            }
        }
        else
        {
            // Only line ends changed: paint the segments whose shape changed over the old picture.
            for (var i = 0; i <= lastLine; i++)
            {
                if (items[i].Kind != WorldItemKind.Line) continue;
                var line = (LineRenderer)items[i].Component;
                var mesh = renderer.MeshFor(line);
                var before = painted[line].Points;
                var dirty = line.TakeDirtyFrom();
                mesh.SyncKnownDirty(line, dirty);
                if (line.PositionCount != before)
                    mesh.DrawRange(line, before - RibbonGeometry.Reach, SpriteTextures.ToRaylib(line.StartColor));
                painted[line] = painted[line] with { Points = line.PositionCount };
            }
        }

        Raylib.EndMode2D();
        layer.End();
        view = key;
    }

    /// <summary>
    /// True when the layer still shows items 0 … <paramref name="lastLine"/>: the same items, the
    /// others unchanged, and every line changed only by points added at its end. Particles
    /// and clips change every frame, so a layer holding one is painted whole each time.
    /// </summary>
    private bool SameContents(IReadOnlyList<WorldItem> items, int lastLine)
    {
        var entry = 0;
        var lines = 0;
        var seenOther = false;
        for (var i = 0; i <= lastLine; i++)
        {
            var item = items[i];
            switch (item.Kind)
            {
                case WorldItemKind.Line:
                    var line = (LineRenderer)item.Component;
                    if (!painted.TryGetValue(line, out var was) || !CanAppend(line, was)) return false;
                    // A line growing under a later item would paint over it.
                    if (seenOther && line.PositionCount != was.Points) return false;
                    lines++;
                    break;
                case WorldItemKind.Sprite:
                    if (entry >= entries.Count || entries[entry] != Entry(item)) return false;
                    entry++;
                    seenOther = true;
                    break;
                default:
                    return false;
            }
        }

        return entry == entries.Count && lines == painted.Count;
    }

    /// <summary>
    /// A painted line can be brought up to date by painting its new end when it only gained points
    /// and is one opaque colour (a see-through line would darken where segments are painted twice).
    /// </summary>
    private static bool CanAppend(LineRenderer line, PaintedLine was) =>
        line.PositionCount >= was.Points && line.DirtyFrom >= was.Points
        && line.Width == was.Width && line.StartColor == was.Color && line.EndColor == was.Color
        && was.Color.A >= 0.999f;

    private bool AnyLineGrew(IReadOnlyList<WorldItem> items, int lastLine)
    {
        for (var i = 0; i <= lastLine; i++)
            if (items[i].Kind == WorldItemKind.Line && items[i].Component is LineRenderer line && line.PositionCount != painted[line].Points) return true;
        return false;
    }

    private static LayerEntry Entry(WorldItem item)
    {
        var t = item.Component.Transform;
        return item.Component is SpriteRenderer s
            ? new LayerEntry(s, s.Sprite, s.Color, t.Position, t.Angle, t.LossyScale, s.Size)
            : new LayerEntry(item.Component, null, default, t.Position, t.Angle, t.LossyScale, null);
    }

    /// <summary>Frees the layer (nothing in the world to keep, or shutting down).</summary>
    public void Dispose()
    {
        layer?.Dispose();
        layer = null;
        entries.Clear();
        painted.Clear();
    }
}
