using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Services;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Services;

/// <summary>
/// A headless host with the repository's assets and two screens: "Ads", which carries an ads
/// manager (with the SDK and options the test chose) and a time-mode manager with a shown hint
/// offer, and "Plain", which carries nothing.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    private readonly IPrefsStore previousStore = Settings.Store;

    public AdsRig(IAdsSdk? sdk = null, bool testAds = false, bool banner = true)
    {
        Settings.Store = new MemoryPrefsStore();
        ResetStatics();
        Host = new HeadlessHost(AssetFiles.Root);
        ScreenLoader.Register("Ads", () =>
        {
            Manager = AdsManager.AddToScreen(banner, testAds, sdk);
            Game = new GameObject("GameManager").AddComponent<TimeModeManager>();
            Offer = new GameObject("SearchPopups");
            Game.SearchPopups = Offer;
        });
        ScreenLoader.Register("Plain", () => new GameObject("Nothing"));
    }

    public HeadlessHost Host { get; }

    /// <summary>The manager the last "Ads" screen put on (a destroyed copy after the first).</summary>
    public AdsManager? Manager { get; private set; }

    public TimeModeManager? Game { get; private set; }

    public GameObject? Offer { get; private set; }

    public HouseAdNetwork Network => HouseAdNetwork.Shared;

    public void Open(string screen)
    {
        ScreenLoader.Load(screen);
        Host.StepFrames(1);
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
        Settings.Store = previousStore;
    }

    private static void ResetStatics()
    {
        GameManager.instance = null;
        TimeModeManager.instance = null;
        GameAds.ShowInterstitial = null;
    }
}
