/*
 * Tests how presses, moves and releases reach UI buttons, scroll views and the game board behind
 * them. Each test builds its objects on a fresh host and canvas, queues pointer input through the
 * host and steps frames so that it is handled. MakeButton's listeners append to the shared events
 * list, whose exact order the tests compare. Board stands for game code outside the canvas,
 * recording only presses that the UI did not take.
 */
using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

[Collection("Singletons")]
public sealed class PointerTest : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Canvas canvas;
    private readonly List<string> events = [];

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the canvas object
    /// is created.
    /// </summary>
    public PointerTest() => canvas = new GameObject("Canvas").AddComponent<Canvas>();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Without a parent the button goes on the canvas. Siblings made later lie on top, so the order
    /// of calls decides which button takes a tap.
    /// </summary>
    private Button MakeButton(string name, Vector2 topLeft, Vector2 size, Transform? parent = null)
    {
        var button = new GameObject(name, parent ?? canvas.Transform).AddComponent<Button>();
        button.GetComponent<RectTransform>()!.SetTopLeft(topLeft, size);
        button.OnDown.AddListener(() => events.Add($"{name} down"));
        button.OnUp.AddListener(() => events.Add($"{name} up"));
        button.OnClick.AddListener(() => events.Add($"{name} click"));
        return button;
    }

    private sealed class Board : Behaviour
    {
        public List<Vector2> Taps { get; } = [];

        public override void Update()
        {
            // Polls as game code does; a press over any blocking UI element must make
            // IsPointerOverUI true in the same frame, or the tap would be recorded here.
            if (Input.GetMouseButtonDown(0) && !Input.IsPointerOverUI)
                Taps.Add(Input.MousePosition);
        }
    }

    [Fact]
    public void TopmostButtonTakesTheTapAndTheBoardDoesNotSeeIt()
    {
        var board = new GameObject("board").AddComponent<Board>();
        MakeButton("under", new Vector2(0, 0), new Vector2(200, 200));
        MakeButton("over", new Vector2(100, 100), new Vector2(200, 200));

        // The buttons cover 0 to 200 and 100 to 300 on both axes: 150 lies in both, 50 only in
        // "under", and (500, 900) in neither, so that last tap alone reaches the board.
        host.Tap(150, 150);
        host.Tap(50, 50);
        host.Tap(500, 900);

        Assert.Equal(["over down", "over up", "over click", "under down", "under up", "under click"], events);
        Assert.Equal([new Vector2(500, 900)], board.Taps);
    }

    [Fact]
    public void ReleaseAwayFromTheButtonIsNoClickAndANonInteractableButtonStillBlocks()
    {
        var board = new GameObject("board").AddComponent<Board>();
        var b = MakeButton("b", new Vector2(0, 0), new Vector2(100, 100));
        host.Headless.QueuePress(new Vector2(50, 50));
        host.Headless.QueueRelease(new Vector2(300, 300));
        host.StepFrames(2);
        // The button that took the press gets the up even though the release is at (300, 300),
        // outside its 100 x 100 area; only the click is withheld.
        Assert.Equal(["b down", "b up"], events);

        b.Interactable = false;
        host.Tap(50, 50);
        // Still the two events from before: the disabled button reports nothing, yet keeps the tap
        // from the board.
        Assert.Equal(2, events.Count);
        Assert.Empty(board.Taps);
    }

    [Fact]
    public void DimmerOverTheScreenBlocksEverythingUnderIt()
    {
        var board = new GameObject("board").AddComponent<Board>();
        MakeButton("b", new Vector2(0, 0), new Vector2(540, 960));
        // Made after the button, so it lies above it. A plain Image with no listeners is enough to
        // block.
        var dimmer = new GameObject("dimmer", canvas.Transform).AddComponent<Image>();
        dimmer.RectTransform.Stretch();
        dimmer.Color = new Color(0, 0, 0, 160);

        host.Tap(270, 480);
        Assert.Empty(events);
        Assert.Empty(board.Taps);

        dimmer.GameObject.SetActive(false);
        host.Tap(270, 480);
        Assert.Equal(["b down", "b up", "b click"], events);
    }

    [Fact]
    public void PressedScaleShowsWhileHeld()
    {
        var b = MakeButton("b", new Vector2(0, 0), new Vector2(100, 100));
        b.PressedScale = 0.9f;
        host.Headless.QueuePress(new Vector2(50, 50));
        host.StepFrames(1);
        Assert.Equal(0.9f, b.Transform.LocalScale.X, 5);
        host.Headless.QueueRelease(new Vector2(50, 50));
        host.StepFrames(1);
        Assert.Equal(1f, b.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void ScrollViewDragsItsContentClipsItAndTakesThePressFromAButton()
    {
        var view = new GameObject("scroll", canvas.Transform).AddComponent<ScrollView>();
        view.GetComponent<RectTransform>()!.SetTopLeft(new Vector2(0, 100), new Vector2(540, 400));
        var viewport = view.AddComponent<Image>();
        viewport.Color = Color.Clear;
        var content = new GameObject("content", view.Transform).AddComponent<RectTransform>();
        content.SizeDelta = new Vector2(0, 1000);
        view.Content = content;
        var item = MakeButton("item", new Vector2(0, 0), new Vector2(540, 100), content.Transform);
        MakeButton("below", new Vector2(0, 600), new Vector2(540, 100), content.Transform);
        // Position 1 is the top and 0 the bottom. The range is the content height less the view
        // height: 1000 - 400 = 600.
        Assert.Equal(1f, view.VerticalNormalizedPosition);
        Assert.Equal(600f, view.ScrollRange);

        // A tap on a part of the content outside the viewport hits nothing.
        host.Tap(270, 750);
        // "below" sits at 600 in the content, so at 700 to 800 on screen, and the tap at 750 is
        // within its rectangle. The view ends at 500, so clipping has to apply to hits as well as
        // to drawing.
        Assert.Empty(events);

        host.Headless.QueuePress(new Vector2(270, 150));
        host.Headless.QueueMove(new Vector2(270, 140));
        host.Headless.QueueMove(new Vector2(270, 50));
        host.Headless.QueueRelease(new Vector2(270, 50));
        host.StepFrames(4);
        // The drag takes the press over, so the item gets its up but no click.
        Assert.Equal(["item down", "item up"], events);
        // The offset counts the full way from the press, 150 - 50 = 100, including the first small
        // move of 10. The item's top therefore goes from 100 to 0.
        Assert.Equal(100f, view.Offset, 3);
        Assert.Equal(new RectF(0, 0, 540, 100), item.GetComponent<RectTransform>()!.ScreenRect);

        view.VerticalNormalizedPosition = 0;
        Assert.Equal(600f, view.Offset, 3);
        // At offset 600 "below" has moved to 100 + 600 - 600 = 100, so it covers 100 to 200 and
        // takes this tap.
        host.Tap(270, 150);
        Assert.Equal(["item down", "item up", "below down", "below up", "below click"], events);
        Assert.Contains(host.Draws, d => d.Kind == DrawKind.PushClip && d.Dest == new RectF(0, 100, 540, 400));
    }

    [Fact]
    public void ButtonOnALabelStillTakesThePointer()
    {
        var go = new GameObject("text button", canvas.Transform);
        var label = go.AddComponent<Label>();
        label.RectTransform.SetTopLeft(Vector2.Zero, new Vector2(100, 50));
        label.Text = "Play";
        var button = go.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Tap(50, 25);
        Assert.Equal(1, clicks);
        Assert.Equal(["Play"], host.DrawnTexts());
        // A button sharing its object with a label takes the pointer over the label's rectangle
        // and adds no background of its own.
        Assert.DoesNotContain(host.Draws, d => d.Kind == DrawKind.Rect);
    }
}
