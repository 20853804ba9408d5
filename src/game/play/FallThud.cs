using System.Numerics;
using ShootingRange.Game.Sounds;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;

namespace ShootingRange.Game.Play;

/// <summary>
/// On a shot figure: the thud of it landing, once, when it first strikes the ground (or anything solid
/// not its own) hard enough after being knocked over. Hit scoring puts it there as the figure falls.
/// </summary>
public sealed class FallThud : Component
{
    /// <summary>Slower than this (metres per second) the figure is settling, not landing.</summary>
    public const float LandingSpeed = 0.6f;

    private bool _armed;

    /// <summary>The figure under <paramref name="body"/> is falling: its next landing thuds.</summary>
    internal static void Arm(RigidBody body)
    {
        var thud = body.Owner.GetComponent<FallThud>() ?? body.Owner.AddComponent<FallThud>();
        thud._armed = true;
    }

    protected override void OnContact(Contact contact)
    {
        if (!_armed || contact.Other.Owner == Owner || contact.Other.Owner.Transform.IsChildOf(Transform)) return;
        float speed = contact.RelativeVelocity.Length();
        if (!(speed >= LandingSpeed)) return;
        _armed = false;
        var clip = ClipLibrary.Get(GameSounds.FigureFall);
        // A harder landing is a louder one, up to the clip's own level.
        float volume = Math.Clamp(0.4f + speed / 4f, 0.4f, 1f);
        if (FpsPlayer.Instance is { IsDestroyed: false } player)
            Host.Audio.PlayAt(clip, Transform.Position, player.Transform.Position + new Vector3(0, 1.6f, 0), player.Transform.TransformDirection(Vector3.UnitX), volume);
        else
            Host.Audio.Play(clip, volume);
    }
}
