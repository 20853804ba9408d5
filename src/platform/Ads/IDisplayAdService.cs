namespace ShootingRange.Platform.Ads;

/// <summary>The display ad service: banners, interstitials and rewarded adverts for ad units.</summary>
public interface IDisplayAdService
{
    /// <summary>Starts the service; <paramref name="completed"/> runs on the frame thread once it is up.</summary>
    void Initialize(Action completed);

    IBannerView CreateBanner(string adUnit, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnit);

    IRewardedAd CreateRewardedAd(string adUnit);
}
