using ShootingRange.Platform.Hosting;
using System.Numerics;

namespace ShootingRange.Game.Targets;

/// <summary>A display that spins about the world vertical at 100 degrees a second; its tilt stays as it started.</summary>
public sealed class Rotate : Component
{
    private Vector3 angle;

    protected override void OnStart() => angle = Transform.EulerAngles;

    protected override void OnUpdate()
    {
        angle.Y += 100 * Time.DeltaTime;
        Transform.EulerAngles = angle;
    }
}
