using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>What an item of the cached layer looks like, as far as the layer's picture depends on it.</summary>
internal readonly record struct LayerLook(
    object Component, WorldItemKind Kind, Sprite? Sprite, Color Color, Color EndColor, Vector3 Position, float Angle, Vector3 Scale, Vector2? Size, float Width)
{
    /// <summary>A line of one opaque colour: its new segments can be painted over the old picture.</summary>
    public bool OpaqueLine => Kind == WorldItemKind.Line && Color == EndColor && Color.A >= 0.999f;
}

/// <summary>One item of the layer now: its look, and for a line its point count and lowest changed point.</summary>
internal readonly record struct LayerSlot(LayerLook Look, int Points = 0, int DirtyFrom = int.MaxValue);

internal enum LayerAction { Keep, Append, Whole }

/// <summary>
/// How the cached layer is brought up to date: kept as it is, painted over with the new segments of
/// growing lines, or painted whole. Lines at the top of the layer (after its last other item, each of
/// one opaque colour) are "live": the layer holds their segments that no longer change shape, and
/// they may grow. Anything else in the layer — what lies under those lines, and lines drawn under a
/// sprite — must stay as it was painted.
/// </summary>
internal static class LayerPlan
{
    /// <summary>The index from which the items are live lines (the count when none is).</summary>
    public static int LiveFrom(IReadOnlyList<LayerSlot> slots)
    {
        var i = slots.Count;
        while (i > 0 && slots[i - 1].Look.OpaqueLine) i--;
        return i;
    }

    /// <summary>What this frame needs, given what the layer was painted from.</summary>
    public static LayerAction Decide(IReadOnlyList<LayerSlot> now, IReadOnlyList<LayerSlot> painted)
    {
        if (now.Count != painted.Count) return LayerAction.Whole;
        var live = LiveFrom(now);
        if (live != LiveFrom(painted)) return LayerAction.Whole;
        var grew = false;
        for (var i = 0; i < now.Count; i++)
        {
            var (look, was) = (now[i].Look, painted[i].Look);
            if (look.Kind is WorldItemKind.Particles or WorldItemKind.Video) return LayerAction.Whole; // they change every frame
            if (look.Kind == WorldItemKind.Sprite)
            {
                if (look != was) return LayerAction.Whole;
                continue;
            }

            if (look.Component != was.Component || look.Kind != was.Kind || look.Color != was.Color || look.EndColor != was.EndColor || look.Width != was.Width)
                return LayerAction.Whole;
            var points = now[i].Points;
            var before = painted[i].Points;
            if (points == before && now[i].DirtyFrom >= before) continue;
            // Only a live line may change, and only by points added at its end.
            if (i < live || points < before || now[i].DirtyFrom < before) return LayerAction.Whole;
            grew = true;
        }

        return grew ? LayerAction.Append : LayerAction.Keep;
    }

    /// <summary>
    /// Segments of a live line of <paramref name="points"/> points that the layer holds: all but the
    /// last, whose far end still changes shape when the next point comes.
    /// </summary>
    public static int SettledSegments(int points) => Math.Max(0, points - 2);
}
