namespace Twinlink.Services;

/// <summary>
/// The house banner: a strip across the bottom of the screen, drawn while it is shown, loaded and
/// the open screen carries a <see cref="BannerSlot"/>.
/// </summary>
public sealed class HouseBannerView : HouseAdSlot, IBannerView
{
    internal HouseBannerView(HouseAdNetwork network, string adUnitId, AdPosition position)
        : base(network, AdFormat.Banner, adUnitId) => Position = position;

    public AdPosition Position { get; }

    /// <summary>Show was called last (not Hide).</summary>
    public bool IsShown { get; private set; }

    public bool IsDestroyed { get; private set; }

    public void LoadAd(AdRequest request)
    {
        if (!IsDestroyed)
            BeginLoad();
    }

    public void Show() => IsShown = !IsDestroyed;

    public void Hide() => IsShown = false;

    public void Destroy()
    {
        IsDestroyed = true;
        IsShown = false;
        Ad = null;
    }

    protected override void Loaded() => Network.Views.ShowBannerAd(this);
}
