/*
 * Creates the simulated display adverts, all tied to one AdSimulation that times their loads and
 * delivers their callbacks. Creating an advert does not depend on Initialize; _started only keeps
 * the start message from being logged twice.
 */
namespace ShootingRange.Platform.Ads;

/// <summary>The display ad service, simulated: house banners, interstitials and rewarded adverts.</summary>
internal sealed class SimulatedDisplayAds(AdSimulation ads) : IDisplayAdService
{
    private bool _started;

    public void Initialize(Action completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        bool first = !_started;
        _started = true;
        // Every call gets its callback, repeated ones included, but during delivery and not before
        // Initialize returns.
        ads.Schedule(0, () =>
        {
            if (first) ads.Log.Write("ads: display service started");
            ads.Call(completed.Target ?? this, "initialised", completed);
        });
    }

    public IBannerView CreateBanner(string adUnit, AdSize size, AdPosition position)
    {
        // 320x50 passes; 320x0 throws before a banner is registered.
        if (size.Width <= 0 || size.Height <= 0) throw new ArgumentOutOfRangeException(nameof(size), size, "a banner needs a size");
        var banner = new BannerAd(ads, adUnit ?? "", size, position, ads.NextCreative());
        ads.Add(banner);
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string adUnit) => new DisplayAd(ads, adUnit ?? "", rewarded: false);

    public IRewardedAd CreateRewardedAd(string adUnit) => new DisplayAd(ads, adUnit ?? "", rewarded: true);
}
