namespace Twinlink.Services;

/// <summary>A load request. The game sends only the default one, with no options set.</summary>
public sealed class AdRequest
{
    private AdRequest()
    {
    }

    public static AdRequest Default { get; } = new();
}
