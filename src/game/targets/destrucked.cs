using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Targets;

/// <summary>A prop that shatters like a bottle (shot, impact, projectile, tap or timer) but counts nothing itself; its group counts it.</summary>
public sealed class destrucked : ShatteringProp
{
    public static destrucked? instance;

    public destrucked() : base(time: 15) { }

    protected override void OnCreate() => ClassInstance.Replace(ref instance, this);
}
