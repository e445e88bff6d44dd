using Twinlink.Services;

namespace Twinlink.Tests.Services;

/// <summary>An ads SDK under the test's hand: it records the calls in order and finishes starting only when told.</summary>
internal sealed class ScriptedAdsSdk : IAdsSdk
{
    private Action<InitializationStatus>? pending;

    public ScriptedAdsSdk()
    {
        Banner = new ScriptedAd("banner", Calls);
        Interstitial = new ScriptedAd("interstitial", Calls);
        Video = new ScriptedAd("video", Calls);
    }

    public List<string> Calls { get; } = [];

    public ScriptedAd Banner { get; }

    public ScriptedAd Interstitial { get; }

    public ScriptedAd Video { get; }

    public IRewardBasedVideoAd RewardBasedVideo
    {
        get
        {
            Calls.Add("RewardBasedVideo");
            return Video;
        }
    }

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        Calls.Add("Initialize");
        pending = onComplete;
    }

    /// <summary>The SDK reports that it has started (from whatever thread the test calls this on).</summary>
    public void CompleteInitialization() => pending!(new InitializationStatus(true));

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        Calls.Add($"CreateBannerView({adUnitId}, {size}, {position})");
        return Banner;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        Calls.Add($"CreateInterstitial({adUnitId})");
        return Interstitial;
    }
}
