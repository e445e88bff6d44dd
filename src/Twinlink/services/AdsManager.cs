using System.Collections;
using Twinlink.Engine;
using Twinlink.Game;

namespace Twinlink.Services;

/// <summary>
/// The one object that talks to the ads SDK. It starts the SDK when it is created, keeps the bottom
/// banner shown and an interstitial and a rewarded video loaded, shows the interstitial when a
/// level ends and the video on request; a video watched to the end grants three hints. It lives
/// for the whole run; a copy that a later screen carries destroys itself.
/// </summary>
public sealed class AdsManager : Component
{
    public const string ObjectName = "AdsManager";

    /// <summary>Hints granted for a video watched to the end.</summary>
    public const int RewardSearchNum = 3;

    public const string RewardedMessage = "rewarded video watched";
    public const string InterstitialShownMessage = "interstitial shown";
    public const string InterstitialClosedMessage = "interstitial closed";

    public const string LeftApplicationMessage = "HandleRewardBasedVideoLeftApplication event received";

    public static AdsManager? instance;

    public bool enableTestAds;

    public string bannerandroid = HouseAdUnits.Banner;
    public string interstitialandroid = HouseAdUnits.Interstitial;
    public string rewardAndroid = HouseAdUnits.Reward;
    public string bannertest = HouseAdUnits.BannerTest;
    public string interstitialtest = HouseAdUnits.InterstitialTest;
    public string rewardtest = HouseAdUnits.RewardTest;

    public string bannerid = "";
    public string interstitialID = "";
    public string rewardID = "";

    public IBannerView? smallbannerView;
    public IInterstitialAd? interstitial;
    public IRewardBasedVideoAd? rewardBasedVideo;

    /// <summary>Set by the reward event, consumed when the video closes.</summary>
    public bool rewarded;

    /// <summary>The SDK; the house network when the screen gives none.</summary>
    public IAdsSdk? sdk;

    private readonly LoadBackoff[] backoffs = [new(), new(), new()];
    private readonly Coroutine?[] retries = new Coroutine?[3];
    private Action? showInterstitial;
    private Action? showRewardVideo;
    private Action? videoLoaded;
    private Action<string>? videoFailed;
    private Action<Reward>? videoRewarded;
    private Action? videoClosed;
    private Action? videoLeft;

    static AdsManager() => GameHost.RegisterSingletonReset(ForgetInstance);

    private static void ForgetInstance() => instance = null;

    /// <summary>
    /// Puts an ads manager on the screen being built, as a screen's editor would: its settings are
    /// made before it starts. <paramref name="banner"/> says whether this screen shows the banner.
    /// </summary>
    public static AdsManager AddToScreen(bool banner = true, bool enableTestAds = false, IAdsSdk? sdk = null)
    {
        if (banner)
            new GameObject(BannerSlot.ObjectName).AddComponent<BannerSlot>();
        var holder = new GameObject(ObjectName);
        holder.SetActive(false);
        var manager = holder.AddComponent<AdsManager>();
        manager.enableTestAds = enableTestAds;
        manager.sdk = sdk;
        holder.SetActive(true);
        return manager;
    }

    public override void Awake()
    {
        if (instance)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        SetUpIDs();
        showInterstitial = ShowInterstitial;
        GameAds.ShowInterstitial = showInterstitial;
        showRewardVideo = ShowRewardVideo;
        GameAds.ShowRewardVideo = showRewardVideo;
        sdk ??= HouseAdNetwork.Shared;
        sdk.Initialize(_ => OnMainThread(HandleInitialized));
        rewarded = false;
        DontDestroyOnLoad(GameObject);
    }

