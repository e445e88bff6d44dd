namespace Twinlink.Services;

/// <summary>A banner view anchored to the screen.</summary>
public interface IBannerView
{
    event Action? OnAdLoaded;

    /// <summary>The load failed; the argument says why.</summary>
    event Action<string>? OnAdFailedToLoad;

    void LoadAd(AdRequest request);

    void Show();

    void Hide();

    void Destroy();
}
