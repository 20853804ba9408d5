using BenchmarkDotNet.Attributes;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Bench;

/// <summary>
/// Logic and physics of the props crowd, headless: forty bottles, plates and crates and ten walkers. One frame
/// at rest before the shatter, and the average frame of the first second after all forty break together
/// (about 170 chunks flying, landing and settling).
/// </summary>
[MemoryDiagnoser]
public class PropsCrowdBench
{
    private const int ShatterFrame = 180; // the scene shatters everything 3 s in
    private const int AfterFrames = 60;

    private BenchStore _store = null!;
    private Host _host = null!;
    private Host _rest = null!;

    [GlobalSetup]
    public void Setup()
    {
        _store = new BenchStore();
        _rest = Open();
        for (int i = 0; i < 150; i++) _rest.RunFrame(1 / 60.0);
    }

    private Host Open() => BenchStore.Open("props crowd", _store.Prefs);

    [Benchmark]
    public void FrameAtRest() => _rest.RunFrame(1 / 60.0);

    [IterationSetup(Target = nameof(FrameWhileShattering))]
    public void BeforeShatter()
    {
        _host?.Dispose();
        _host = Open();
        for (int i = 0; i < ShatterFrame - 1; i++) _host.RunFrame(1 / 60.0);
    }

    [Benchmark(OperationsPerInvoke = AfterFrames)]
    [InvocationCount(1)]
    public void FrameWhileShattering()
    {
        for (int i = 0; i < AfterFrames; i++) _host.RunFrame(1 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _rest.Dispose();
        _store.Dispose();
    }
}
