using System.Collections;
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Shell;

/// <summary>
/// Pages a row of full-width cards: the behaviour sits on the container that holds the cards as its
/// children. A drag of <see cref="percentageThresold"/> of the screen's width turns a page, a
/// shorter one springs back; arrow buttons call <see cref="SwipRight"/> and <see cref="SwipLeft"/>,
/// and so do the → and ← keys; Enter plays the current card through <see cref="onPlay"/>. The row
/// always settles with an eased move, and the dot shows the page.
/// </summary>
/// <remarks>
/// "Screen width" is the canvas's width in its own units, read at each use: the pages, the container
/// and a drag are all measured in canvas units, so a drag's share of the width is the same as on the
/// window's pixels, whatever the window's size.
/// </remarks>
public sealed class PageSwiper : Behaviour, IDragHandler, IEndDragHandler
{
    /// <summary>Share of the screen's width a drag must cover to turn a page.</summary>
    public float percentageThresold = 0.3f;

    /// <summary>Seconds the settle move takes.</summary>
    public float easing = 0.5f;

    /// <summary>Forward limit in screen widths: a drag turns forward only while the resting x is above −(this × width).</summary>
    public float multiplyPager = 2.5f;

    /// <summary>The container's resting position (x, y of its anchored position; z unused), that of the current page.</summary>
    public Vector3 PanelPosition;

    /// <summary>The page dot (scene-set); only its anchored x moves.</summary>
    public RectTransform? dot;

    /// <summary>The pages: the container's children in child order, collected at start.</summary>
    public List<RectTransform> panelsTransform = new();

    /// <summary>The current page, counted from 1.</summary>
    public int currentPage = 1;

    /// <summary>The dot's anchored position as last recorded, shared by every swiper.</summary>
    public static Vector2 posPage;

    /// <summary>Enter's action: plays the card of the given page (bound by the scene that shows the cards).</summary>
    public Action<int>? onPlay;

    /// <summary>The dot's anchored x for pages 1 to 8.</summary>
    public static readonly float[] DotX = [-100, -50, 0, 50, 100, 150, 200, 250];

    static PageSwiper() => AppRun.RegisterReset(() => posPage = default);

    private RectTransform container = null!;
    private float startX, placedWidth;
    private int moves;

    /// <summary>The screen's width in the container's canvas units.</summary>
    public float ScreenWidth => container?.Canvas?.Size.X ?? Host.ScreenSize.X;

    /// <summary>True while a settle move runs.</summary>
    public bool IsMoving => moves > 0;

    protected override void Start()
    {
        container = SceneObject.GetComponent<RectTransform>()!;
        PanelPosition = Position;
        startX = PanelPosition.X;
        SetPanels();
        SetPanelsWidth();
        posPage.X = -100;
    }

    private Vector3 Position
    {
        get => new(container.AnchoredPosition, 0);
        set => container.AnchoredPosition = new Vector2(value.X, value.Y);
    }