    public override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
            return;
        instance = null;
        if (GameAds.ShowInterstitial == showInterstitial)
            GameAds.ShowInterstitial = null;
        if (GameAds.ShowRewardVideo == showRewardVideo)
            GameAds.ShowRewardVideo = null;
        // The video service outlives the manager: it must not call a dead one.
        if (rewardBasedVideo is { } video)
        {
            video.OnAdLoaded -= videoLoaded;
            video.OnAdFailedToLoad -= videoFailed;
            video.OnAdRewarded -= videoRewarded;
            video.OnAdClosed -= videoClosed;
            video.OnAdLeavingApplication -= videoLeft;
        }
    }

    public void SetUpIDs()
    {
        bannerid = enableTestAds ? bannertest : bannerandroid;
        interstitialID = enableTestAds ? interstitialtest : interstitialandroid;
        rewardID = enableTestAds ? rewardtest : rewardAndroid;
    }

    public void ShowInterstitial()
    {
        if (interstitial?.IsLoaded() == true)
        {
            interstitial.Show();
            Log.Info(InterstitialShownMessage);
        }
        else
            RequestInterstitial();
    }

    /// <summary>The time screen's "watch a video for hints" control.</summary>
    public void ShowRewardVideo()
    {
        if (rewardBasedVideo?.IsLoaded() == true)
            rewardBasedVideo.Show();
        else
            RequestRewardVideo();
    }

    public bool IsInterstitialAvailable() => interstitial?.IsLoaded() == true;

    public bool IsRewardAvailable() => rewardBasedVideo?.IsLoaded() == true;

    public void ShowSmallBanner() => smallbannerView?.Show();

    public void RemoveSmallBanner() => smallbannerView?.Hide();

    public void RemoveAds()
    {
    }

    public void RequestSmallBanner()
    {
        if (smallbannerView is null)
            return;
        smallbannerView.LoadAd(AdRequest.Default);
        smallbannerView.Show();
    }

    public void RequestInterstitial() => interstitial?.LoadAd(AdRequest.Default);

    public void RequestRewardVideo() => rewardBasedVideo?.LoadAd(AdRequest.Default, rewardID);

    private void HandleInitialized()
    {
        var ads = sdk!;
        smallbannerView = ads.CreateBannerView(bannerid, AdSize.SmartBanner, AdPosition.Bottom);
        smallbannerView.OnAdFailedToLoad += _ => OnMainThread(() => RetryLater(AdFormat.Banner));
        smallbannerView.OnAdLoaded += () => OnMainThread(() => Loaded(AdFormat.Banner));

        interstitial = ads.CreateInterstitial(interstitialID);
        interstitial.OnAdFailedToLoad += _ => OnMainThread(() => RetryLater(AdFormat.Interstitial));
        interstitial.OnAdLoaded += () => OnMainThread(() => Loaded(AdFormat.Interstitial));
        interstitial.OnAdClosed += () => OnMainThread(() =>
        {
            Log.Info(InterstitialClosedMessage);
            RequestInterstitial();
        });

        rewardBasedVideo = ads.RewardBasedVideo;
        videoFailed = _ => OnMainThread(() => RetryLater(AdFormat.RewardedVideo));
        videoLoaded = () => OnMainThread(() => Loaded(AdFormat.RewardedVideo));
        videoRewarded = _ => OnMainThread(() => rewarded = true);
        videoClosed = () => OnMainThread(HandleRewardBasedVideoClosed);
        videoLeft = () => OnMainThread(() => Log.Info(LeftApplicationMessage));
        rewardBasedVideo.OnAdFailedToLoad += videoFailed;
        rewardBasedVideo.OnAdLoaded += videoLoaded;
        rewardBasedVideo.OnAdRewarded += videoRewarded;
        rewardBasedVideo.OnAdClosed += videoClosed;
        rewardBasedVideo.OnAdLeavingApplication += videoLeft;

        RequestSmallBanner();
        RequestInterstitial();
        RequestRewardVideo();
    }

    private void HandleRewardBasedVideoClosed()
    {
        RequestRewardVideo();
        if (rewarded)
        {
            rewarded = false;
            if (GameManager.Instance is { } game)
            {
                game.SearchNum = game.SearchNum + RewardSearchNum;
                Log.Info($"{RewardedMessage}: {RewardSearchNum} hints granted, {game.SearchNum} now");
            }
        }
        // The hint offer goes away whether or not the video paid.
        var offer = TimeModeManager.instance?.SearchPopups;
        if (offer && offer!.ActiveSelf)
            offer.SetActive(false);
    }

    private void Loaded(AdFormat format) => backoffs[(int)format].Reset();

    /// <summary>A failed load is tried again after a growing wait; one wait per format at a time.</summary>
    private void RetryLater(AdFormat format)
    {
        var i = (int)format;
        if (retries[i] is not null)
            return;
        retries[i] = StartCoroutine(RetryAfter(format, backoffs[i].NextDelay()));
    }

    private IEnumerator RetryAfter(AdFormat format, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        retries[(int)format] = null;
        switch (format)
        {
            case AdFormat.Banner:
                RequestSmallBanner();
                break;
            case AdFormat.Interstitial:
                RequestInterstitial();
                break;
            default:
                RequestRewardVideo();
                break;
        }
    }

    /// <summary>The SDK may call back on any thread; the work is done on the frame thread, in the order reported.</summary>
    private void OnMainThread(Action work) => MainThread.Post(() =>
    {
        if (!IsDestroyed)
            work();
    });
}
