namespace Twinlink.Services;

/// <summary>A full-screen ad shown between levels.</summary>
public interface IInterstitialAd
{
    event Action? OnAdLoaded;

    event Action<string>? OnAdFailedToLoad;

    /// <summary>The player closed the shown ad.</summary>
    event Action? OnAdClosed;

    void LoadAd(AdRequest request);

    bool IsLoaded();

    /// <summary>Shows the loaded ad; nothing when none is loaded. A show uses the ad up.</summary>
    void Show();

    void Destroy();
}
