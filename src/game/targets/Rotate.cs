using System.Numerics;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>Spins its object about the world vertical at 100 degrees per second of game time.</summary>
public sealed class Rotate : Component
{
    private Vector3 angle;

    protected override void OnStart() => angle = Transform.EulerAngles;

    protected override void OnUpdate()
    {
        angle.Y += 100f * Time.DeltaTime;
        Transform.EulerAngles = angle;
    }
}
