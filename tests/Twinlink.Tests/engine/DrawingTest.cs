/*
 * Checks what the engine hands to the renderer, by stepping a headless host and reading the draw
 * calls it recorded for the latest frame. The world tests place sprites and lines before a camera
 * at z -10, whose default view maps 96 pixels to a unit on a 540 x 960 screen. The interface tests
 * put images and labels under a Canvas, where positions are pixels from the top left. Changes to
 * objects show up in Draws only after another StepFrames, so each test steps before it looks.
 */
using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

[Collection("Singletons")]
public sealed class DrawingTest : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Camera camera;

    public DrawingTest()
    {
        camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Makes a sprite whose texture carries the sprite's name, so a draw call's TexturePath tells
    /// which sprite it came from. The 100 x 100 texture covers one world unit at scale 1.
    /// </summary>
    private SpriteRenderer MakeSprite(string name, string layer, int order, float z)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, 0, z);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Twinlink.Engine.Sprite.Create(name, host.Renderer.CreateTexture(name, 100, 100));
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void WorldDrawsByLayerThenOrderThenDepthThenCreation()
    {
        // The layer outranks the order: this sprite has the lowest order of the set and is still
        // drawn last.
        MakeSprite("front-layer", SortingLayers.Foreground, -5, 0);
        MakeSprite("order2", SortingLayers.Default, 2, 0);
        // Within one layer and order the larger z, farther from the camera, is drawn first: 11,
        // then the two at 5 in the order they were made, then -3.
        MakeSprite("far", SortingLayers.Default, 0, 11);
        MakeSprite("near", SortingLayers.Default, 0, -3);
        MakeSprite("tie-first", SortingLayers.Default, 0, 5);
        MakeSprite("tie-second", SortingLayers.Default, 0, 5);
        // A layer name that is not known sorts as Default, so order 1 puts this sprite between the
        // sprites of order 0 and order 2.
        MakeSprite("unknown-layer", "NoSuchLayer", 1, 0);

        host.StepFrames(1);
        var order = host.Draws.Where(d => d.Kind == DrawKind.Texture).Select(d => d.TexturePath).ToList();
        Assert.Equal(["far", "tie-first", "tie-second", "near", "unknown-layer", "order2", "front-layer"], order);
    }

    [Fact]
    public void InterfaceDrawsOverTheWorldInTreeOrder()
    {
        MakeSprite("world", SortingLayers.Foreground, 100, 0);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var back = new GameObject("back", canvas.Transform).AddComponent<Image>();
        var front = new GameObject("front", canvas.Transform).AddComponent<Image>();
        // The red channel serves as a label: images without a sprite are drawn as plain
        // rectangles, which have no texture name to tell them apart.
        back.Color = new Color(1, 0, 0);
        front.Color = new Color(2, 0, 0);
        host.StepFrames(1);
        var kinds = host.Draws.Select(d => d.Kind == DrawKind.Rect ? d.Color.R.ToString() : d.TexturePath).ToList();
        Assert.Equal(["world", "1", "2"], kinds);

        // Sibling order alone decides which image is on top, so moving "back" to the end of its
        // parent's children makes it the last one drawn.
        back.Transform.SetAsLastSibling();
        host.StepFrames(1);
        Assert.Equal(1, host.Draws.Last().Color.R);
    }

    // Orthographic size 5 on a 540 x 960 screen: 96 pixels per world unit, origin at the centre.
    [Theory]
    [InlineData(270, 480, 0, 0)]
    [InlineData(0, 0, -2.8125, 5)]
    [InlineData(540, 960, 2.8125, -5)]
    [InlineData(366, 288, 1, 2)]
    public void ScreenAndWorldPointsConvertBothWays(float sx, float sy, float wx, float wy)
    {
        // Screen y runs down and world y up. For (366, 288): (366 - 270) / 96 = 1 and (480 - 288)
        // / 96 = 2.
        var world = camera.ScreenToWorldPoint(new Vector2(sx, sy));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        var back = camera.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
        Assert.Equal(0.5625f, camera.Aspect, 5);
    }

    [Fact]
    public void CameraPositionAndSizeMoveTheMapping()
    {
        // The size is half the view's height, so 10 units cover 480 pixels, 48 to a unit. A point
        // 48 pixels right of and above the centre is one unit from the camera's (1, 1), hence (2,
        // 2).
        camera.OrthographicSize = 10;
        camera.Transform.Position = new Vector3(1, 1, -10);
        var world = camera.ScreenToWorldPoint(new Vector2(270 + 48, 480 - 48));
        Assert.Equal(2f, world.X, 4);
        Assert.Equal(2f, world.Y, 4);
    }

    [Fact]
    public void SpriteIsPlacedScaledAndRotatedAboutItsPivot()
    {
        var r = MakeSprite("tile", SortingLayers.Default, 0, 0);
        r.Transform.Position = new Vector3(1, 2, 0);
        r.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        r.Transform.LocalRotation = 90;
        host.StepFrames(1);
        var call = Assert.Single(host.Draws, d => d.Kind == DrawKind.Texture);
        // 100 px at 100 px per unit is one unit: 192 x 48 pixels, pivot at its centre on (366, 288).
        Assert.Equal(new RectF(366 - 96, 288 - 24, 192, 48), call.Dest);
        Assert.Equal(new Vector2(96, 24), call.Origin);
        // The sign flips because screen y points down: a world turn of 90 degrees is drawn as -90.
        Assert.Equal(-90f, call.Rotation);

        // Bounds in world units, rotation included: the 2 x 0.5 box turned upright.
        Assert.Equal(0.5f, r.Bounds.Size.X, 4);
        Assert.Equal(2f, r.Bounds.Size.Y, 4);
        // The sprite's own bounds take no notice of the object's scale and rotation: 100 pixels at
        // 100 per unit stay one unit.
        Assert.Equal(1f, r.Sprite!.Bounds.Size.X, 4);
    }

    [Fact]
    public void LineIsDrawnThroughItsPointsWithItsWidthOnItsLayer()
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SortingLayerName = SortingLayers.Foreground;
        line.StartWidth = line.EndWidth = 0.15f;
        // The second and third points are equal on purpose: the duplicate must come through to the
        // draw call and not be merged away.
        line.SetPositions([new Vector3(0, 0, 3), new Vector3(1, 0, 3), new Vector3(1, 0, 3), new Vector3(1, 2, 3)]);
        MakeSprite("under", SortingLayers.Default, 50, -100);
        host.StepFrames(1);
        // The line's layer puts it over the sprite, although that has order 50 and a far smaller
        // z.
        Assert.Equal(DrawKind.Line, host.Draws[^1].Kind);
        Assert.Equal([new(270, 480), new(366, 480), new(366, 480), new(366, 288)], host.Draws[^1].Points!);
        Assert.Equal(0.15f * 96, host.Draws[^1].Width, 3);

        line.Enabled = false;
        host.StepFrames(1);
        Assert.DoesNotContain(host.Draws, d => d.Kind == DrawKind.Line);
    }

    /// <summary>
    /// The bar is 200 x 40 at (100, 200). Origin 0 fills from the left or the bottom, origin 1 from
    /// the right or the top: a quarter from the right is 50 wide and starts at 300 - 50 = 250, a
    /// half from the bottom starts at 200 + 20 = 220.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 100, 200, 50, 40)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 250, 200, 50, 40)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 100, 220, 200, 20)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 100, 200, 200, 20)]
    public void FilledImageDrawsItsFraction(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var bar = new GameObject("bar", canvas.Transform).AddComponent<Image>();
        bar.RectTransform.SetTopLeft(new Vector2(100, 200), new Vector2(200, 40));
        bar.Sprite = Twinlink.Engine.Sprite.Create("bar", host.Renderer.CreateTexture("bar", 20, 4));
        bar.Type = ImageType.Filled;
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = amount;
        host.StepFrames(1);
        var call = Assert.Single(host.Draws, d => d.Kind == DrawKind.Texture);
        Assert.Equal(new RectF(x, y, w, h), call.Dest);
        // The texture is cut by the same fraction and not squeezed: a quarter of the bar shows 5
        // of its 20 texels, while a vertical fill keeps the full width.
        Assert.Equal(20 * (w / 200), call.Source.Width, 4);

        // At zero no draw call is made at all, not even an empty one.
        bar.FillAmount = 0;
        host.StepFrames(1);
        Assert.DoesNotContain(host.Draws, d => d.Kind == DrawKind.Texture);
    }

    [Fact]
    public void LabelAlignsItsLinesAndDrawsBoldWithoutABoldFace()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var label = new GameObject("label", canvas.Transform).AddComponent<Label>();
        label.RectTransform.SetTopLeft(new Vector2(0, 0), new Vector2(200, 100));
        label.FontSize = 10;
        label.Text = "ab\nabcd";
        label.Alignment = TextAnchor.LowerRight;
        label.FontStyle = FontStyle.Bold;
        host.StepFrames(1);
        var texts = host.Draws.Where(d => d.Kind == DrawKind.Text).ToList();
        // Bold is made by drawing each line twice, the second copy one pixel to the right, so two
        // lines give four calls. DrawnTexts still lists each line once.
        Assert.Equal(4, texts.Count);
        // Headless text: 6 px per character plus 1 px spacing; total height 10 + 12.
        Assert.Equal(new Vector2(200 - 13, 100 - 22), new Vector2(texts[0].Dest.X, texts[0].Dest.Y));
        Assert.Equal(texts[0].Dest.X + 1, texts[1].Dest.X);
        Assert.Equal(new Vector2(200 - 27, 100 - 10), new Vector2(texts[2].Dest.X, texts[2].Dest.Y));
        Assert.Equal(["ab", "abcd"], host.DrawnTexts());
    }

    [Fact]
    public void SlicedImageKeepsItsEdgesAndStretchesTheMiddle()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("panel", canvas.Transform).AddComponent<Image>();
        panel.RectTransform.SetTopLeft(new Vector2(100, 100), new Vector2(300, 200));
        panel.Sprite = Twinlink.Engine.Sprite.Create("panel", host.Renderer.CreateTexture("panel", 30, 30));
        panel.Sprite.Border = (10, 10, 10, 10);
        panel.Type = ImageType.Sliced;
        host.StepFrames(1);
        var parts = host.Draws.Where(d => d.Kind == DrawKind.Texture).ToList();
        // Three columns by three rows. Part 0 is the top left corner, 4 the middle and 8 the
        // bottom right; corners keep their 10 pixels, and the middle takes 300 - 20 by 200 - 20
        // from a 10 x 10 source.
        Assert.Equal(9, parts.Count);
        Assert.Equal(new RectF(100, 100, 10, 10), parts[0].Dest);
        Assert.Equal(new RectF(110, 110, 280, 180), parts[4].Dest);
        Assert.Equal(new RectF(10, 10, 10, 10), parts[4].Source);
        Assert.Equal(new RectF(390, 290, 10, 10), parts[8].Dest);
    }

    [Fact]
    public void AnUnchangedFrameIsOfferedForRepeatingAndAnyChangeIsDrawn()
    {
        host.Renderer.RepeatUnchangedFrames = true;
        var sprite = MakeSprite("tile", SortingLayers.Default, 0, 0);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var label = new GameObject("score", canvas.Transform).AddComponent<Label>();
        label.Text = "0";

        host.StepFrames(3);
        // The first frame has nothing before it to match and is drawn; the next two are the same
        // and are repeated.
        Assert.Equal((1, 2), (host.Renderer.FramesDrawn, host.Renderer.FramesRepeated));

        label.Text = "10";
        host.StepFrames(1);
        sprite.Transform.LocalRotation = 1;
        host.StepFrames(1);
        sprite.Color = sprite.Color.WithAlpha(0.5f);
        // The first of these two frames draws the new alpha and the second repeats it. With the
        // label and the rotation that makes 1 + 3 drawn and 2 + 1 repeated.
        host.StepFrames(2);
        Assert.Equal((4, 3), (host.Renderer.FramesDrawn, host.Renderer.FramesRepeated));
        // The draws stay readable after a repeated frame.
        Assert.Equal(["10"], host.DrawnTexts());
    }

    // Headless text is 6 px per character plus 1 px between characters at size 10.
    [Theory]
    [InlineData("one two three four", 60, new[] { "one two", "three", "four" })]
    [InlineData("one two three four", 70, new[] { "one two", "three four" })]
    [InlineData("最高的纪录 : 0", 40, new[] { "最高的纪录", ": 0" })]
    [InlineData("最高的纪录", 30, new[] { "最高的纪", "录" })]
    [InlineData("unbreakableword ok", 30, new[] { "unbreakableword", "ok" })]
    [InlineData("a\nb c", 200, new[] { "a", "b c" })]
    public void WordWrapBreaksAtSpacesAndBetweenCjkCharacters(string text, float width, string[] expected)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var label = new GameObject("label", canvas.Transform).AddComponent<Label>();
        label.RectTransform.SetTopLeft(Vector2.Zero, new Vector2(width, 100));
        label.FontSize = 10;
        label.WordWrap = true;
        label.Text = text.Replace("\\n", "\n");
        // A line of n characters is 7n - 1 pixels wide. "three four" needs 69, so it fits in 70
        // but breaks at 60; four CJK characters need 27 and fit in 30, five need 34. A word too
        // long for the width stays whole on its own line. Lines is right before any frame has been
        // drawn.
        Assert.Equal(expected, label.Lines);
        host.StepFrames(1);
        Assert.Equal(expected, host.DrawnTexts());
    }
}