    private void SetPanels()
    {
        panelsTransform.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i)!.SceneObject.GetComponent<RectTransform>() is { } rect) panelsTransform.Add(rect);
    }

    private void SetPanelsWidth()
    {
        placedWidth = ScreenWidth;
        if (panelsTransform.Count == 0) return;
        var x0 = panelsTransform[0].AnchoredPosition.X;
        for (var k = 0; k < panelsTransform.Count; k++)
            panelsTransform[k].AnchoredPosition = new Vector2(x0 + k * placedWidth, panelsTransform[k].AnchoredPosition.Y);
    }

    protected override void Update()
    {
        // A resized window changes the width: the pages are laid out again and the row rests on its page.
        if (ScreenWidth != placedWidth && !IsMoving) Relayout();

        var keys = Input.State;
        if (!keys.WasKeyPressed(Key.Right) && !keys.WasKeyPressed(Key.Left) && !keys.WasKeyPressed(Key.Enter) && !keys.WasKeyPressed(Key.KpEnter)) return;
        // Keys belong to whatever is in front: a dialog over the cards keeps them.
        if (!IsInFront()) return;
        if (keys.WasKeyPressed(Key.Right)) SwipRight();
        else if (keys.WasKeyPressed(Key.Left)) SwipLeft();
        else onPlay?.Invoke(currentPage);
    }

    private void Relayout()
    {
        SetPanelsWidth();
        PanelPosition = new Vector3(startX - (currentPage - 1) * placedWidth, PanelPosition.Y, PanelPosition.Z);
        Position = PanelPosition;
    }

    private bool IsInFront()
    {
        var events = EventSystem.For(Host);
        var canvas = container.Canvas;
        var parent = container.ParentRect;
        if (canvas is null || parent is null) return true;
        var hit = events.Raycast(canvas.CanvasToScreen(parent.Rect.Center));
        return hit is null || hit.Transform.IsChildOf(parent.Transform);
    }

    public void OnDrag(PointerEventData data)
    {
        var difference = data.PressCanvasPosition.X - data.CanvasPosition.X;
        Position = new Vector3(PanelPosition.X - difference, PanelPosition.Y, PanelPosition.Z);
    }

    public void OnEndDrag(PointerEventData data)
    {
        var width = ScreenWidth;
        var f = (data.PressCanvasPosition.X - data.CanvasPosition.X) / width;
        if (MathF.Abs(f) < percentageThresold)
        {
            StartSequence(SmoothMove(Position, PanelPosition, easing));
            return;
        }

        var target = PanelPosition;
        if (f > 0 && PanelPosition.X > -(multiplyPager * width))
        {
            currentPage++;
            target.X -= width;
        }
        else if (f < 0 && PanelPosition.X < 0)
        {
            currentPage--;
            target.X += width;
        }

        PanelPosition = target;
        StartSequence(SmoothMove(Position, target, easing));
        ChangeDot_Index();
    }

    /// <summary>Turns to page <paramref name="pageIndex"/>; the caller keeps it within the pages.</summary>
    public void Swip(int pageIndex)
    {
        var width = ScreenWidth;
        var target = PanelPosition;
        if (currentPage < pageIndex)
        {
            while (currentPage < pageIndex)
            {
                currentPage++;
                target.X -= width;
            }

            ChangeDot_Index();
        }
        else if (pageIndex < currentPage)
        {
            while (pageIndex < currentPage)
            {
                currentPage--;
                target.X += width;
            }

            ChangeDot_Index();
        }

        PanelPosition = target;
        StartSequence(SmoothMove(Position, target, easing));
    }

    /// <summary>The right arrow: the next page, after page 5 the first again.</summary>
    public void SwipRight() => Swip(currentPage < 5 ? currentPage + 1 : 1);

    /// <summary>The left arrow: the page before, before page 1 page 5.</summary>
    public void SwipLeft() => Swip(currentPage >= 2 ? currentPage - 1 : 5);

    public void SetCurrentPagePos()
    {
        if (dot is not null) posPage = dot.AnchoredPosition;
    }

    /// <summary>The page the last recorded dot position stands for: 1 to 8, or −1 for any other position.</summary>
    public static int CurrentPage()
    {
        for (var i = 0; i < DotX.Length; i++)
            if (posPage.X == DotX[i]) return i + 1;
        return -1;
    }

    private void ChangeDot_Index()
    {
        AudioManager.Instance?.Play("Swip");
        if (dot is not null && currentPage is >= 1 and <= 8) dot.AnchoredPosition = new Vector2(DotX[currentPage - 1], dot.AnchoredPosition.Y);
        SetCurrentPagePos();
    }

    // Eased with 3s² − 2s³; the last placement is exactly at the end. Nothing is allocated per frame.
    private IEnumerator SmoothMove(Vector3 start, Vector3 end, float seconds)
    {
        moves++;
        var t = 0f;
        while (t <= 1)
        {
            t += Time.DeltaTime / seconds;
            var s = Math.Clamp(t, 0, 1);
            s = s * s * (3 - 2 * s);
            Position = s >= 1 ? end : start + (end - start) * s;
            yield return null;
        }

        moves--;
    }

    // Hiding the object ends its moves without finishing them.
    protected override void OnDisable() => moves = 0;
}
