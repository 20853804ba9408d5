namespace ShootingRange.Platform.Ads;

/// <summary>The three full-screen adverts the services can put up.</summary>
public enum FullScreenKind
{
    /// <summary>The display ad service's interstitial: a picture with a close button.</summary>
    Interstitial,

    /// <summary>The display ad service's rewarded advert: a timed promotion that rewards watching to the end.</summary>
    Rewarded,

    /// <summary>A video of the video ad service, then its end card.</summary>
    Video,
}
