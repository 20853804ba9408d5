using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Ads;

/// <summary>The ad test buttons, one per kind of advert, on the developer panel.</summary>
public sealed class Test : Component
{
    public void showmarvuads() => AdsManager.Instance!.ShowInterstitialAd();

    public void showmarvuadsrewarded() => AdsManager.Instance!.ShowRewardedVideo();

    public void showbanner() => AdsManager.Instance!.showbanner();

    public void showinter() => AdsManager.Instance!.ShowInter();

    public void showrewardedkelvo() => AdsManager.Instance!.Showkelvorewarded();

    public void hidebanner() => AdsManager.Instance!.hidebannder();
}
