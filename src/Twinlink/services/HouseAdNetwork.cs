using Twinlink.Engine;

namespace Twinlink.Services;

/// <summary>
/// The local ad network behind <see cref="IAdsSdk"/>: it serves the game's own ads (<see cref="HouseAd"/>)
/// and draws them itself; nothing leaves the machine. Loads take <see cref="LoadSeconds"/> of frame
/// time (0: they end inside the call) and fail when <see cref="FailLoad"/> says so, so tests can
/// give it any latency and any run of failures.
/// </summary>
public sealed class HouseAdNetwork : IAdsSdk
{
    private static HouseAdNetwork? shared;

    private HouseAdViews? views;
    private HouseRewardedVideo? video;
    private int nextAd;

    static HouseAdNetwork() => GameHost.RegisterSingletonReset(ForgetShared);

    private static void ForgetShared() => shared = null;

    /// <summary>The network of this run, made on first use.</summary>
    public static HouseAdNetwork Shared => shared ??= new HouseAdNetwork();

    /// <summary>Seconds from the call to initialise until the SDK says it is ready.</summary>
    public float InitializeSeconds { get; set; } = 0.2f;

    /// <summary>Seconds a load takes before it fills or fails.</summary>
    public float LoadSeconds { get; set; } = 1f;

    /// <summary>How long the rewarded video runs before its reward is earned.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>When it answers true for a format, a load of that format fails (asked as each load ends).</summary>
    public Func<AdFormat, bool>? FailLoad { get; set; }

    /// <summary>Every load asked for, with its ad unit, in order.</summary>
    public List<(AdFormat Format, string AdUnitId)> Requests { get; } = [];

    public IRewardBasedVideoAd RewardBasedVideo => Video;

    public HouseRewardedVideo Video => video ??= new HouseRewardedVideo(this);

    /// <summary>What draws the ads and runs the timers: an object kept across screens, made on first use.</summary>
    internal HouseAdViews Views
    {
        get
        {
            if (views is null || views.IsDestroyed)
                views = HouseAdViews.Create(this);
            return views;
        }
    }

    public void Initialize(Action<InitializationStatus> onComplete) =>
        After(InitializeSeconds, () => onComplete(new InitializationStatus(true)));

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new HouseBannerView(this, adUnitId, position);
        Views.Banner = banner;
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitialAd(this, adUnitId);

    /// <summary>The next of the house ads, in turn.</summary>
    internal HouseAd NextAd()
    {
        var ad = HouseAd.All[nextAd % HouseAd.All.Count];
        nextAd++;
        return ad;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of frame time; at once for 0.</summary>
    internal void After(float seconds, Action action)
    {
        if (seconds <= 0f)
            action();
        else
            Views.Schedule(seconds, action);
    }
}
