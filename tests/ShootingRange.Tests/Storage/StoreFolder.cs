/*
 * Prepares what PrefStore.Open requires, so a test can open, close and reopen a store in one
 * folder. The constructor takes the folder's lock, which is held across all those openings until
 * Dispose. Stores returned by Open belong to the caller, who disposes them before this object.
 */
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Storage;

/// <summary>A temporary data folder locked by this process, with a debug log that keeps its lines.</summary>
internal sealed class StoreFolder : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly InstanceLock _lock;

    public StoreFolder()
    {
        _lock = InstanceLock.TryAcquire(_dir.Path) ?? throw new InvalidOperationException($"A fresh folder {_dir.Path} is already locked.");
        // Property initializers run before the constructor body, so Log and Lines already exist
        // here.
        Log.AddSink(Lines);
    }

    public string Path => _dir.Path;

    public string StorePath => _dir.Combine(DataFolder.StoreFileName);

    public DebugLog Log { get; } = new();

    public MemoryLogSink Lines { get; } = new();

    public PrefStore Open(TimeProvider? clock = null) =>
        clock is null ? PrefStore.Open(Path, Log) : PrefStore.Open(Path, Log, clock);

    public void Dispose()
    {
        // The lock is released while its folder still exists.
        _lock.Dispose();
        _dir.Dispose();
    }
}
