/*
 * Plays the banner, the interstitial or the video, told apart only by the name it is given.
 * ScriptedAdsSdk hands its own call list to each of them, so calls to the SDK and to its ads stay
 * in one order.
 */
using Twinlink.Services;

namespace Twinlink.Tests.Services;

/// <summary>One ad of <see cref="ScriptedAdsSdk"/>: it records every call and raises whatever event the test asks for.</summary>
internal sealed class ScriptedAd(string name, List<string> calls) : IBannerView, IInterstitialAd, IRewardBasedVideoAd
{
    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdClosed;
    public event Action<Reward>? OnAdRewarded;
    public event Action? OnAdLeavingApplication;

    public bool Loaded { get; set; }

    public void LoadAd(AdRequest request) => calls.Add($"{name}.LoadAd");

    public void LoadAd(AdRequest request, string adUnitId) => calls.Add($"{name}.LoadAd({adUnitId})");

    public bool IsLoaded() => Loaded;

    public void Show()
    {
        calls.Add($"{name}.Show");
        // Showing uses up an interstitial or a video, so IsLoaded turns false until the test sets
        // Loaded again; a banner keeps its state.
        if (name != "banner")
            Loaded = false;
    }

    public void Hide() => calls.Add($"{name}.Hide");

    public void Destroy() => calls.Add($"{name}.Destroy");

    /// <summary>
    /// Raises the event only; a test that needs IsLoaded to agree must set Loaded itself.
    /// </summary>
    public void RaiseLoaded() => OnAdLoaded?.Invoke();

    public void RaiseFailed() => OnAdFailedToLoad?.Invoke("No fill");

    public void RaiseClosed() => OnAdClosed?.Invoke();

    public void RaiseRewarded() => OnAdRewarded?.Invoke(new Reward("coins", 10));

    public void RaiseLeft() => OnAdLeavingApplication?.Invoke();
}
