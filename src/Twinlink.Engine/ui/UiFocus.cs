using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// The keyboard's way to the interface. Tab focuses the next control that can be pressed now and
/// Shift+Tab the previous one, wrapping at the ends; Enter or Space presses the focused control;
/// a ring is drawn round it over everything. Only the topmost layer is reachable: what is drawn over
/// the last shown <see cref="Graphic.Modal"/> dimmer (a popup), else the whole screen, in reading
/// order (rows from the top, each from the left). A press of the mouse drops the focus. When a new
/// popup opens while the keyboard is in use, its first control takes the focus.
/// </summary>
public static class UiFocus
{
    private readonly record struct Entry(GameObject Target, ISubmitHandler Handler, ScrollView? Scroll, RectF Rect);

    private static readonly List<Canvas> canvases = [];
    private static readonly List<Entry> entries = [];
    private static readonly List<GameObject> order = [];
    private static readonly IComparer<Entry> ByTop = Comparer<Entry>.Create(static (a, b) => a.Rect.Y.CompareTo(b.Rect.Y));
    private static readonly IComparer<Entry> ByLeft = Comparer<Entry>.Create(static (a, b) => a.Rect.X.CompareTo(b.Rect.X));
    private static readonly List<Entry> row = [];
    private static Graphic? topModal;
    private static Graphic? lastModal;
    private static int layerFrame = -1;
    private static bool keyboardInUse;
    private static Vector2 lastPointer;

    static UiFocus() => GameHost.RegisterSingletonReset(Reset);

    /// <summary>Pixels between the control's rectangle and the ring's bright band.</summary>
    public const float RingGap = 4f;

    /// <summary>The ring's bright line and the dark edge round it, in pixels.</summary>
    public const float RingWidth = 4f;
    public const float RingEdgeWidth = 2f;

    public static Color RingColor { get; set; } = Color.White;

    public static Color RingEdgeColor { get; set; } = new(16, 28, 48);

    /// <summary>The focused control's object, or null.</summary>
    public static GameObject? Current { get; private set; }

    /// <summary>A popup's dimmer is shown: what lies under it (the board) must not take keys either.</summary>
    public static bool ModalShown
    {
        get
        {
            Refresh();
            return topModal is not null;
        }
    }

    /// <summary>The controls Tab steps through now, in their order.</summary>
    public static IReadOnlyList<GameObject> Reachable()
    {
        Refresh(force: true);
        order.Clear();
        foreach (var e in entries)
            order.Add(e.Target);
        return order;
    }

    /// <summary>Focuses <paramref name="target"/> when it is reachable now; false otherwise.</summary>
    public static bool Focus(GameObject target)
    {
        Refresh(force: true);
        var i = IndexOf(target);
        if (i < 0)
            return false;
        SetFocus(entries[i]);
        return true;
    }

    public static void Clear() => Current = null;

    internal static void Process(InputSnapshot input)
    {
        var pointerUsed = input.PointerPressed || input.SecondaryPressed;
        if (pointerUsed || Vector2.DistanceSquared(input.PointerPosition, lastPointer) > 4f)
            keyboardInUse = false;
        lastPointer = input.PointerPosition;
        if (pointerUsed)
            Current = null;
        if (input.KeysPressed != 0 || input.EscapeDown)
            keyboardInUse = true;

        var tab = KeyMask.Contains(input.KeysPressed, KeyCode.Tab);
        var submit = KeyMask.Contains(input.KeysPressed, KeyCode.Return) || KeyMask.Contains(input.KeysPressed, KeyCode.Space);
        if (Current is null && !keyboardInUse && !tab)
            return;

        Refresh(force: true);
        var at = Current is null ? -1 : IndexOf(Current);
        if (at < 0)
            Current = null;
        var opened = topModal is not null && !ReferenceEquals(topModal, lastModal);
        lastModal = topModal;

        if (tab)
        {
            if (entries.Count == 0)
                return;
            var back = KeyMask.Contains(input.KeysHeld, KeyCode.LeftShift) || KeyMask.Contains(input.KeysHeld, KeyCode.RightShift);
            var n = entries.Count;
            SetFocus(entries[at < 0 ? (back ? n - 1 : 0) : (at + (back ? n - 1 : 1)) % n]);
        }
        else if (opened && keyboardInUse && at < 0)
        {
            // A popup that opens under the keyboard's hands offers its first button at once.
            if (entries.Count > 0)
                SetFocus(entries[0]);
        }
        else if (submit && at >= 0)
        {
            entries[at].Handler.OnSubmit();
        }
    }

