using Twinlink.Engine;

namespace Twinlink.Game;

/// <summary>
/// The advertising calls the game play makes. The ads manager plugs itself in when it starts;
/// without one (tests, an ads-free build) a level end simply shows nothing.
/// </summary>
public static class GameAds
{
    // The ads manager plugs itself in again in every game it runs in.
    static GameAds() => GameHost.RegisterSingletonReset(Reset);

    /// <summary>Shows the interstitial if one is loaded; null does nothing.</summary>
    public static Action? ShowInterstitial { get; set; }

    /// <summary>Shows a rewarded video, which grants its reward once watched; null (no ads yet) does nothing.</summary>
    public static Action? ShowRewardVideo { get; set; }

    private static void Reset()
    {
        ShowInterstitial = null;
        ShowRewardVideo = null;
    }
}
