using BenchmarkDotNet.Attributes;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Bench;

/// <summary>
/// One frame of logic and physics of a full level: the city on level 3 (figures, bottles and a bottle group),
/// with the game manager's HUD, the goal tracker and the player, headless.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBench
{
    private BenchStore _store = null!;
    private Host _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _store = new BenchStore();
        _store.Prefs.WriteInt("SelectedLevel", 3);
        _store.Prefs.WriteInt("CityLevel", 3);
        _store.Prefs.WriteInt("SelectedGun", 1);
        _store.Prefs.WriteInt("GunBought1", 1);
        _host = BenchStore.Open("ShootingRange3City", _store.Prefs);
        // No shooting: a level in steady play, the player looking on while targets stand and walk.
        for (int i = 0; i < 120; i++) _host.RunFrame(1 / 60.0);
    }

    [Benchmark]
    public void Frame() => _host.RunFrame(1 / 60.0);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _store.Dispose();
    }
}
