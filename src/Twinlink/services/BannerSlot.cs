using Twinlink.Engine;

namespace Twinlink.Services;

/// <summary>
/// Marks a screen that carries the bottom banner: the house banner strip is drawn only while the
/// open screen has one, so a screen whose own controls fill the bottom edge is left uncovered.
/// </summary>
public sealed class BannerSlot : Component
{
    public const string ObjectName = "BannerSlot";
}
