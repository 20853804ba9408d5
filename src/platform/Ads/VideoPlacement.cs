namespace ShootingRange.Platform.Ads;

/// <summary>A placement of the video ad service: how long its video plays and when it may be skipped.</summary>
public sealed record VideoPlacement(string Id, double Length, double SkipAfter, bool Rewarding)
{
    /// <summary>The game's two placements; the first is the service's default.</summary>
    public static readonly IReadOnlyList<VideoPlacement> Defaults =
    [
        new("Interstitial_Android", 12, 5, Rewarding: false),
        // Rewarded: closing it early is allowed but counts as skipped.
        new("Rewarded_Android", 10, 0, Rewarding: true),
    ];
}
