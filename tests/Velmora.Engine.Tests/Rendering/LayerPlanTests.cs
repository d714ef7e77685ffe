/*
 * Checks how LayerPlan compares the slots of the current frame with the slots last painted and
 * chooses to keep the picture, append to it or paint it whole. Sprite and Line build the slots,
 * Duel is the painted side for the table in Frames, and the first theory looks up each row by its
 * name. The tests after it bring their own painted layers, for a sprite lying between two trails
 * and for lines that are see-through or graded. The last one pins down how many segments of a line
 * count as settled.
 */
using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>When the cached trail picture may be brought up to date by painting new segments, and when it must be painted whole.</summary>
public class LayerPlanTests
{
    /// <summary>
    /// Plain objects equal only themselves, so using the same field in the painted and the current
    /// layer is what marks two slots as the same item.
    /// </summary>
    private static readonly object Floor = new(), Wall = new(), Trail1 = new(), Trail2 = new(), Badge = new();
    private static readonly Sprite Picture = new("p", 1, 1, new byte[4]);
    private static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1);

    private static LayerSlot Sprite(object id, float x = 0) =>
        new(new LayerLook(id, WorldItemKind.Sprite, Picture, Color.White, Color.White, new Vector3(x, 0, 0), 0, Vector3.One, null, 0));

    /// <summary>
    /// dirtyFrom is the index of the first point that changed, and int.MaxValue means none did. The
    /// end colour falls back to the start colour, so a line is one plain colour unless end is
    /// given.
    /// </summary>
    private static LayerSlot Line(object id, int points, int dirtyFrom = int.MaxValue, Color? colour = null, Color? end = null, float width = 0.1f) =>
        new(new LayerLook(id, WorldItemKind.Line, null, colour ?? Red, end ?? colour ?? Red, default, 0, default, null, width), points, dirtyFrom);

    // The duel's layer: floor and wall under both trails.
    private static readonly LayerSlot[] Duel = [Sprite(Floor), Sprite(Wall), Line(Trail1, 100), Line(Trail2, 80)];

    /// <summary>
    /// Each row is compared with Duel, where Trail1 has 100 points. Line(Trail1, 101, 100) leaves
    /// points 0 to 99 alone and adds point 100, so it can be appended; with 101 and 40 an already
    /// painted point has changed, so the layer must be painted whole.
    /// </summary>
    private static readonly Dictionary<string, (LayerSlot[] Now, LayerAction Expected)> Frames = new()
    {
        ["nothing changed"] = ([Sprite(Floor), Sprite(Wall), Line(Trail1, 100), Line(Trail2, 80)], LayerAction.Keep),
        ["both trails grew over the floor and walls"] = ([Sprite(Floor), Sprite(Wall), Line(Trail1, 101, 100), Line(Trail2, 82, 80)], LayerAction.Append),
        ["the lower trail grew under the upper one"] = ([Sprite(Floor), Sprite(Wall), Line(Trail1, 101, 100), Line(Trail2, 80)], LayerAction.Append),
        ["a wall moved"] = ([Sprite(Floor), Sprite(Wall, 1), Line(Trail1, 101, 100), Line(Trail2, 80)], LayerAction.Whole),
        ["a trail was cut back"] = ([Sprite(Floor), Sprite(Wall), Line(Trail1, 60, 60), Line(Trail2, 80)], LayerAction.Whole),
        ["an old point of a trail moved"] = ([Sprite(Floor), Sprite(Wall), Line(Trail1, 101, 40), Line(Trail2, 80)], LayerAction.Whole),
        ["the newest point moved without growing"] = ([Sprite(Floor), Sprite(Wall), Line(Trail1, 100, 99), Line(Trail2, 80)], LayerAction.Whole),
        ["a trail changed colour"] = ([Sprite(Floor), Sprite(Wall), Line(Trail1, 100, colour: Blue), Line(Trail2, 80)], LayerAction.Whole),
        ["a trail changed width"] = ([Sprite(Floor), Sprite(Wall), Line(Trail1, 100, width: 0.2f), Line(Trail2, 80)], LayerAction.Whole),
        ["a sprite came in over the trails"] = ([Sprite(Floor), Sprite(Wall), Line(Trail1, 100), Line(Trail2, 80), Sprite(Badge)], LayerAction.Whole),
        ["a trail is gone"] = ([Sprite(Floor), Sprite(Wall), Line(Trail1, 100)], LayerAction.Whole),
        ["the trails swapped places"] = ([Sprite(Floor), Sprite(Wall), Line(Trail2, 80), Line(Trail1, 100)], LayerAction.Whole),
    };

    public static TheoryData<string> Changes => new(Frames.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_of_the_duel_paints_what_changed(string change)
    {
        var (now, expected) = Frames[change];
        var action = LayerPlan.Decide(now, Duel);
        Assert.True(action == expected, $"{change}: {action}, expected {expected}");
    }

    [Fact]
    public void A_trail_under_a_sprite_repaints_when_it_grows_but_not_while_it_holds_still()
    {
        // Badge covers Trail1 but lies below Trail2. New segments of Trail2 can go on top of the
        // picture, while new segments of Trail1 would be painted over Badge, which belongs above
        // them.
        LayerSlot[] painted = [Sprite(Floor), Line(Trail1, 100), Sprite(Badge), Line(Trail2, 80)];
        Assert.Equal(LayerAction.Keep, LayerPlan.Decide([Sprite(Floor), Line(Trail1, 100), Sprite(Badge), Line(Trail2, 80)], painted));
        Assert.Equal(LayerAction.Append, LayerPlan.Decide([Sprite(Floor), Line(Trail1, 100), Sprite(Badge), Line(Trail2, 81, 80)], painted));
        Assert.Equal(LayerAction.Whole, LayerPlan.Decide([Sprite(Floor), Line(Trail1, 101, 100), Sprite(Badge), Line(Trail2, 80)], painted));
    }

    [Theory]
    [InlineData("see-through", 0.5f, false)]
    [InlineData("a colour gradient", 1f, true)]
    public void A_line_that_cannot_be_painted_over_itself_repaints_when_it_grows(string kind, float alpha, bool gradient)
    {
        var colour = Red.WithAlpha(alpha);
        Color? end = gradient ? Blue : null;
        LayerSlot[] painted = [Sprite(Floor), Line(Trail1, 100, colour: colour, end: end)];
        // LiveFrom at the length of the layer means no slot in it may be appended to, so growth
        // from 100 to 101 points has to give Whole below.
        Assert.True(LayerPlan.LiveFrom(painted) == painted.Length, kind);
        Assert.Equal(LayerAction.Keep, LayerPlan.Decide([Sprite(Floor), Line(Trail1, 100, colour: colour, end: end)], painted));
        Assert.Equal(LayerAction.Whole, LayerPlan.Decide([Sprite(Floor), Line(Trail1, 101, 100, colour: colour, end: end)], painted));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(5000, 4998)]
    public void The_layer_holds_every_segment_of_a_live_line_but_its_last(int points, int settled)
    {
        // A line of n points has n - 1 segments and the last is held back, which gives n - 2 and
        // never less than zero: 3 points make 2 segments, of which 1 is settled.
        Assert.Equal(settled, LayerPlan.SettledSegments(points));
    }
}
