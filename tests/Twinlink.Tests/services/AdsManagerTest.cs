/*
 * Exercises AdsManager from start-up through loading, showing, rewarding and retrying. Each test
 * builds an AdsRig and opens its "Ads" screen, which puts a manager beside a time-mode game with a
 * hint offer. With a ScriptedAdsSdk the test itself decides when initialisation completes and when
 * video events fire, and reads the recorded calls; without one, the shared house network serves
 * the ads and records the requests. Work reported by the SDK takes effect in a later frame, so the
 * tests step the host between an event and its assertions.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Services;
using EventType = Twinlink.Foundation.EventType;

namespace Twinlink.Tests.Services;

[Collection("Singletons")]
public sealed class AdsManagerTest
{
    [Fact]
    public void StartingUpRegistersSelectsTheUnitsStartsTheSdkAndThenCreatesAndLoadsTheAdsInOrder()
    {
        var sdk = new ScriptedAdsSdk();
        using var rig = new AdsRig(sdk);
        rig.Open("Ads");

        Assert.Same(rig.Manager, AdsManager.instance);
        // Nothing is created or loaded before the SDK reports that it is ready, which the scripted
        // one does only when told.
        Assert.Equal(["Initialize"], sdk.Calls);
        Assert.NotNull(GameAds.ShowInterstitial);

        // The SDK calls back on a thread of its own; the ads are made on the frame thread.
        OnAnotherThread(sdk.CompleteInitialization);
        // The callback has already returned on its thread, yet no call was added: the work waits
        // for the next frame.
        Assert.Equal(["Initialize"], sdk.Calls);
        rig.Host.StepFrames(1);

        // The whole list is compared, so all three ads must be created before the first load, and
        // the repeated "Initialize" would show up as an extra entry.
        Assert.Equal(
        [
            "Initialize",
            $"CreateBannerView({HouseAdUnits.Banner}, SmartBanner, Bottom)",
            $"CreateInterstitial({HouseAdUnits.Interstitial})",
            "RewardBasedVideo",
            "banner.LoadAd", "banner.Show",
            "interstitial.LoadAd",
            $"video.LoadAd({HouseAdUnits.Reward})",
        ], sdk.Calls);
        Assert.False(rig.Manager!.rewarded);
    }

    [Theory]
    [InlineData(false, HouseAdUnits.Banner, HouseAdUnits.Interstitial, HouseAdUnits.Reward)]
    [InlineData(true, HouseAdUnits.BannerTest, HouseAdUnits.InterstitialTest, HouseAdUnits.RewardTest)]
    public void TestAdsSelectTheTestUnitsForAllThreeLoads(bool testAds, string banner, string interstitial, string reward)
    {
        using var rig = new AdsRig(testAds: testAds);
        rig.Open("Ads");
        // Long enough for initialisation and for the three load requests to go out; whether they
        // fill doesn't matter here.
        rig.Host.StepSeconds(0.5f);

        var manager = rig.Manager!;
        Assert.Equal((banner, interstitial, reward), (manager.bannerid, manager.interstitialID, manager.rewardID));
        Assert.Equal([(AdFormat.Banner, banner), (AdFormat.Interstitial, interstitial), (AdFormat.RewardedVideo, reward)],
            rig.Network.Requests);
    }

    [Fact]
    public void ASecondScreenWithAnAdsManagerDestroysItsCopyAndTheFirstKeepsItsLoadedAds()
    {
        using var rig = new AdsRig();
        rig.Open("Ads");
        var first = rig.Manager!;
        rig.Host.StepSeconds(1.5f);
        Assert.True(first.IsInterstitialAvailable() && first.IsRewardAvailable());
        // Taken before the second screen opens, so any load started by the copy would raise the
        // count.
        var requests = rig.Network.Requests.Count;

        // Opening the screen again replaces rig.Manager with the new copy, which is why the first
        // manager is kept in a local.
        rig.Open("Ads");
        rig.Host.StepFrames(1);

        Assert.True(rig.Manager!.IsDestroyed);
        Assert.Same(first, AdsManager.instance);
        Assert.False(first.IsDestroyed);
        Assert.True(first.IsInterstitialAvailable() && first.IsRewardAvailable());
        Assert.Equal(requests, rig.Network.Requests.Count);
        Assert.Single(EngineObject.FindObjectsOfType<AdsManager>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALevelEndShowsTheLoadedInterstitialOrAsksForOne(bool loaded)
    {
        using var rig = new AdsRig();
        // Set before the screen opens, since loading starts there. After the one second below, a
        // 0.5 s load has filled and a 60 s load is still pending.
        rig.Network.LoadSeconds = loaded ? 0.5f : 60f;
        rig.Open("Ads");
        rig.Host.StepSeconds(1f);
        var interstitialLoads = InterstitialLoads(rig);

        GameAds.ShowInterstitial!();
        rig.Host.StepFrames(1);

        Assert.Equal(loaded, GameObject.Find("Interstitial") is not null);
        if (loaded)
        {
            Assert.Equal(interstitialLoads, InterstitialLoads(rig));
            // Closing it loads the next one.
            Tap(rig, "Interstitial");
            rig.Host.StepFrames(2);
            Assert.Null(GameObject.Find("Interstitial"));
            Assert.Equal(interstitialLoads + 1, InterstitialLoads(rig));
        }
        else
        {
            // A new request goes out even though the earlier one has not been answered yet.
            Assert.Equal(interstitialLoads + 1, InterstitialLoads(rig));
        }
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void AVideoWatchedToTheEndGrantsThreeHintsAndEitherWayTheOfferIsHiddenAndTheNextVideoLoads(bool watchToEnd, int granted)
    {
        using var rig = new AdsRig();
        rig.Network.LoadSeconds = 0.5f;
        rig.Network.VideoSeconds = 4f;
        rig.Open("Ads");
        rig.Host.StepSeconds(1f);
        var game = rig.Game!;
        // Starting from 2 and not 0 shows that the reward is added to the hints already held: 2 +
        // 3 = 5.
        game.SearchNum = 2;
        var heard = new List<object?>();
        EventDispatcher.Instance.AddListener(EventType.SEARCH_CHANGE, (_, value) => heard.Add(value), 0);
        var videoLoads = rig.Network.Requests.Count(r => r.Format == AdFormat.RewardedVideo);

        // Asked as the time screen asks, through the game's hook that the manager binds.
        GameAds.ShowRewardVideo!();
        // The video lasts 4 s, so 4.1 s passes its end and 3.9 s stops just short.
        rig.Host.StepSeconds(watchToEnd ? 4.1f : 3.9f);
        Assert.Equal(watchToEnd, rig.Network.Video.Watched);
        Tap(rig, "RewardedVideo");
        rig.Host.StepFrames(2);

        Assert.Equal(2 + granted, game.SearchNum);
        // The event carries the new total, not the amount granted, and is raised once; without a
        // reward it is not raised.
        Assert.Equal(watchToEnd ? [5] : [], heard);
        Assert.False(rig.Offer!.ActiveSelf);
        Assert.False(rig.Manager!.rewarded);
        Assert.Null(GameObject.Find("RewardedVideo"));
        Assert.Equal(videoLoads + 1, rig.Network.Requests.Count(r => r.Format == AdFormat.RewardedVideo));
    }

    // The reward flag is consumed by the next close: a reward reported after its video closed is
    // paid when the following video closes.
    [Theory]
    [InlineData("reward close", 3)]
    [InlineData("close reward", 0)]
    [InlineData("close reward close", 3)]
    [InlineData("reward reward close close", 3)]
    public void TheRewardIsGrantedAtTheFirstCloseAfterTheRewardEvent(string events, int granted)
    {
        var sdk = new ScriptedAdsSdk();
        using var rig = new AdsRig(sdk);
        rig.Open("Ads");
        sdk.CompleteInitialization();
        rig.Host.StepFrames(2);

        // The reward is a flag, not a count. With "reward reward close close" the second reward
        // changes nothing, the first close pays 3 and clears it, and the last close pays nothing,
        // so the total is 3 and not 6.
        foreach (var e in events.Split(' '))
        {
            if (e == "reward")
                sdk.Video.RaiseRewarded();
            else
                sdk.Video.RaiseClosed();
            rig.Host.StepFrames(1);
        }

        Assert.Equal(granted, rig.Game!.SearchNum);
        // The flag is left standing only when no close follows the last reward.
        Assert.Equal(events.EndsWith("reward", StringComparison.Ordinal), rig.Manager!.rewarded);
    }

    [Fact]
    public void EventsFromAnotherThreadTakeEffectOnlyInTheNextFrame()
    {
        var sdk = new ScriptedAdsSdk();
        using var rig = new AdsRig(sdk);
        rig.Open("Ads");
        sdk.CompleteInitialization();
        rig.Host.StepFrames(2);

        // Both events are raised before any frame runs, so a single frame has to handle them in
        // the order they came: a close handled first would pay nothing.
        OnAnotherThread(() =>
        {
            sdk.Video.RaiseRewarded();
            sdk.Video.RaiseClosed();
        });
        Assert.Equal(0, rig.Game!.SearchNum);
        Assert.True(rig.Offer!.ActiveSelf);

        rig.Host.StepFrames(1);
        Assert.Equal(3, rig.Game.SearchNum);
        Assert.False(rig.Offer.ActiveSelf);
    }

    [Fact]
    public void ClosingWithoutATimeModeGameStillLoadsTheNextVideo()
    {
        var sdk = new ScriptedAdsSdk();
        using var rig = new AdsRig(sdk);
        rig.Open("Ads");
        sdk.CompleteInitialization();
        rig.Host.StepFrames(2);
        // The manager survives the change of screen, but the time-mode game and its offer don't,
        // so the close finds nobody to pay.
        rig.Open("Plain");
        // Drops the start-up calls, leaving only what the close causes.
        sdk.Calls.Clear();

        sdk.Video.RaiseRewarded();
        sdk.Video.RaiseClosed();
        rig.Host.StepFrames(1);

        Assert.Equal([$"video.LoadAd({HouseAdUnits.Reward})"], sdk.Calls);
        // The unpaid reward is cleared as well and doesn't carry over to a later video.
        Assert.False(rig.Manager!.rewarded);
    }

    [Fact]
    public void LeavingTheGameDuringTheVideoIsLogged()
    {
        using var rig = new AdsRig();
        rig.Network.LoadSeconds = 0.2f;
        rig.Open("Ads");
        // The video loads in 0.2 s, so it is ready to show by now.
        rig.Host.StepSeconds(0.6f);
        rig.Manager!.ShowRewardVideo();
        rig.Host.StepFrames(1);

        // Suspends while the video is on screen, which is when leaving the game has to be
        // reported.
        rig.Host.Suspend();
        rig.Host.Resume();
        rig.Host.StepFrames(1);

        Assert.Contains(rig.Host.LogLines, l => l == (LogLevel.Info, AdsManager.LeftApplicationMessage));
    }

    // A network that fails every load at once: each format is tried again after 1, 2, 4 ... s, at
    // most 60 s apart, instead of in a loop; a load that fills starts the waits from 1 s again.
    [Fact]
    public void FailedLoadsAreRetriedAfterAGrowingBoundedWaitThatAFillResets()
    {
        using var rig = new AdsRig();
        var network = rig.Network;
        // Loads answer without delay, so the time between two attempts is the manager's wait
        // alone.
        network.LoadSeconds = 0f;
        var failing = true;
        var attempts = new Dictionary<AdFormat, List<double>> { [AdFormat.Banner] = [], [AdFormat.Interstitial] = [], [AdFormat.RewardedVideo] = [] };
        // Runs once for each attempt and notes its time. It reads the captured variable at that
        // moment, so the test can switch failure on and off midway.
        network.FailLoad = format =>
        {
            attempts[format].Add(Time.ElapsedAsDouble);
            return failing;
        };
        rig.Open("Ads");

        rig.Host.StepSeconds(200f);

        // Doubling after 32 would give 64, which the limit cuts to 60. The waits add up to 183 s,
        // and the next retry would come near 243 s, so 200 s holds exactly eight gaps.
        double[] waits = [1, 2, 4, 8, 16, 32, 60, 60];
        foreach (var (format, times) in attempts)
        {
            var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
            Assert.True(gaps.Length == waits.Length, $"{format}: {gaps.Length} retries in 200 s ({string.Join(", ", gaps)})");
            // A retry may be up to three frames late at 60 frames a second, but never early.
            for (var i = 0; i < waits.Length; i++)
                Assert.InRange(gaps[i], waits[i], waits[i] + (3 / 60.0));
        }

        // The next retry fills; the interstitial is then shown and closed, and its reload fails again.
        failing = false;
        // From 200 s this runs to 261 s, past the retry due near 243 s.
        rig.Host.StepSeconds(61f);
        Assert.True(rig.Manager!.IsInterstitialAvailable());
        failing = true;
        var before = attempts[AdFormat.Interstitial].Count;
        rig.Manager.ShowInterstitial();
        rig.Host.StepFrames(1);
        Tap(rig, "Interstitial");
        // Room for the reload at closing and its retry 1 s later, but not for the one 2 s after
        // that. Had the wait not been reset, only the reload would be seen.
        rig.Host.StepSeconds(1.2f);

        var again = attempts[AdFormat.Interstitial].Skip(before).ToArray();
        Assert.Equal(2, again.Length);
        Assert.InRange(again[1] - again[0], 1.0, 1.0 + (3 / 60.0));
    }

    /// <summary>
    /// Waits for the thread to end, so the events have certainly been raised when the caller
    /// asserts that nothing has changed yet.
    /// </summary>
    private static void OnAnotherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    /// <summary>
    /// Counts requests made, whether or not they were filled.
    /// </summary>
    private static int InterstitialLoads(AdsRig rig) => rig.Network.Requests.Count(r => r.Format == AdFormat.Interstitial);

    /// <summary>Taps the close button of the shown house ad.</summary>
    private static void Tap(AdsRig rig, string overlay)
    {
        // The overlay must be on screen; otherwise the lookup gives null and the test stops here.
        var close = GameObject.Find(overlay)!.Transform.Find("Close")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        rig.Host.Tap(new Vector2(close.X + (close.Width / 2), close.Y + (close.Height / 2)));
    }
}
