namespace ShootingRange.Platform.Ads;

/// <summary>One banner: on screen by itself once loaded, until destroyed.</summary>
public interface IBannerView
{
    void LoadAd(AdRequest request);

    /// <summary>Takes the banner off the screen for good; a load still under way is dropped.</summary>
    void Destroy();
}
