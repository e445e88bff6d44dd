namespace Twinlink.Services;

/// <summary>The three kinds of ad the game keeps loaded.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    RewardedVideo,
}
