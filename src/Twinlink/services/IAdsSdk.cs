namespace Twinlink.Services;

/// <summary>
/// The advertising SDK as the game uses it: initialisation, a banner view, interstitials and the one
/// rewarded-video service. Its events may arrive on any thread; the ads manager moves their work
/// to the frame thread.
/// </summary>
public interface IAdsSdk
{
    /// <summary>Starts the SDK; <paramref name="onComplete"/> is called once it is ready.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The SDK's single, process-wide rewarded-video service.</summary>
    IRewardBasedVideoAd RewardBasedVideo { get; }
}
