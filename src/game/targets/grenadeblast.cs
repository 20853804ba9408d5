using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;

namespace ShootingRange.Game.Targets;

/// <summary>Makes the kit explosive on its object blow up the moment it touches the player's body.</summary>
public sealed class grenadeblast : Component
{
    private Explosive? _explosive;

    protected override void OnStart() => _explosive = GetComponent<Explosive>();

    protected override void OnContact(Contact contact)
    {
        var other = contact.Other.AttachedBody?.Owner ?? contact.OtherObject;
        if (!other.CompareTag("Player")) return;
        var explosive = _explosive ?? throw new InvalidOperationException("no kit explosive on " + Owner.Name + " to blow up");
        // One more than it has left: it goes off whatever its hit points, and only the first time.
        explosive.ApplyDamage(explosive.HitPoints + 1);
    }
}
