namespace Twinlink.Services;

/// <summary>
/// The load cycle every house ad shares: a load takes the network's latency, then fills with the
/// next house ad or fails as the network's failure rule says. A load asked for while one is under
/// way joins it.
/// </summary>
public abstract class HouseAdSlot
{
    private bool loading;

    protected HouseAdSlot(HouseAdNetwork network, AdFormat format, string adUnitId)
    {
        Network = network;
        Format = format;
        AdUnitId = adUnitId;
    }

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    protected HouseAdNetwork Network { get; }

    public AdFormat Format { get; }

    public string AdUnitId { get; protected set; }

    /// <summary>The ad ready to show, or null.</summary>
    public HouseAd? Ad { get; protected set; }

    public bool IsLoading => loading;

    public bool IsLoaded() => Ad is not null;

    protected void BeginLoad()
    {
        Network.Requests.Add((Format, AdUnitId));
        if (loading)
            return;
        loading = true;
        Network.After(Network.LoadSeconds, CompleteLoad);
    }

    private void CompleteLoad()
    {
        loading = false;
        if (Network.FailLoad?.Invoke(Format) == true)
        {
            OnAdFailedToLoad?.Invoke("No fill");
            return;
        }
        Ad = Network.NextAd();
        Loaded();
        OnAdLoaded?.Invoke();
    }

    /// <summary>A new ad has just been filled in <see cref="Ad"/>.</summary>
    protected virtual void Loaded()
    {
    }
}
