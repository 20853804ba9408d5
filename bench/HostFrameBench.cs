using BenchmarkDotNet.Attributes;
using ShootingRange.Platform;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Logging;

namespace ShootingRange.Bench;

/// <summary>A busy frame drives this: something that moves every frame and a sequence that waits.</summary>
public sealed class Spinner : Component
{
    public float speed = 90;
    protected override void OnStart() => StartSequence(Pulse());
    protected override void OnUpdate() => Transform.Rotate(new System.Numerics.Vector3(0, speed * Time.DeltaTime, 0));

    private IEnumerator<Wait> Pulse()
    {
        while (true)
        {
            yield return Wait.ForSeconds(0.25f);
            speed = -speed;
            yield return Wait.NextFrame;
        }
    }
}

/// <summary>One frame of a scene of 1,000 objects, each with a per-frame component and a running sequence.</summary>
[MemoryDiagnoser]
public class HostFrameBench
{
    private Host _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new Host(new HostOptions { Log = new DebugLog(), Random = new RandomSource(1) });
        for (int i = 0; i < 1000; i++) _host.CreateObject("Spinner " + i).AddComponent(new Spinner());
        for (int i = 0; i < 10; i++) _host.RunFrame(1 / 60.0);
    }

    [Benchmark]
    public void Frame() => _host.RunFrame(1 / 60.0);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
