using Twinlink.Foundation;

namespace Twinlink.Services;

/// <summary>The app store's details page of an app, and the one of this game.</summary>
public static class StorePage
{
    /// <summary>Everything of the address before the app id.</summary>
    public const string Prefix = "https://play.google.com/store/apps/details?id=";

    public static string AddressFor(string packageId) => Prefix + packageId;

    /// <summary>The page of the app id this build runs under (the stored setting, read at each call).</summary>
    public static string OwnAddress => AddressFor(Settings.PackageId);

    /// <summary>The fixed page that <see cref="ShareHelper.ShareURL"/> shares: the game's own default id.</summary>
    public static string ConfiguredAddress => AddressFor(Settings.DefaultPackageId);
}
