/*
 * Runs one ad at a time from LoadAd to Show, which hands it to the network's views with Close as
 * the callback that ends the showing.
 */
namespace Twinlink.Services;

/// <summary>The house interstitial: a full-screen panel over the game with a close button.</summary>
public sealed class HouseInterstitialAd : HouseAdSlot, IInterstitialAd
{
    internal HouseInterstitialAd(HouseAdNetwork network, string adUnitId)
        : base(network, AdFormat.Interstitial, adUnitId)
    {
    }

    public event Action? OnAdClosed;

    public bool IsShowing { get; private set; }

    public bool IsDestroyed { get; private set; }

    public void LoadAd(AdRequest request)
    {
        if (!IsDestroyed)
            BeginLoad();
    }

    public void Show()
    {
        if (Ad is not { } ad || IsShowing || IsDestroyed)
            return;
        // Each load pays for one showing: a second Show does nothing until another ad is loaded.
        Ad = null;
        IsShowing = true;
        Network.Views.ShowInterstitial(ad, HouseAdUnits.IsTest(AdUnitId), Close);
    }

    /// <summary>The close button.</summary>
    public void Close()
    {
        if (!IsShowing)
            return;
        // Cleared before the event, so an OnAdClosed handler can already Show a newly loaded ad.
        IsShowing = false;
        Network.Views.CloseInterstitial();
        OnAdClosed?.Invoke();
    }

    public void Destroy()
    {
        IsDestroyed = true;
        // IsShowing is left alone, so a panel open now still ends through Close and raises
        // OnAdClosed.
        Ad = null;
    }
}
