using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;

namespace ShootingRange.Platform.Kit;

/// <summary>Damage a projectile carries; the projectile is destroyed on its first contact.</summary>
public sealed class BulletDamage : Component
{
    public int Damage = 34;

    protected override void OnContact(Contact contact) => Destroy(Owner);
}
