/*
 * Checks which button has the keyboard's focus, and what moves, drops or uses it. Each test lays
 * out buttons under one canvas, steps a frame, then sends keys or taps through the host and reads
 * UiFocus.Current, the recorded draws, or the list of clicks that MakeButton's listeners fill.
 * UiFocus is static, so its state is shared between tests; the "Singletons" collection keeps them
 * from running in parallel. TabThrough returns the focused name after each press, so one list
 * shows a whole walk.
 */
using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

/// <summary>The keyboard's focus: Tab order, the topmost layer, Enter, the mouse, the ring.</summary>
[Collection("Singletons")]
public sealed class FocusTest : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Canvas canvas;
    private readonly List<string> clicks = [];

    public FocusTest() => canvas = new GameObject("Canvas").AddComponent<Canvas>();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Places the button in pixels from its parent's top left, under the canvas unless a parent is
    /// given. Its name goes into the click list on each press, which shows both who was pressed and
    /// how often.
    /// </summary>
    private Button MakeButton(string name, float x, float y, float w = 100, float h = 60, Transform? parent = null)
    {
        var button = new GameObject(name, parent ?? canvas.Transform).AddComponent<Button>();
        button.GetComponent<RectTransform>()!.SetTopLeft(new Vector2(x, y), new Vector2(w, h));
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>
    /// A modal image that fills the canvas. It lies over what was added to the canvas before it, so
    /// a test makes the covered buttons first and gives the dimmer's own buttons the dimmer as
    /// parent.
    /// </summary>
    private Image MakeDimmer(string name)
    {
        var dimmer = new GameObject(name, canvas.Transform).AddComponent<Image>();
        dimmer.GetComponent<RectTransform>()!.Stretch();
        dimmer.Color = new Color(0, 0, 0, 170);
        dimmer.Modal = true;
        return dimmer;
    }

    [Fact]
    public void TabGoesInReadingOrderAndWrapsBothWays()
    {
        // Made out of order; "c" sits a little higher than "a" and "b" but in their row, "d" below them.
        MakeButton("d", 10, 200);
        MakeButton("c", 300, 4);
        MakeButton("a", 10, 10);
        MakeButton("b", 150, 10);
        host.StepFrames(1);

        // The fifth press wraps from "d" to "a", which is where the backward walk below starts: it
        // wraps to "d" and goes on to "c".
        Assert.Equal(["a", "b", "c", "d", "a"], host.TabThrough(5));
        Assert.Equal(["d", "c"], host.TabThrough(2, back: true));
        // With no focus to start from, Shift+Tab enters at the last button.
        UiFocus.Clear();
        Assert.Equal(["d"], host.TabThrough(1, back: true));
    }

    [Fact]
    public void HiddenDisabledOffScreenAndNotInteractableButtonsAreSkipped()
    {
        MakeButton("a", 10, 10);
        MakeButton("hidden", 120, 10).GameObject.SetActive(false);
        MakeButton("off", 230, 10).Interactable = false;
        MakeButton("disabled", 340, 10).Enabled = false;
        // Slid beyond the right edge of the 540-pixel screen.
        MakeButton("offScreen", 560, 10);
        var panel = new GameObject("panel", canvas.Transform);
        panel.AddComponent<RectTransform>().Stretch();
        MakeButton("inHiddenPanel", 10, 300, parent: panel.Transform);
        panel.SetActive(false);
        MakeButton("b", 10, 100);
        host.StepFrames(1);

        // Five buttons are passed over, each for a reason of its own: inactive object, not
        // interactable, component disabled, off the screen, inactive parent. Only "a" and "b" are
        // left, so the third press wraps.
        Assert.Equal(["a", "b", "a"], host.TabThrough(3));
    }

    [Fact]
    public void AShownDimmerConfinesTheFocusToWhatIsDrawnOverItUntilItGoes()
    {
        MakeButton("screen1", 10, 10);
        MakeButton("screen2", 10, 500);
        var dimmer = MakeDimmer("dimmer");
        MakeButton("yes", 100, 400, parent: dimmer.Transform);
        MakeButton("no", 300, 400, parent: dimmer.Transform);
        // Drawn later than the dimmer, so over it: a banner on a canvas of its own.
        var top = new GameObject("Top").AddComponent<Canvas>();
        top.SortingOrder = 5;
        var banner = new GameObject("banner", top.Transform).AddComponent<Button>();
        banner.GetComponent<RectTransform>()!.SetTopLeft(new Vector2(0, 900), new Vector2(540, 60));
        host.StepFrames(1);

        Assert.True(UiFocus.ModalShown);
        Assert.Equal(["yes", "no", "banner", "yes"], host.TabThrough(4));

        // A dimmer that no longer takes the pointer (switched off) blocks nothing.
        dimmer.Enabled = false;
        host.StepFrames(1);
        Assert.False(UiFocus.ModalShown);
        // Only the image is switched off, not its object, so its children "yes" and "no" stay
        // reachable. They now mix with the rest by position: y 10, 400, 400, 500, 900.
        Assert.Equal(["screen1", "yes", "no", "screen2", "banner"], UiFocus.Reachable().Select(g => g.Name));
    }

    [Fact]
    public void EnterAndSpacePressTheFocusedButtonOnceAndNothingWithoutFocus()
    {
        var off = MakeButton("a", 10, 10);
        MakeButton("b", 200, 10);
        host.StepFrames(1);

        host.PressKey(KeyCode.Return);
        Assert.Empty(clicks);

        // From no focus, two presses reach "b"; Enter and Space then click it once each.
        host.TabThrough(2);
        host.PressKey(KeyCode.Return);
        host.PressKey(KeyCode.Space);
        Assert.Equal(["b", "b"], clicks);

        // A focused button that turns non-interactable loses the focus and takes no press.
        host.TabThrough(1);
        Assert.Equal("a", UiFocus.Current?.Name);
        off.Interactable = false;
        host.PressKey(KeyCode.Return);
        Assert.Null(UiFocus.Current);
        Assert.Equal(["b", "b"], clicks);
    }

    [Fact]
    public void AMousePressDropsTheFocusAndTheRingIsDrawnRoundTheFocusedButtonOnly()
    {
        // The button's own face is a white rectangle too; the ring is its bands.
        static bool IsRing(DrawCall d) => d.Kind == DrawKind.Rect && d.Color == UiFocus.RingColor
            && (d.Dest.Width == UiFocus.RingWidth || d.Dest.Height == UiFocus.RingWidth);
        MakeButton("a", 100, 100, 200, 80);
        host.StepFrames(1);
        Assert.DoesNotContain(host.Draws, IsRing);

        host.TabThrough(1);
        host.StepFrames(1);
        var ring = host.Draws.Where(IsRing).ToList();
        Assert.Equal(4, ring.Count);
        // The bright band stands off the button by the gap on every side.
        var off = UiFocus.RingGap + UiFocus.RingWidth;
        var left = ring.Min(d => d.Dest.X);
        var right = ring.Max(d => d.Dest.X + d.Dest.Width);
        var topEdge = ring.Min(d => d.Dest.Y);
        var bottom = ring.Max(d => d.Dest.Y + d.Dest.Height);
        Assert.Equal((100 - off, 300 + off), (left, right));
        Assert.Equal((100 - off, 180 + off), (topEdge, bottom));
        // Its dark edges lie beside the bright band, not over it.
        var edges = host.Draws.Where(d => d.Kind == DrawKind.Rect && d.Color == UiFocus.RingEdgeColor).ToList();
        // Two dark edges for each of the four bands.
        Assert.Equal(8, edges.Count);
        // The comparisons are strict, so rectangles that only touch do not count as overlapping.
        Assert.DoesNotContain(edges, e => ring.Any(b => e.Dest.X < b.Dest.Right && b.Dest.X < e.Dest.Right
            && e.Dest.Y < b.Dest.Bottom && b.Dest.Y < e.Dest.Bottom));

        // No button lies at (500, 900), so the press itself drops the focus, whatever it hits.
        host.Tap(500, 900);
        Assert.Null(UiFocus.Current);
        host.StepFrames(1);
        Assert.DoesNotContain(host.Draws, IsRing);
    }

    [Fact]
    public void ADimmerThatOpensWhileTheKeyboardIsInUseFocusesItsFirstButton()
    {
        MakeButton("screen", 10, 10);
        var dimmer = MakeDimmer("dimmer");
        // Made in the reverse of reading order, so that the focus on "first" below can only come
        // from its position.
        MakeButton("second", 300, 400, parent: dimmer.Transform);
        MakeButton("first", 100, 400, parent: dimmer.Transform);
        dimmer.GameObject.SetActive(false);
        host.StepFrames(1);

        // Opened by the mouse: no focus appears.
        dimmer.GameObject.SetActive(true);
        host.Tap(500, 900);
        host.StepFrames(2);
        Assert.Null(UiFocus.Current);

        dimmer.GameObject.SetActive(false);
        host.StepFrames(1);
        // A key that neither moves the focus nor presses anything is enough to count as using the
        // keyboard; the dimmer opened next therefore takes the focus.
        host.PressKey(KeyCode.Alpha1);
        dimmer.GameObject.SetActive(true);
        host.StepFrames(1);
        Assert.Equal("first", UiFocus.Current?.Name);

        // Closed again, the focus under it is gone and Enter presses nothing.
        dimmer.GameObject.SetActive(false);
        // Focus does not fall back to "screen", so Enter has nothing to press there.
        host.PressKey(KeyCode.Return);
        Assert.Null(UiFocus.Current);
        Assert.Empty(clicks);
    }

    [Fact]
    public void AListRowOutsideTheViewportScrollsIntoViewWhenFocused()
    {
        // The viewport shows y 100 to 300, two of the six rows of 100 pixels; the content is 600
        // high.
        var viewport = new GameObject("list", canvas.Transform);
        viewport.AddComponent<RectTransform>().SetTopLeft(new Vector2(0, 100), new Vector2(540, 200));
        var scroll = viewport.AddComponent<ScrollView>();
        var content = new GameObject("content", viewport.Transform).AddComponent<RectTransform>();
        content.SizeDelta = new Vector2(0, 600);
        scroll.Content = content;
        for (var i = 0; i < 6; i++)
            MakeButton("row" + i, 0, i * 100, 540, 100, content.Transform);
        host.StepFrames(1);

        Assert.Equal(["row0", "row1", "row2"], host.TabThrough(3));
        var rect = UiFocus.Current!.GetComponent<RectTransform>()!.ScreenRect;
        // Row 2 lies at 300 to 400, just below the viewport. Scrolling by 100, no more than
        // needed, brings its bottom edge to 300.
        Assert.Equal(300f, rect.Bottom, 3);
        Assert.Equal(100f, scroll.Offset, 3);
        Assert.Equal(["row3", "row4", "row5", "row0"], host.TabThrough(4));
        // Wrapping from "row5" to "row0" scrolls all the way back to the top.
        Assert.Equal(0f, scroll.Offset, 3);
    }
}
