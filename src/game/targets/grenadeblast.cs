using ShootingRange.Platform;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;

namespace ShootingRange.Game.Targets;

/// <summary>Makes the kit explosive on its object blow up the moment it touches the player's body.</summary>
public sealed class grenadeblast : Component
{
    private Explosive? _explosive;

    protected override void OnStart()
    {
        _explosive = GetComponent<Explosive>();
        if (_explosive is null) return;
        // A blast at the player's feet: a bigger, longer flash and a harder shake than a kit explosive's.
        _explosive.FlashIntensity = 5.5f;
        _explosive.FlashSeconds = 0.45f;
        _explosive.FlashColor = new Color(1f, 0.55f, 0.22f);
        _explosive.Shake = 4f;
        _explosive.ShakeSeconds = 0.7f;
    }

    protected override void OnContact(Contact contact)
    {
        var other = contact.Other.AttachedBody?.Owner ?? contact.OtherObject;
        if (!other.CompareTag("Player")) return;
        var explosive = _explosive ?? throw new InvalidOperationException("no kit explosive on " + Owner.Name + " to blow up");
        // One more than it has left: it goes off whatever its hit points, and only the first time.
        explosive.ApplyDamage(explosive.HitPoints + 1);
    }
}
