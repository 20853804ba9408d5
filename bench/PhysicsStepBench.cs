using System.Numerics;
using BenchmarkDotNet.Attributes;
using ShootingRange.Platform;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Meshes;
using ShootingRange.Platform.Physics;

namespace ShootingRange.Bench;

/// <summary>One physics step of 500 dynamic bodies, bottles and shattered chunks, piled on a floor, as hulls or as boxes and capsules.</summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private Host _host = null!;

    /// <summary>Awake: no body may sleep, the worst case of a range full of flying chunks.</summary>
    [Params(true, false)]
    public bool Awake;

    /// <summary>Jitter's threaded step against the single-threaded one the game uses (which repeats exactly).</summary>
    [Params(false, true)]
    public bool Threaded;

    /// <summary>Hulls of the meshes, against the boxes and capsules the game's props use.</summary>
    [Params(true, false)]
    public bool Hulls;

    [GlobalSetup]
    public void Setup()
    {
        ShootingRange.Game.GameContent.Register();
        _host = new Host(new HostOptions { Log = new DebugLog(), Random = new RandomSource(3) });
        _host.Physics.AllowSleep = !Awake;
        _host.Physics.MultiThreaded = Threaded;
        var floor = _host.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(60, 1, 60) });
        var bottle = MeshLibrary.Get("bottle");
        for (int i = 0; i < 500; i++)
        {
            var o = _host.CreateObject("Body " + i);
            o.Transform.Position = new Vector3(i % 25 * 0.9f - 11, 0.3f + i / 250 * 0.6f + (i / 25 % 10) * 0.02f, i / 25 % 10 * 0.9f - 4);
            o.Transform.EulerAngles = new Vector3(0, i * 37 % 360, 0);
            var mesh = i % 2 == 0 ? bottle : MeshLibrary.Get("chunk-" + i % 6);
            if (Hulls) o.AddComponent(new MeshCollider { Mesh = mesh });
            else if (mesh == bottle) o.AddComponent(new CapsuleCollider { Radius = mesh.BoundsSize.X / 2, Height = mesh.BoundsSize.Y, Center = mesh.BoundsCenter });
            else o.AddComponent(new BoxCollider { Size = mesh.BoundsSize, Center = mesh.BoundsCenter });
            o.AddComponent(new RigidBody { Mass = 0.4f });
        }
        // Let the pile fall and settle a little, as a shattered range would.
        for (int i = 0; i < 50; i++) _host.RunFrame(PhysicsWorld.StepSeconds);
    }

    /// <summary>A frame of exactly one physics step, with its transform sync and trigger pass.</summary>
    [Benchmark]
    public void Step() => _host.RunFrame(PhysicsWorld.StepSeconds);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
