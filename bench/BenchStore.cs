using ShootingRange.Dev;
using ShootingRange.Platform;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;

namespace ShootingRange.Bench;

/// <summary>A saved-state store in a temporary folder, held as the game holds it, and headless hosts on the shipped content.</summary>
internal sealed class BenchStore : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("shooting-range-bench-").FullName;
    private readonly InstanceLock _lock;

    public BenchStore()
    {
        _lock = InstanceLock.TryAcquire(_dir)!;
        Prefs = PrefStore.Open(_dir, new DebugLog());
    }

    public PrefStore Prefs { get; }

    /// <summary>A headless host, seeded and with repeatable loads, that has loaded the scene.</summary>
    public static Host Open(string scene, PrefStore? prefs = null)
    {
        var content = new ContentLoader(ContentLoader.DefaultRoot, DevComponents.CreateRegistry());
        var host = new Host(new HostOptions { Log = new DebugLog(), Random = new RandomSource(1), Content = content, Prefs = prefs, DeterministicLoads = true });
        host.LoadSceneNow(scene);
        return host;
    }

    public void Dispose()
    {
        Prefs.Dispose();
        _lock.Dispose();
        Directory.Delete(_dir, true);
    }
}
