namespace Twinlink.Services;

/// <summary>
/// The house rewarded "video": a full-screen ad with a progress bar that runs for the network's
/// video length, and a close button. The reward is earned only when the bar reaches its end;
/// closing earlier closes without it. Leaving the game (the window minimised or left) while it
/// plays is reported as leaving the application.
/// </summary>
public sealed class HouseRewardedVideo : HouseAdSlot, IRewardBasedVideoAd
{
    public static readonly Reward HouseReward = new("hints", 3);

    internal HouseRewardedVideo(HouseAdNetwork network)
        : base(network, AdFormat.RewardedVideo, "")
    {
    }

    public event Action<Reward>? OnAdRewarded;

    public event Action? OnAdClosed;

    public event Action? OnAdLeavingApplication;

    public bool IsShowing { get; private set; }

    /// <summary>Seconds of the shown video played so far.</summary>
    public float Played { get; private set; }

    public bool Watched { get; private set; }

    public void LoadAd(AdRequest request, string adUnitId)
    {
        // The unit of the video under way is kept until that load ends.
        if (!IsLoading)
            AdUnitId = adUnitId;
        BeginLoad();
    }

    public void Show()
    {
        if (Ad is not { } ad || IsShowing)
            return;
        Ad = null;
        IsShowing = true;
        Played = 0f;
        Watched = false;
        Network.Views.ShowVideo(ad, HouseAdUnits.IsTest(AdUnitId), this);
    }

    /// <summary>Advances the shown video by <paramref name="seconds"/> of frame time.</summary>
    internal void Play(float seconds)
    {
        if (!IsShowing || Watched)
            return;
        Played = MathF.Min(Played + seconds, Network.VideoSeconds);
        if (Played < Network.VideoSeconds)
            return;
        Watched = true;
        OnAdRewarded?.Invoke(HouseReward);
    }

    /// <summary>The close button, at any time.</summary>
    public void Close()
    {
        if (!IsShowing)
            return;
        IsShowing = false;
        Network.Views.CloseVideo();
        OnAdClosed?.Invoke();
    }

    internal void LeftApplication()
    {
        if (IsShowing)
            OnAdLeavingApplication?.Invoke();
    }
}
