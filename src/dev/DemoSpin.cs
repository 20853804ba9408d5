using System.Numerics;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Dev;

/// <summary>Spins its object about the world vertical, for showing off a model.</summary>
public sealed class DemoSpin : Component
{
    public float degreesPerSecond = 40;

    protected override void OnUpdate() => Transform.Rotate(new Vector3(0, degreesPerSecond * Time.DeltaTime, 0));
}
