namespace Twinlink.Services;

/// <summary>Banner sizes: the smart banner spans the screen's width.</summary>
public enum AdSize
{
    SmartBanner,
}
