using BenchmarkDotNet.Attributes;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Bench;

/// <summary>
/// One frame of logic and physics of the heaviest scene: sixty props burst into 360 pieces ("shatter
/// stress"), with sleeping off so every piece stays awake, as in the first moments after the burst.
/// </summary>
[MemoryDiagnoser]
public class ShatterFrameBench
{
    private Host _host = null!;

    [Params(false, true)]
    public bool Threaded;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchStore.Open("shatter stress");
        _host.Physics.AllowSleep = false;
        _host.Physics.MultiThreaded = Threaded;
        // Past the first burst, pieces in the air and on the ground.
        for (int i = 0; i < 60; i++) _host.RunFrame(1 / 60.0);
    }

    [Benchmark]
    public void Frame() => _host.RunFrame(1 / 60.0);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
