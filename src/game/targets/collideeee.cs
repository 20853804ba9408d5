using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;

namespace ShootingRange.Game.Targets;

/// <summary>A piece of road: once something enters its trigger it stops falling (gravity off for good).</summary>
public sealed class collideeee : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!Owner.CompareTag("road")) return;
        GetComponent<RigidBody>()!.UseGravity = false;
    }
}
