namespace ShootingRange.Platform.Ads;

/// <summary>How a video advert ended.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
