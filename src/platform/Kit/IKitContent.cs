using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Meshes;

namespace ShootingRange.Platform.Kit;

/// <summary>
/// What the kit draws and plays that the game makes: the kit names the roles (a bullet mark, a dry
/// click, a gun's model by its table name) and the game answers with its own meshes, sounds and models.
/// </summary>
public interface IKitContent
{
    /// <summary>The disc a shot leaves on what it hit, facing its own +Z.</summary>
    Mesh BulletMark { get; }

    /// <summary>The tint a bullet mark on this surface is drawn in (its dark hole stays dark) and its width in metres.</summary>
    (Color Tint, float Size) BulletMarkLook(SurfaceKind surface) => (new Color(0.08f, 0.07f, 0.06f, 0.9f), 0.07f);

    /// <summary>The clip the kit plays for one of its cues.</summary>
    AudioClip Sound(KitSound cue);

    /// <summary>A gun's shot, and the pitch it is played at so models that share a clip still sound like themselves.</summary>
    (AudioClip Clip, float Pitch) Shot(string model);

    /// <summary>
    /// Builds the view model of a gun (or <see cref="Weapon.KnifeModel"/>) under <paramref name="parent"/>, a
    /// better finish painted in its colour <paramref name="accent"/>; returns its muzzle flash (hidden).
    /// </summary>
    SceneObject BuildModel(Host host, string model, Rarity finish, Color accent, Transform parent);
}

/// <summary>The sounds the kit plays of its own accord.</summary>
public enum KitSound
{
    DryFire,
    Reload,
    WeaponSwitch,
    HitMarker,
    Pain,
    Death,
    Explosion,
    UiClick,
}

/// <summary>Where the kit finds the game's content: each host's own, handed over as the host is made.</summary>
public static class KitContent
{
    /// <summary>The game's answer to the kit on this host.</summary>
    /// <exception cref="InvalidOperationException">The game has not handed its content over.</exception>
    public static IKitContent Of(Host host) =>
        host.Services.Find<IKitContent>() ?? throw new InvalidOperationException("no game content has been given to the kit (the host's services have no IKitContent)");
}

/// <summary>The player's choices the kit follows, per host.</summary>
public sealed class KitOptions
{
    /// <summary>
    /// The softer pain flash a player sensitive to flashes may choose: a third of the strength, fading over
    /// twice the time, so the screen never jumps to a strong red.
    /// </summary>
    public bool SoftPainFlash { get; set; }
}
