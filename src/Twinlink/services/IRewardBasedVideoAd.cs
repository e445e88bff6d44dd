namespace Twinlink.Services;

/// <summary>The rewarded-video service: one video loaded at a time, a reward when it is watched to the end.</summary>
public interface IRewardBasedVideoAd
{
    event Action? OnAdLoaded;

    event Action<string>? OnAdFailedToLoad;

    /// <summary>The player watched the video to the end.</summary>
    event Action<Reward>? OnAdRewarded;

    /// <summary>The video was closed, watched or not.</summary>
    event Action? OnAdClosed;

    /// <summary>The player left the game while the video was shown.</summary>
    event Action? OnAdLeavingApplication;

    void LoadAd(AdRequest request, string adUnitId);

    bool IsLoaded();

    void Show();
}
