/*
 * Holds one banner's settings and load state. LoadAd hands two callbacks to the shared
 * AdSimulation, which runs one of them later, and OnScreen follows from the Loaded and Destroyed
 * flags.
 */
namespace ShootingRange.Platform.Ads;

/// <summary>A simulated banner view; the window draws it while <see cref="OnScreen"/>.</summary>
public sealed class BannerAd : IBannerView
{
    private readonly AdSimulation _ads;
    private int _load;

    internal BannerAd(AdSimulation ads, string adUnit, AdSize size, AdPosition position, HouseAd creative)
    {
        _ads = ads;
        AdUnit = adUnit;
        Size = size;
        Position = position;
        Creative = creative;
    }

    public string AdUnit { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public HouseAd Creative { get; }

    public bool Loaded { get; private set; }

    public bool Destroyed { get; private set; }

    public bool OnScreen => Loaded && !Destroyed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (Destroyed) return;
        // The callback captures this number, so of two overlapping loads only the newer may set
        // Loaded: the first finds _load at 2, not 1, and returns.
        int load = ++_load;
        _ads.Load(this, AdUnit, () =>
        {
            if (Destroyed || load != _load) return;
            Loaded = true;
            _ads.Log.Write($"ads: banner {Size.Width}x{Size.Height} at {_ads.Describe(Position)} loaded");
        }, message => _ads.Log.Write($"ads: banner {Size.Width}x{Size.Height} failed to load: {message}"));
    }

    public void Destroy()
    {
        if (Destroyed) return;
        // A load still queued is not cancelled; its callback sees this flag and does nothing.
        Destroyed = true;
        _ads.Forget(this);
    }
}
