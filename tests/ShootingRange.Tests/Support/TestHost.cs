using ShootingRange.Platform;
using ShootingRange.Platform.Ads;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;

namespace ShootingRange.Tests.Support;

/// <summary>A headless host with a captured log and a fixed frame time.</summary>
internal sealed class TestHost : IDisposable
{
    public readonly MemoryLogSink Lines = new();
    public readonly Host Host;

    private readonly TempDir? _data;
    private readonly InstanceLock? _lock;

    /// <summary>The real preference store in a temporary folder, when asked for.</summary>
    public PrefStore? Prefs { get; }

    /// <param name="ads">
    /// How the ad services behave. By default nothing ever loads, so a test of play is not suspended behind an
    /// advert it did not ask about; the coordinator still takes (and records) every request.
    /// </param>
    /// <param name="watchAds">No one watches: full-screen adverts play their length and close themselves.</param>
    /// <param name="dataDir">A folder to keep the store in (it outlives the host, for a restart); a fresh one when null.</param>
    public TestHost(ContentLoader? content = null, bool deterministicLoads = true, ulong seed = 1, bool prefs = false,
        AdMode ads = AdMode.Never, bool watchAds = true, string? dataDir = null)
    {
        var log = new DebugLog();
        log.AddSink(Lines);
        if (prefs)
        {
            if (dataDir is null) _data = new TempDir();
            dataDir ??= _data!.Path;
            _lock = InstanceLock.TryAcquire(dataDir)!;
            Prefs = PrefStore.Open(dataDir, log);
        }
        Host = new Host(new HostOptions
        {
            Log = log,
            Random = new RandomSource(seed),
            Content = content,
            DeterministicLoads = deterministicLoads,
            Prefs = Prefs,
            Ads = ads,
            WatchAdsUnattended = watchAds,
        });
        // A host with content of its own was served by it; the rest get the game's, as every host of the game does.
        if (!Host.Services.TryGet<ShootingRange.Platform.Kit.IKitContent>(out _)) ShootingRange.Game.GameContent.Serve(Host);
    }

    public const double Dt = 0.02;

    public void Frames(int n, double dt = Dt)
    {
        for (int i = 0; i < n; i++) Host.RunFrame(dt);
    }

    /// <summary>Runs as many frames as make up this many seconds, to the nearest frame.</summary>
    public void Seconds(double seconds, double dt = Dt) => Frames((int)Math.Round(seconds / dt), dt);

    public IReadOnlyList<string> Log => Lines.Lines;

    public void Dispose()
    {
        Host.Dispose();
        Prefs?.Dispose();
        _lock?.Dispose();
        _data?.Dispose();
    }
}
