/*
 * Builds canvases, elements, buttons, panels and dimmers through ScreenKit and checks their screen
 * rectangles, looks and clicks. Every test first calls Open, which creates the host on either the
 * real assets or an empty temporary folder; the empty one brings out the fallback looks. Only then
 * does it make a canvas and the element under test. Dispose closes the host before deleting the
 * folder the host may have been opened on.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Screens.Kit;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Screens.Kit;

[Collection("Singletons")]
public sealed class ScreenKitTest : IDisposable
{
    private readonly DirectoryInfo empty = Directory.CreateTempSubdirectory("twinlink-kit-");
    /// <summary>
    /// Null until a test calls Open, since the choice of asset folder belongs to the test.
    /// </summary>
    private HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        empty.Delete(recursive: true);
    }

    /// <summary>
    /// Expected values are left, top, width and height on the 540 by 960 screen. Centred offsets
    /// are measured from (270, 480) with y down: (0, 260) at 260 by 90 gives x = 270 - 130 = 140
    /// and y = 480 + 260 - 45 = 695.
    /// </summary>
    public static TheoryData<Place, float, float, float, float> Places => new()
    {
        { Place.Fill, 0, 0, 540, 960 },
        { Place.Centered(new Vector2(0, 260), new Vector2(260, 90)), 140, 695, 260, 90 },
        { Place.Centered(new Vector2(-20, -300), new Vector2(100, 40)), 200, 160, 100, 40 },
        { Place.TopLeft(new Vector2(130, 862), new Vector2(280, 68)), 130, 862, 280, 68 },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void AnElementSitsWhereItsPlaceSays(Place place, float x, float y, float width, float height)
    {
        Open(withPictures: true);
        var canvas = ScreenKit.Canvas("Canvas").Transform;

        var rect = ScreenKit.Element(canvas, "Element", place).GetComponent<RectTransform>()!.ScreenRect;

        Assert.Equal((x, y, width, height), (rect.X, rect.Y, rect.Width, rect.Height));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AButtonWearsItsFacePictureOrElseItsFallbackColourAndClicksWithItsCaptionOnTop(bool withPictures)
    {
        Open(withPictures);
        var canvas = ScreenKit.Canvas("Canvas").Transform;
        var fallback = new Color(1, 2, 3);
        var clicks = 0;

        var button = ScreenKit.Button(canvas, "Go", Place.TopLeft(new Vector2(100, 200), new Vector2(200, 80)), "Go on",
            Font.Default, TextSize.Large, fallback, () => clicks++);
        host!.StepFrames(1);
        // The middle of the button, which spans 100 to 300 across and 200 to 280 down.
        host.Tap(200, 240);

        Assert.Equal(withPictures, button.Face.Sprite is not null);
        Assert.Equal(withPictures ? Color.White : fallback, button.Face.Color);
        Assert.Equal(1, clicks);
        // The caption covers the whole face, so the click counted above also shows that it doesn't
        // swallow the tap.
        Assert.Equal(button.Face.RectTransform.ScreenRect, button.Caption.RectTransform.ScreenRect);
        Assert.Equal(("Go on", TextSize.Large, Palette.Text), (button.Caption.Text, button.Caption.FontSize, button.Caption.Color));
        Assert.Contains("Go on", host.DrawnTexts());
    }

    [Theory]
    [InlineData(true, ImageType.Sliced)]
    [InlineData(false, ImageType.Simple)]
    public void APanelStretchesItsFrameByTheCornersOrElseIsPlainPaper(bool withPictures, ImageType type)
    {
        Open(withPictures);
        var canvas = ScreenKit.Canvas("Canvas").Transform;

        var panel = ScreenKit.Panel(canvas, "Panel", Place.TopLeft(new Vector2(70, 300), new Vector2(400, 300)), Palette.Paper);

        Assert.Equal(type, panel.Type);
        Assert.Equal(withPictures ? Color.White : Palette.Paper, panel.Color);
        // Only a picture has corners to keep; the plain panel is not asked for a sprite.
        if (withPictures)
            Assert.Equal((40f, 40f, 40f, 40f), panel.Sprite!.Border);
    }

    [Fact]
    public void TheDimmerCoversTheScreenAndTakesThePressesMeantForWhatIsUnderIt()
    {
        Open(withPictures: true);
        var canvas = ScreenKit.Canvas("Canvas").Transform;
        var clicks = 0;
        // Fills the screen and is made before the dimmer, so it lies beneath it at the tapped
        // point.
        ScreenKit.Button(canvas, "Under", Place.Fill, "", Font.Default, TextSize.Small, Palette.GameButton, () => clicks++);

        var dimmer = ScreenKit.Dimmer(canvas, "Dimmer", Palette.Dim);
        host!.StepFrames(1);
        host.Tap(270, 480);
        dimmer.GameObject.SetActive(false);
        host.Tap(270, 480);

        var rect = dimmer.RectTransform.ScreenRect;
        Assert.Equal((0f, 0f, 540f, 960f), (rect.X, rect.Y, rect.Width, rect.Height));
        Assert.Equal(Palette.Dim, dimmer.Color);
        // Two taps at one point but one click: the shown dimmer takes the first, and once it is
        // hidden the second gets through.
        Assert.Equal(1, clicks);
    }

    private void Open(bool withPictures) => host = new HeadlessHost(withPictures ? AssetFiles.Root : empty.FullName);
}