    internal static void DrawRing(IRenderer renderer)
    {
        var target = Current;
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy)
            return;
        var rt = target.GetComponent<RectTransform>();
        if (rt is null)
            return;
        var r = rt.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0)
            return;
        // From the outside in: a dark edge, the bright band, a dark edge; then the gap to the control.
        Frame(renderer, Inflate(r, RingGap + RingWidth + RingEdgeWidth), RingEdgeWidth, RingEdgeColor);
        Frame(renderer, Inflate(r, RingGap + RingWidth), RingWidth, RingColor);
        Frame(renderer, Inflate(r, RingGap), RingEdgeWidth, RingEdgeColor);
    }

    /// <summary>A band <paramref name="width"/> pixels wide just inside <paramref name="outer"/>.</summary>
    private static void Frame(IRenderer renderer, RectF outer, float width, Color color)
    {
        renderer.DrawRect(outer with { Height = width }, color);
        renderer.DrawRect(outer with { Y = outer.Bottom - width, Height = width }, color);
        renderer.DrawRect(new RectF(outer.X, outer.Y + width, width, outer.Height - 2 * width), color);
        renderer.DrawRect(new RectF(outer.Right - width, outer.Y + width, width, outer.Height - 2 * width), color);
    }

    private static RectF Inflate(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static int IndexOf(GameObject target)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (ReferenceEquals(entries[i].Target, target))
                return i;
        }
        return -1;
    }

    private static void SetFocus(Entry entry)
    {
        Current = entry.Target;
        if (entry.Scroll is not { } scroll)
            return;
        // A list's row below or above the viewport scrolls into it.
        var view = scroll.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var rect = entry.Target.GetComponent<RectTransform>()!.ScreenRect;
        if (rect.Bottom > view.Bottom)
            scroll.Offset += rect.Bottom - view.Bottom;
        else if (rect.Y < view.Y)
            scroll.Offset -= view.Y - rect.Y;
    }

    /// <summary>Collects the reachable controls of the topmost layer, once a frame unless forced.</summary>
    private static void Refresh(bool force = false)
    {
        if (!force && layerFrame == Time.FrameCount)
            return;
        layerFrame = Time.FrameCount;
        entries.Clear();
        topModal = null;
        if (GameHost.Current is not { } host)
            return;
        DrawPass.CollectCanvases(host.Scene, canvases);
        foreach (var canvas in canvases)
            Walk(canvas.GameObject, null);
        canvases.Clear();
        SortReadingOrder();
    }

    // The draw order: everything drawn before a shown modal dimmer lies under it.
    private static void Walk(GameObject go, ScrollView? scroll)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return;
        ISubmitHandler? handler = null;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Graphic { Modal: true, RaycastTarget: true, EnableCalled: true } dimmer)
            {
                entries.Clear();
                topModal = dimmer;
            }
            else if (c is ScrollView sv)
                scroll = sv;
            else if (handler is null && c is ISubmitHandler h && c.EnableCalled)
                handler = h;
        }
        if (handler is { CanSubmit: true } && go.GetComponent<RectTransform>() is { } rt)
        {
            // Off the screen (a panel slid away) is out of reach; a list's row is reached by scrolling its list.
            var rect = rt.ScreenRect;
            var shown = scroll is null ? rect : scroll.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            if (OnScreen(shown))
                entries.Add(new Entry(go, handler, scroll, rect));
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i].GameObject, scroll);
    }

    private static bool OnScreen(RectF r) =>
        r.Right >= 0 && r.X < Camera.ScreenWidth && r.Bottom >= 0 && r.Y < Camera.ScreenHeight;

    /// <summary>Rows from the top, each from the left: a control whose middle is above the bottom of a row's first one is in that row.</summary>
    private static void SortReadingOrder()
    {
        ListSort.Sort(entries, ByTop);
        var start = 0;
        while (start < entries.Count)
        {
            var bottom = entries[start].Rect.Bottom;
            var end = start + 1;
            while (end < entries.Count && entries[end].Rect.Y + entries[end].Rect.Height / 2 < bottom)
                end++;
            if (end - start > 1)
            {
                row.Clear();
                for (var i = start; i < end; i++)
                    row.Add(entries[i]);
                ListSort.Sort(row, ByLeft);
                for (var i = start; i < end; i++)
                    entries[i] = row[i - start];
            }
            start = end;
        }
    }

    private static void Reset()
    {
        Current = null;
        entries.Clear();
        order.Clear();
        topModal = null;
        lastModal = null;
        layerFrame = -1;
        keyboardInUse = false;
        lastPointer = default;
    }
}
