using BenchmarkDotNet.Attributes;
using ShootingRange.Game;
using ShootingRange.Game.Samples;
using ShootingRange.Platform;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;

namespace ShootingRange.Bench;

/// <summary>
/// One frame of logic and physics of a full level: the test range on level 3 (walkers moving), with
/// the game manager's HUD, the goal tracker and the player, headless.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBench
{
    private string _dir = null!;
    private InstanceLock _lock = null!;
    private PrefStore _prefs = null!;
    private Host _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("shooting-range-bench-").FullName;
        _lock = InstanceLock.TryAcquire(_dir)!;
        var log = new DebugLog();
        _prefs = PrefStore.Open(_dir, log);
        _prefs.WriteInt("SelectedLevel", 3);
        _prefs.WriteInt("SelectedGun", 1);
        var content = new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry());
        _host = new Host(new HostOptions { Log = log, Random = new RandomSource(1), Content = content, Prefs = _prefs, DeterministicLoads = true });
        _host.LoadSceneNow("test range");
        // No shooting: a level in steady play, the player looking on while targets stand and walk.
        for (int i = 0; i < 120; i++) _host.RunFrame(1 / 60.0);
    }

    [Benchmark]
    public void Frame() => _host.RunFrame(1 / 60.0);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _prefs.Dispose();
        _lock.Dispose();
        Directory.Delete(_dir, true);
    }
}
