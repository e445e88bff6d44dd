/*
 * Tests the built-in ad network: load latency and failure, the rewarded video, the banner strip,
 * test-ad labels and the tile pictures that ads load. The first two tests talk to the network
 * directly and use AdsRig only for its host, whose frames move time forward. The others open the
 * "Ads" screen, let its manager load everything, and inspect the drawn texts, objects and
 * textures. Latencies are set before anything loads and kept well below the time stepped
 * afterwards.
 */
using Twinlink.Engine;
using Twinlink.Services;

namespace Twinlink.Tests.Services;

[Collection("Singletons")]
public sealed class HouseAdNetworkTest
{
    [Theory]
    [InlineData(false, 0.4f, false, false)]
    [InlineData(false, 0.6f, true, false)]
    [InlineData(true, 0.6f, false, true)]
    public void ALoadFillsOrFailsOnceItsLatencyHasPassed(bool fail, float seconds, bool loaded, bool failed)
    {
        using var rig = new AdsRig();
        var network = rig.Network;
        // The cases step 0.4 s and 0.6 s, just before and just after this latency.
        network.LoadSeconds = 0.5f;
        network.FailLoad = _ => fail;
        var ad = network.CreateInterstitial(HouseAdUnits.Interstitial);
        var events = new List<string>();
        ad.OnAdLoaded += () => events.Add("loaded");
        ad.OnAdFailedToLoad += reason => events.Add("failed: " + reason);

        ad.LoadAd(AdRequest.Default);
        rig.Host.StepSeconds(seconds);

        Assert.Equal(loaded, ad.IsLoaded());
        // Comparing the whole list also shows that each outcome is reported once and that nothing
        // is reported early.
        Assert.Equal(loaded ? ["loaded"] : failed ? ["failed: No fill"] : [], events);
    }

    [Fact]
    public void TheVideoPaysOnlyWhenItsBarReachesTheEndAndClosingEarlyClosesWithoutIt()
    {
        using var rig = new AdsRig();
        var network = rig.Network;
        // With no latency the video can be shown directly after LoadAd, with no frame in between.
        network.LoadSeconds = 0f;
        network.VideoSeconds = 2f;
        var video = network.Video;
        var events = new List<string>();
        video.OnAdRewarded += r => events.Add("rewarded");
        video.OnAdClosed += () => events.Add("closed");

        video.LoadAd(AdRequest.Default, HouseAdUnits.Reward);
        video.Show();
        rig.Host.StepSeconds(1.9f);
        Assert.Equal([], events);
        // About 0.1 s is left of the 2 s, and the caption rounds it up to a full second.
        Assert.Contains("Reward in 1 s", rig.Host.DrawnTexts());
        video.Close();
        // A shown video is used up, so it has to be loaded again before the second run.
        Assert.False(video.IsLoaded());

        video.LoadAd(AdRequest.Default, HouseAdUnits.Reward);
        video.Show();
        rig.Host.StepSeconds(2.1f);
        Assert.Contains("Reward earned", rig.Host.DrawnTexts());
        video.Close();

        // The first "closed" is the early exit without a reward; in the second run the reward
        // comes before the close.
        Assert.Equal(["closed", "rewarded", "closed"], events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBannerStripIsDrawnOnlyOnAScreenThatCarriesIt(bool carries)
    {
        using var rig = new AdsRig(banner: carries);
        rig.Network.LoadSeconds = 0.2f;
        rig.Open("Ads");
        rig.Host.StepSeconds(0.6f);

        Assert.Equal(carries, rig.Host.DrawnTexts().Contains(HouseAd.All[0].Headline));

        // The manager lives on; the banner leaves with the screen that carried it.
        rig.Open("Plain");
        rig.Host.StepFrames(1);
        Assert.DoesNotContain(HouseAd.All[0].Headline, rig.Host.DrawnTexts());
    }

    [Fact]
    public void TestUnitsServeTheSameAdsMarkedAsTestAds()
    {
        using var rig = new AdsRig(testAds: true);
        rig.Network.LoadSeconds = 0.2f;
        rig.Open("Ads");
        rig.Host.StepSeconds(0.6f);
        rig.Manager!.ShowInterstitial();
        rig.Host.StepFrames(1);

        var texts = rig.Host.DrawnTexts();
        // One label on the banner and one on the interstitial, both on screen at once.
        Assert.Equal(2, texts.Count(t => t == "Test ad"));
        // Matches whole texts, so "Test ad" doesn't count as the ordinary label "Ad".
        Assert.DoesNotContain("Ad", texts);
        Assert.NotNull(GameObject.Find("Interstitial"));
    }

    // An ad shows one tile (banner) or three (interstitial) of a set: only those are loaded, not the
    // set's 18 pictures, which would take more room on the atlas page than every other picture.
    [Fact]
    public void AdsLoadOnlyTheTilePicturesTheyShow()
    {
        using var rig = new AdsRig();
        rig.Network.LoadSeconds = 0.2f;
        rig.Open("Ads");
        rig.Host.StepSeconds(0.6f);
        rig.Manager!.ShowInterstitial();
        rig.Host.StepFrames(1);
        Assert.NotNull(GameObject.Find("Interstitial"));

        var renderer = rig.Host.Renderer;
        // Walks the texture ids from 1 up to the number loaded. The lookup is by id, so the sizes
        // are left at zero, and a texture without a path becomes an empty string that the filter
        // drops.
        var tiles = Enumerable.Range(1, renderer.TexturesLoaded)
            .Select(id => renderer.PathOf(new TextureInfo(id, 0, 0)) ?? "")
            .Where(path => path.Replace('\\', '/').Contains("/Atlas/CardSprites", StringComparison.Ordinal))
            .ToList();
        // At most one banner tile plus three interstitial tiles; the lower bound fails the test if
        // the filter matches nothing.
        Assert.InRange(tiles.Count, 1, 4);
        // The tiles drawn are among those loaded.
        var drawn = rig.Host.Draws.Select(d => renderer.PathOf(d.Texture)).Where(p => p is not null && tiles.Contains(p)).Distinct().Count();
        Assert.InRange(drawn, 1, 4);
    }
}
