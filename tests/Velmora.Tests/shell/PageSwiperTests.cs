/*
 * Checks the card row of the home menu: dragging, arrows, keys, the page dot, resizing and the
 * cost of a page move. CardsScene builds a small scene with five cards and a hidden dialog, and
 * offers helpers that drag or press and read back the row, the dot and the sounds. A page change
 * is a short animated move, so tests call Settle before reading final positions. Pages count from
 * 1 and page p rests at x = -(p - 1) * width. PageSwiper also keeps a static dot position, from
 * which CurrentPage answers.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;
using Velmora.Shell;
using Velmora.Tests.Duel;

namespace Velmora.Tests.Shell;

/// <summary>
/// PageSwiper.posPage is static and shared by every swiper, so these tests must not run beside
/// others that show one.
/// </summary>
[Collection("Game")]
public class PageSwiperTests
{
    private const string Band = "Canvas/Cards", Pages = Band + "/Pages", Dot = Band + "/Dots/Dot";
    private const float Width = 1920; // the test host's canvas

    /// <summary>Five cards on a canvas (with the named sounds), a hidden dialog over them, and the pages played.</summary>
    private sealed class CardsScene : IDisposable
    {
        public readonly GameTestHost Host = new();
        public readonly List<int> Played = new();
        public PageSwiper Swiper => Host.Get<PageSwiper>(Pages);

        /// <summary>
        /// A given dotX is applied while the scene is being built, so the dot already stands there
        /// when the swiper runs its first frame. Sounds from the start are cleared, so tests count
        /// only their own.
        /// </summary>
        public CardsScene(float? dotX = null)
        {
            Host.Scenes.Add("Cards", host =>
            {
                Content.Sounds.AddAudioManager(host);
                var canvas = UiFactory.CreateCanvas(host);
                var cards = Enumerable.Range(1, 5)
                    .Select(i => new CardDef($"Card{i}", $"Card {i}", "", Content.Theme.Accent, () => Played.Add(i)))
                    .ToArray();
                var parts = CardSwiper.Build(canvas.Transform, UiPlace.Fill(), new CardSwiperDef("Cards", cards));
                if (dotX is { } x) parts.Dot.RectTransform.AnchoredPosition = new(x, 0);
                // Built after the cards so that it lies over them once shown.
                Dialog.Build(canvas.Transform, new DialogDef("Dialog") { Title = "In front" });
            });
            Host.Start("Cards");
            Host.Advance();
            Host.PlayedSounds.Clear();
        }

        public float RowX => Host.Get<RectTransform>(Pages).AnchoredPosition.X;
        public float DotX => Host.Get<RectTransform>(Dot).AnchoredPosition.X;
        public int Swips => Host.PlayedSounds.Count(s => s == "Swip");

        public void Settle()
        {
            // Two seconds is about four times the length of a move, so reaching the limit means
            // the row is stuck, not slow.
            if (!Host.AdvanceUntil(() => !Swiper.IsMoving, 2)) throw new Xunit.Sdk.XunitException("The row never settled.");
        }

        public void Drag(float share)
        {
            // The drag starts on the current page's card, since the others lie outside the view. A
            // share is a part of the width: negative drags left, to the next page.
            if (!Host.Drag(Pages + $"/Card{Swiper.currentPage}/Card", share, 0, out var reason)) throw new Xunit.Sdk.XunitException(reason);
            Settle();
        }

        public void Press(Key key)
        {
            void Down(Engine.Hosting.HeadlessHost h) => h.Input.State.SetKey(key, true);
            // The key goes down just before the frame, so that frame sees a fresh press. The
            // handler has to be removed before the key is released, or the second frame would
            // press it again; that frame lets the release be noticed, so a later Press of the same
            // key counts as new.
            Host.BeforeFrame += Down;
            Host.Advance();
            Host.BeforeFrame -= Down;
            Host.Input.State.SetKey(key, false);
            Host.Advance();
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    // share of the width dragged (negative: the finger moves left), page after, "Swip" played, resting x
    [InlineData(-0.29f, 1, 0, 0f)]
    [InlineData(-0.30f, 2, 1, -Width)]
    [InlineData(0.29f, 1, 0, 0f)]
    [InlineData(0.5f, 1, 1, 0f)] // right on the first page: nothing to turn to, yet the dot step runs
    public void A_drag_turns_a_page_only_past_the_threshold(float share, int page, int swips, float rest)
    {
        using var scene = new CardsScene();
        scene.Drag(share);
        Assert.Equal(page, scene.Swiper.currentPage);
        Assert.Equal(swips, scene.Swips);
        Assert.Equal(rest, scene.RowX);
        // The resting position the swiper keeps must match the row, as a following drag builds on
        // it.
        Assert.Equal(rest, scene.Swiper.PanelPosition.X);
        // Pages count from 1 and the array from 0, hence page - 1.
        Assert.Equal(PageSwiper.DotX[page - 1], scene.DotX);
        Assert.Equal(page, PageSwiper.CurrentPage());
    }

    [Fact]
    public void While_dragged_the_row_follows_the_pointer_and_a_turned_page_comes_back_with_a_drag_right()
    {
        using var scene = new CardsScene();
        var events = EventSystem.For(scene.Host);
        // Starts the drag directly instead of through the scene's Drag helper, which would settle
        // before the middle of the drag could be looked at.
        Assert.True(events.Drag(scene.Host.Get(Pages + "/Card1/Card"), -0.5f, 0, out var reason), reason);
        scene.Host.Advance(5); // halfway through the scripted drag: 4 of its 8 steps
        // Half of a drag by -0.5 is -0.25 of the width: -0.25 * 1920 = -480.
        Assert.Equal(-0.25f * Width, scene.RowX, 1);
        scene.Host.Advance(5);
        scene.Settle();
        Assert.Equal((2, -Width), (scene.Swiper.currentPage, scene.RowX));

        scene.Drag(0.4f);
        Assert.Equal((1, 0f), (scene.Swiper.currentPage, scene.RowX));
        Assert.Equal(1, PageSwiper.CurrentPage());
    }

    [Fact]
    public void Dragging_forward_stops_at_the_last_card()
    {
        using var scene = new CardsScene();
        // Four drags lead from page 1 to page 5. The other two find no further page and leave the
        // row at -4 * 1920 = -7680, but all six play the sound.
        for (var i = 0; i < 6; i++) scene.Drag(-0.5f);
        Assert.Equal(5, scene.Swiper.currentPage);
        Assert.Equal(-4 * Width, scene.RowX);
        Assert.Equal(6, scene.Swips); // the last drag turned nothing but still stepped the dot
    }

    /// <summary>
    /// The arrows wrap around, 5 to 1 and 1 to 5, where a drag stops at the ends. The dot moves 50
    /// per page, from -100 on page 1 to 100 on page 5. Asking for the page already shown, as in the
    /// "2" row, plays no sound.
    /// </summary>
    [Theory]
    // from page, the call, page after, dot x, "Swip" played
    [InlineData(5, "right", 1, -100f, 1)]
    [InlineData(1, "left", 5, 100f, 1)]
    [InlineData(1, "3", 3, 0f, 1)]
    [InlineData(2, "2", 2, -50f, 0)]
    [InlineData(4, "right", 5, 100f, 1)]
    [InlineData(2, "left", 1, -100f, 1)]
    public void The_arrows_cycle_through_five_pages_and_Swip_moves_in_one_settle(int from, string call, int page, float dotX, int swips)
    {
        using var scene = new CardsScene();
        scene.Host.With(() => scene.Swiper.Swip(from));
        scene.Settle();
        scene.Host.PlayedSounds.Clear();
        var running = scene.Host.Sequences.RunningCount;

        scene.Host.With(() =>
        {
            if (call == "right") scene.Swiper.SwipRight();
            else if (call == "left") scene.Swiper.SwipLeft();
            else scene.Swiper.Swip(int.Parse(call, System.Globalization.CultureInfo.InvariantCulture));
        });
        // Wrapping from 5 to 1 crosses four widths in a single move, not four. The silent "2" row
        // starts its move as well.
        Assert.Equal(running + 1, scene.Host.Sequences.RunningCount); // one settle move, however far
        scene.Settle();

        Assert.Equal(page, scene.Swiper.currentPage);
        Assert.Equal(-(page - 1) * Width, scene.RowX);
        Assert.Equal(dotX, scene.DotX);
        Assert.Equal(page, PageSwiper.CurrentPage());
        Assert.Equal(swips, scene.Swips);
    }

    [Fact]
    public void The_arrow_buttons_and_keys_turn_pages_and_Enter_plays_the_current_card()
    {
        using var scene = new CardsScene();
        scene.Host.ClickOrFail(Band + "/Right");
        scene.Settle();
        Assert.Equal(2, scene.Swiper.currentPage);
        scene.Press(Key.Right);
        scene.Settle();
        Assert.Equal(3, scene.Swiper.currentPage);
        scene.Press(Key.Left);
        scene.Settle();
        scene.Host.ClickOrFail(Band + "/Left");
        scene.Settle();
        Assert.Equal(1, scene.Swiper.currentPage);
        // Left on the first page wraps to the last, so both ways of playing below act on card 5.
        scene.Host.ClickOrFail(Band + "/Left");
        scene.Settle();
        Assert.Equal(5, scene.Swiper.currentPage);

        scene.Press(Key.Enter);
        scene.Host.ClickOrFail(Pages + "/Card5/Card/Play");
        // One entry from Enter and one from the Play button.
        Assert.Equal([5, 5], scene.Played);
    }

    [Fact]
    public void Keys_do_nothing_while_a_dialog_lies_over_the_cards()
    {
        using var scene = new CardsScene();
        scene.Host.Get("Canvas/Dialog").SetActive(true);
        scene.Press(Key.Right);
        scene.Press(Key.Enter);
        Assert.Equal(1, scene.Swiper.currentPage);
        Assert.Empty(scene.Played);
        // No sound either, so the key did not even start a page move.
        Assert.Equal(0, scene.Swips);
    }

    [Fact]
    public void A_wider_window_lays_the_pages_out_again_and_the_row_stays_on_its_page()
    {
        using var scene = new CardsScene();
        scene.Host.With(() => scene.Swiper.Swip(2));
        scene.Settle();
        scene.Host.ScreenSize = new(2560, 1080);
        scene.Host.Advance();
        // One frame is enough: the row jumps to the new place of page 2 without a move. Card 2
        // sits at +2560 and the row at -2560, which cancel out and keep the card in view.
        Assert.Equal(-2560f, scene.RowX);
        Assert.Equal(2560f, scene.Host.Get<RectTransform>(Pages + "/Card2").AnchoredPosition.X);
        // The share is now taken from the new width: 0.3 * 2560 = 768 is just enough to turn to
        // page 3, at -5120.
        scene.Drag(-0.3f);
        Assert.Equal((3, -2 * 2560f), (scene.Swiper.currentPage, scene.RowX));
    }

    [Fact]
    public void Right_after_start_the_page_is_one_wherever_the_dot_was_put_and_an_odd_dot_answers_minus_one()
    {
        PageSwiper.posPage = new(77, 0); // left over from an earlier swiper
        using var scene = new CardsScene(dotX: 25);
        Assert.Equal(1, PageSwiper.CurrentPage());
        // Until this call the answer was 1 although the dot stood at 25. The call takes in the
        // dot's real position, and as 25 is no page's place, the answer becomes -1.
        scene.Host.With(scene.Swiper.SetCurrentPagePos);
        Assert.Equal(-1, PageSwiper.CurrentPage());
    }

    [Fact]
    public void The_settle_move_lasts_its_easing_ends_exactly_on_target_and_allocates_nothing()
    {
        using var scene = new CardsScene();
        // Warm: one whole move first, so nothing is compiled or grown during the measured one.
        scene.Host.With(() => scene.Swiper.Swip(2));
        scene.Settle();

        var start = scene.Host.Time.Time;
        scene.Host.With(() => scene.Swiper.Swip(4));
        // Room for 64 entries, so the 20 added during the measured frames never make the list
        // grow, which would count as an allocation of the move.
        var positions = new List<float>(64);
        var row = scene.Host.Get<RectTransform>(Pages);
        var moving = new List<long> { FrameBytes(scene.Host, 20, () => positions.Add(row.AnchoredPosition.X)) };
        scene.Settle();
        var seconds = scene.Host.Time.Time - start;

        Assert.Equal(-3 * Width, scene.RowX); // exactly, not nearly
        Assert.InRange(seconds, 0.5, 0.55);
        // From page 2 to page 4 the x falls from -1920 to -5760, so no frame may show a larger
        // value than the one before.
        Assert.True(positions.Zip(positions.Skip(1)).All(p => p.Second <= p.First), "the row moves one way");

        // The thread's counter may jump once when the runtime retires its allocation context; a
        // move that allocates shows in every one of its windows.
        for (var attempt = 0; moving[^1] != 0 && attempt < 3; attempt++)
        {
            // The row rests on page 4 when the loop begins, so going to 2, 4 and 2 gives a real
            // move each time.
            scene.Host.With(() => scene.Swiper.Swip(attempt % 2 == 0 ? 2 : 4));
            moving.Add(FrameBytes(scene.Host, 20));
            scene.Settle();
        }

        // Only the last window has to be zero; the earlier ones are listed to help when the test
        // fails.
        Assert.True(moving[^1] == 0, $"bytes allocated in 20 frames of each move: {string.Join(", ", moving)}");
    }

    // What the frames allocate on this thread.
    private static long FrameBytes(GameTestHost host, int frames, Action? each = null)
    {
        // Counts this thread only. The callback runs inside the measured span, so whatever it
        // allocates is counted too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            host.Advance();
            each?.Invoke();
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
