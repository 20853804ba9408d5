using ShootingRange.Platform.Content;
using ShootingRange.Platform.Logging;

namespace ShootingRange.Platform.Hosting;

/// <summary>What a host is built from: its log, random source, content and saved state.</summary>
public sealed class HostOptions
{
    public DebugLog Log { get; init; } = new();

    public RandomSource Random { get; init; } = new(RandomSource.TimeSeed());

    /// <summary>Scenes and templates; null for a host that only runs objects made in code.</summary>
    public ContentLoader? Content { get; init; }

    /// <summary>The preference store; null when a test or tool needs none.</summary>
    public Storage.PrefStore? Prefs { get; init; }

    /// <summary>
    /// Background scene loads finish at a fixed frame (waiting for the reader if needed),
    /// so a run with a fixed frame time and a seed repeats exactly.
    /// </summary>
    public bool DeterministicLoads { get; init; }

    /// <summary>How the simulated ad services behave.</summary>
    public Platform.Ads.AdMode Ads { get; init; } = Platform.Ads.AdMode.Ready;

    /// <summary>No one is watching (a headless run): full-screen adverts play their length and close themselves.</summary>
    public bool WatchAdsUnattended { get; init; } = true;
}
