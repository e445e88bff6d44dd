/*
 * Runs the online screen with its real assets, from loading through the wheel's stop to leaving by
 * the back button. The constructor sets up the host, the random source and the screen table; each
 * test then loads the screen by name and steps frames. Results are read from the drawn texts and
 * from the objects in the scene.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Services;
using Twinlink.Tests.Assets;
using Twinlink.Tests.Board;

namespace Twinlink.Tests.Services;

[Collection("Singletons")]
public sealed class OnlineScreenTest : IDisposable
{
    private readonly GameRandomScope random;
    private readonly HeadlessHost host;

    public OnlineScreenTest()
    {
        // The host starts the statics afresh; the test's random source goes in after it.
        host = new HeadlessHost(AssetFiles.Root);
        // Middle draws make the wheel slow down the same way on each run.
        random = new GameRandomScope(new SourceOfRandom((min, max) => (min + max) / 2));
        GameScreens.RegisterAll();
    }

    public void Dispose()
    {
        host.Dispose();
        random.Dispose();
    }

    [Fact]
    public void TheScreenSpinsThePrizeWheelShowsTheSectorItStoppedInAndCarriesTheBanner()
    {
        ScreenLoader.Load(OnlineScreen.Name);
        host.StepSeconds(1.5f);

        var draw = EngineObject.FindObjectOfType<LuckyDraw>()!;
        Assert.NotNull(EngineObject.FindObjectOfType<LuckyWheel>());
        // The readout still says it is spinning after 1.5 s, so the sector checked further down
        // was reached during StepUntil.
        Assert.Contains(LuckyDrawReadout.Spinning, host.DrawnTexts());
        Assert.Contains(HouseAd.All[0].Headline, host.DrawnTexts());
        Assert.NotNull(AdsManager.instance);
        Assert.NotNull(draw.GetComponent<SpriteRenderer>()!.Sprite);

        Assert.True(host.StepUntil(() => draw.drawedCell != 0, 600), "the wheel stops");
        // The readout gets one more frame to draw the sector that drawedCell has just received.
        host.StepFrames(1);

        Assert.Equal(LuckyDraw.SectorAt(draw.Transform.LocalRotation), draw.drawedCell);
        Assert.Contains(LuckyDrawReadout.StoppedIn(draw.drawedCell), host.DrawnTexts());
    }

    [Theory]
    // "Home" is always in the game's table of screens; the stub stands in for it here.
    [InlineData(true)]
    public void TheBackButtonLoadsHome(bool homeRegistered)
    {
        // Must come after RegisterAll in the constructor, or the game's own entry would take the
        // name back.
        if (homeRegistered)
            ScreenLoader.Register(OnlineScreen.HomeScreen, () => new GameObject("HomeStub"));
        ScreenLoader.Load(OnlineScreen.Name);
        host.StepFrames(2);

        var rect = GameObject.Find("BackButton")!.GetComponent<RectTransform>()!.ScreenRect;
        host.Tap(new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));

        Assert.Equal(homeRegistered ? OnlineScreen.HomeScreen : OnlineScreen.Name, ScreenLoader.ActiveScreenName);
        // Finding the stub shows that the registered factory ran, not just that the active name
        // changed.
        Assert.Equal(homeRegistered, GameObject.Find("HomeStub") is not null);
        Assert.Equal(!homeRegistered,
            host.LogLines.Contains((LogLevel.Error, "Screen 'Home' couldn't be loaded because it has not been registered")));
    }
}
