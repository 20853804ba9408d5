using System.Numerics;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Platform.Kit;

/// <summary>
/// Something that blows up: damage takes its hit points down, and the first time they reach 0 or less it
/// detonates after a short delay: an effect, a sound, damage to the player and a push on bodies within its radius.
/// </summary>
public sealed class Explosive : Component
{
    public float HitPoints = 20;
    public float Delay = 0.15f;
    [Content.Positive] public float Radius = 6;
    public float PlayerDamage = 60;
    public float Force = 900;
    public Template? Effect;
    public AudioClip? Sound;

    /// <summary>The light the blast throws on what is near: its colour, brightness, reach in metres (0: three times the radius) and seconds.</summary>
    public Color FlashColor = new(1f, 0.62f, 0.28f);
    public float FlashIntensity = 3.5f;
    public float FlashReach;
    public float FlashSeconds = 0.3f;

    /// <summary>Degrees the player's view shakes with the blast on top of it, less further off, none from <see cref="ShakeReach"/> (0: four times the radius) on.</summary>
    public float Shake = 2.5f;
    public float ShakeReach;
    public float ShakeSeconds = 0.5f;

    /// <summary>Hide the object when it goes off (a barrel or a crate that is gone).</summary>
    public bool HideOnDetonation = true;

    public bool Detonated { get; private set; }

    private readonly List<RigidBody> _near = new();

    /// <summary>Takes damage; the first time hit points reach 0 or less the detonation starts. Later damage only lowers them.</summary>
    public void ApplyDamage(float amount)
    {
        HitPoints -= amount;
        if (HitPoints <= 0 && !Detonated)
        {
            Detonated = true;
            StartSequence(Detonate());
        }
    }

    private IEnumerator<Wait> Detonate()
    {
        if (Delay > 0) yield return Wait.ForSeconds(Delay);
        var at = Transform.Position;
        Log.Write("explosion");
        if (Effect is not null && Host.Quality.Effects) Effects.EffectPool.Spawn(Host, Effect, at, Quaternion.Identity);
        Host.Audio.Play(Sound ?? KitContent.Of(Host).Sound(KitSound.Explosion));
        if (Host.Quality.Effects) Host.Flashes.Add(at + new Vector3(0, 0.6f, 0), FlashColor, FlashIntensity, FlashReach > 0 ? FlashReach : Radius * 3, FlashSeconds);
        CameraLook.ShakeFrom(at, Shake, ShakeReach > 0 ? ShakeReach : Radius * 4, ShakeSeconds);
        if (FpsPlayer.Instance is { IsDestroyed: false } player && Radius > 0)
        {
            float d = Vector3.Distance(player.Transform.Position, at);
            if (d < Radius)
            {
                player.ApplyDamage(PlayerDamage * (1 - d / Radius));
                player.ShowPain();
            }
        }
        Host.Physics.OverlapSphere(at, Radius, _near);
        foreach (var body in _near)
        {
            if (body.Owner == Owner) continue;
            var away = body.Transform.Position - at + new Vector3(0, 0.5f, 0);
            float d = away.Length();
            if (d < 1e-3f) continue;
            body.UseGravity = true;
            body.AddForce(away / d * Force * (1 - MathF.Min(1, d / Radius)));
        }
        if (HideOnDetonation)
        {
            foreach (var c in Owner.Components)
            {
                if (c is MeshRenderer r) r.Enabled = false;
                if (c is Collider col) col.Enabled = false;
            }
        }
    }
}
