/*
 * Checks the HUD frame stack by itself, using bare MonoFrames and a dimmer image instead of real
 * popups. Frame builds a hidden frame under the stack and Show puts it on top; tests then dismiss
 * it by the back key, Pop, the close button or a direct call. RecordingHud notes each report a
 * frame sends and passes it on to the base class, so the stack works as usual while Heard keeps
 * the order of events. The state compared is the stack's Current and list, each frame's active
 * flag and Listener, and the dimmer's hole.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Screens.Frames;
using Twinlink.Tests.Foundation;

namespace Twinlink.Tests.Screens.Frames;

/// <summary>The stack on its own, with plain frames: showing, pausing, dismissing, the back key and the dimmer's hole.</summary>
[Collection("Singletons")]
public sealed class FrameStackTest : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingHud hud;
    private readonly SuperImage dimmer;

    public FrameStackTest()
    {
        host.RethrowComponentErrors = true;
        // The image is added before the stack, on the same object. It is switched off at the end
        // so that a later Enabled of true can only come from showing a frame.
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var dimmerObject = new GameObject("Dimmer", canvas.Transform);
        dimmer = dimmerObject.AddComponent<SuperImage>();
        dimmer.RectTransform.Stretch();
        hud = dimmerObject.AddComponent<RecordingHud>();
        dimmer.Enabled = false;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The frame starts inactive, so its becoming active is the work of Show. The four margins
    /// differ from each other, so a mix-up of sides would be noticed when they are compared with
    /// the dimmer's.
    /// </summary>
    private MonoFrame Frame(string name, bool dismissable = true)
    {
        var root = new GameObject(name, hud.Transform);
        root.AddComponent<RectTransform>().Stretch();
        root.SetActive(false);
        var frame = root.AddComponent<MonoFrame>();
        frame.dismissable = dismissable;
        var panel = new GameObject("Panel", root.Transform).AddComponent<RectTransform>();
        panel.SetCentered(Vector2.Zero, new Vector2(200, 100));
        frame.solidZone = panel;
        frame.solidZoneMargin = new Margins(1, 2, 3, 4);
        return frame;
    }

    /// <summary>
    /// With the defaults the current frame is kept in the stack and paused, not dismissed.
    /// </summary>
    private void Show(MonoFrame frame, bool dismissCurrent = false, bool pauseCurrent = true) =>
        hud.Show(frame, animated: true, data: null, dismissCurrent, pauseCurrent);

    [Fact]
    public void A_shown_frame_is_on_top_with_the_dimmer_on_and_its_hole_on_the_panel()
    {
        var a = Frame("A");
        Show(a);
        Assert.Same(a, hud.Current);
        Assert.True(a.GameObject.ActiveSelf);
        Assert.Same(hud, a.Listener);
        Assert.True(dimmer.Enabled);
        Assert.Same(a.solidZone, dimmer.hole);
        Assert.Equal(a.solidZoneMargin, dimmer.margin);
        Assert.Equal(["shown A"], hud.Heard);
    }

    [Fact]
    public void The_back_key_dismisses_the_top_frame_on_release_and_a_second_press_the_next()
    {
        var a = Frame("A");
        var b = Frame("B");
        Show(a);
        Show(b);
        Assert.False(a.GameObject.ActiveSelf);

        // The first frame carries the press and leaves B on top; the second carries the release,
        // and only then is B dismissed. PressEscape would run past the state in between.
        host.Headless.QueueEscape();
        host.StepFrames(1);
        Assert.Same(b, hud.Current);
        host.StepFrames(1);
        Assert.False(b.GameObject.ActiveSelf);
        Assert.Null(b.Listener);
        Assert.Same(a, hud.Current);
        Assert.True(a.GameObject.ActiveSelf);
        Assert.Same(a.solidZone, dimmer.hole);
        Assert.True(dimmer.Enabled);

        host.PressEscape();
        Assert.Null(hud.Current);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(dimmer.Enabled);
        // The order is part of what is checked: A is paused before B reports being shown, and B
        // reports its dismissal before A is resumed.
        Assert.Equal(["shown A", "paused A", "shown B", "dismissed B", "resumed A", "dismissed A"], hud.Heard);

        // Nothing left: the key does nothing.
        host.PressEscape();
        Assert.Equal(6, hud.Heard.Count);
    }

    [Fact]
    public void Neither_the_back_key_nor_Pop_dismisses_a_frame_that_is_not_dismissable()
    {
        // Both ways out are tried one after the other, and the frame must survive each.
        var a = Frame("A", dismissable: false);
        Show(a);
        host.PressEscape();
        hud.Pop();
        Assert.Same(a, hud.Current);
        Assert.True(a.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The columns are dismissable, pauseCurrent, dismissCurrent, then the expected activity of A
    /// and the stack size. In the third row A may not be dismissed, so it is paused and two frames
    /// remain; in the fourth it may not be paused either, so it stays visible under B.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, false, 1)]   // a dismissable current is replaced
    [InlineData(true, false, true, false, 1)]
    [InlineData(false, true, true, false, 2)]  // not dismissable: paused instead
    [InlineData(false, false, true, true, 2)]  // not dismissable and not to be paused: left shown
    [InlineData(true, true, false, false, 2)]  // no replacing asked: paused
    [InlineData(true, false, false, true, 2)]
    public void Showing_over_a_frame_replaces_pauses_or_leaves_it(bool dismissable, bool pauseCurrent, bool dismissCurrent,
        bool currentStaysActive, int stackSize)
    {
        var a = Frame("A", dismissable);
        var b = Frame("B");
        Show(a);
        Show(b, dismissCurrent, pauseCurrent);

        Assert.Same(b, hud.Current);
        Assert.Equal(stackSize, hud.GetFrames().Count);
        Assert.Equal(currentStaysActive, a.GameObject.ActiveSelf);
        // A frame has the stack as its listener for as long as it is in the stack, paused or not;
        // with a size of 1 A has been dismissed and its listener is null.
        Assert.Equal(stackSize == 2 ? hud : null, a.Listener);
        Assert.Same(b.solidZone, dimmer.hole);
    }

    [Fact]
    public void Resuming_a_frame_that_is_still_shown_sends_nothing_and_leaves_the_dimmer_without_a_hole()
    {
        var a = Frame("A");
        var b = Frame("B");
        Show(a);
        // A is not paused, so it stays active under B. When B closes, A becomes current without a
        // resume report, and the dimmer stays on but has no hole.
        Show(b, pauseCurrent: false);
        b.OnCloseButtonClicked();

        Assert.Same(a, hud.Current);
        Assert.True(a.GameObject.ActiveSelf);
        Assert.DoesNotContain("resumed A", hud.Heard);
        Assert.Null(dimmer.hole);
        Assert.True(dimmer.Enabled);
    }

    [Fact]
    public void A_frame_already_shown_is_logged_and_its_lists_stay_disabled_at_their_top()
    {
        var a = Frame("A");
        var listObject = new GameObject("List", a.Transform);
        var scroll = listObject.AddComponent<ScrollView>();
        listObject.GetComponent<RectTransform>()!.SetTopLeft(Vector2.Zero, new Vector2(100, 100));
        var content = new GameObject("Content", listObject.Transform).AddComponent<RectTransform>();
        // The content is 400 high in a view of 100, which leaves 300 to scroll; the offset of 150
        // set below is therefore halfway, clearly away from the top.
        content.SizeDelta = new Vector2(0, 400);
        scroll.Content = content;
        using var log = new LogRecorder();

        Show(a);
        Assert.True(scroll.Enabled);
        scroll.Offset = 150;
        // The second call logs an error and adds no entry or report, yet it still acts on the
        // frame's list: scrolling is switched off and the position returns to 1, the top.
        Show(a);

        Assert.Equal(["Frame already shown"], log.At(LogLevel.Error));
        Assert.Single(hud.GetFrames());
        Assert.False(scroll.Enabled);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        Assert.Equal(["shown A"], hud.Heard);
    }

    [Fact]
    public void A_top_frame_keeps_every_other_frame_out_silently()
    {
        var a = Frame("A");
        // The flag outweighs the request to dismiss: A is dismissable and B asks to replace it,
        // but B is turned away without a listener or a log line.
        a.isTopFrame = true;
        var b = Frame("B");
        using var log = new LogRecorder();
        Show(a);
        Show(b, dismissCurrent: true);
        Assert.Same(a, hud.Current);
        Assert.False(b.GameObject.ActiveSelf);
        Assert.Null(b.Listener);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void DismissAllFrames_hides_every_frame_without_their_reports_and_turns_the_dimmer_off()
    {
        var a = Frame("A");
        var b = Frame("B");
        Show(a);
        Show(b);
        // Drops the reports of the two Show calls, so an empty list afterwards means that
        // dismissing all frames sent none.
        hud.Heard.Clear();

        hud.DismissAllFrames();

        Assert.Empty(hud.GetFrames());
        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(b.GameObject.ActiveSelf);
        Assert.Null(a.Listener);
        Assert.Null(b.Listener);
        Assert.Empty(hud.Heard);
        Assert.False(dimmer.Enabled);
    }

    [Theory]
    [InlineData(true, "hidden after")]
    [InlineData(false, "hidden before")]
    public void Animated_only_changes_whether_the_stack_hears_of_a_dismissal_before_the_frame_is_hidden(bool animated, string expected)
    {
        var a = Frame("A");
        Show(a);
        hud.WatchActivity = true;
        // With animated true the report arrives while the frame is still active, so Note adds
        // "hidden after"; with false the frame is already inactive and it adds "hidden before".
        // Skip(1) below leaves out the "shown A" entry.
        a.Dismiss(animated);
        Assert.Equal(["dismissed A " + expected], hud.Heard.Skip(1));
    }

    /// <summary>A stack that writes down what its frames tell it.</summary>
    private sealed class RecordingHud : HUD
    {
        public List<string> Heard { get; } = [];

        /// <summary>
        /// Off by default, which keeps dismissal entries short for the tests that compare the whole
        /// list.
        /// </summary>
        public bool WatchActivity { get; set; }

        /// <summary>
        /// Reads the frame's active flag at the moment of the report: still active means that
        /// hiding comes later.
        /// </summary>
        private string Note(MonoFrame frame) =>
            !WatchActivity ? "" : frame.GameObject.ActiveSelf ? " hidden after" : " hidden before";

        public override void OnShown(MonoFrame frame)
        {
            // Written before the base call, here and in the other overrides, so that anything the
            // base class sets off is listed after its cause.
            Heard.Add("shown " + frame.Name);
            base.OnShown(frame);
        }

        public override void OnDismissed(MonoFrame frame)
        {
            Heard.Add("dismissed " + frame.Name + Note(frame));
            base.OnDismissed(frame);
        }

        public override void OnPaused(MonoFrame frame)
        {
            Heard.Add("paused " + frame.Name);
            base.OnPaused(frame);
        }

        public override void OnResumed(MonoFrame frame)
        {
            Heard.Add("resumed " + frame.Name);
            base.OnResumed(frame);
        }
    }
}
