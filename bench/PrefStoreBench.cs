/*
 * Times an integer write and an integer read on a preference store in its own temporary folder.
 * Setup takes the folder's lock before opening the store, and Cleanup releases in reverse order,
 * deleting the folder last.
 */
using BenchmarkDotNet.Attributes;
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;

namespace ShootingRange.Bench;

/// <summary>A committed preference write and a read from the in-memory copy.</summary>
[MemoryDiagnoser]
public class PrefStoreBench
{
    private string _dir = null!;
    private InstanceLock _lock = null!;
    private PrefStore _store = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("shooting-range-bench-").FullName;
        _lock = InstanceLock.TryAcquire(_dir)!;
        _store = PrefStore.Open(_dir, new DebugLog());
        _store.WriteInt("TotalCash", 1500);
    }

    /// <summary>
    /// The counter grows with every call, so each write stores a value different from the one
    /// before.
    /// </summary>
    [Benchmark]
    public void WriteInt() => _store.WriteInt("shootsFired", ++_n);

    [Benchmark]
    public int ReadInt() => _store.ReadInt("TotalCash");

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        _lock.Dispose();
        Directory.Delete(_dir, true);
    }
}
