namespace Twinlink.Services;

/// <summary>
/// The house network's ad units. A test unit serves the same ads marked "Test ad", as a real
/// network's test units do, so a build with test ads on is told apart at a glance.
/// </summary>
public static class HouseAdUnits
{
    public const string Banner = "house/banner";
    public const string Interstitial = "house/interstitial";
    public const string Reward = "house/reward";

    public const string TestPrefix = "test/";
    public const string BannerTest = TestPrefix + Banner;
    public const string InterstitialTest = TestPrefix + Interstitial;
    public const string RewardTest = TestPrefix + Reward;

    public static bool IsTest(string adUnitId) => adUnitId.StartsWith(TestPrefix, StringComparison.Ordinal);
}
