using ShootingRange.Game.Store;
using ShootingRange.Platform;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Meshes;

namespace ShootingRange.Game;

/// <summary>The game's answers to the kit: its bullet mark, its sounds for the kit's cues, its gun models.</summary>
public sealed class GameKitContent : IKitContent
{
    public Mesh BulletMark => MeshLibrary.Get("marker");

    // The mark's hole is black whatever its tint; the tint is the chipped rim round it, the surface's own
    // paler inside: brick shows its red, wood its pale grain, a dent in metal shines.
    public (Color Tint, float Size) BulletMarkLook(SurfaceKind surface) => surface switch
    {
        SurfaceKind.Brick => (new Color(0.88f, 0.62f, 0.50f), 0.24f),
        SurfaceKind.Concrete => (new Color(0.86f, 0.85f, 0.82f), 0.24f),
        SurfaceKind.Wood => (new Color(0.95f, 0.82f, 0.60f), 0.21f),
        SurfaceKind.Sand => (new Color(0.62f, 0.52f, 0.38f), 0.27f),
        SurfaceKind.Metal => (new Color(0.86f, 0.88f, 0.92f), 0.18f),
        SurfaceKind.Glass => (new Color(0.92f, 0.96f, 1f), 0.22f),
        SurfaceKind.Figure => (new Color(0.78f, 0.72f, 0.60f), 0.19f),
        _ => (new Color(0.74f, 0.72f, 0.68f), 0.22f),
    };

    public AudioClip Sound(KitSound cue) => ClipLibrary.Get(cue switch
    {
        KitSound.DryFire => "dry-fire",
        KitSound.Reload => "reload",
        KitSound.WeaponSwitch => "weapon-switch",
        KitSound.HitMarker => "hit-marker",
        KitSound.Pain => "pain",
        KitSound.Death => "death",
        KitSound.Explosion => "explosion",
        KitSound.UiClick => "ui-click",
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, null),
    });

    public (AudioClip Clip, float Pitch) Shot(string model) => GunModels.Shot(GunModels.TypeOf(model));

    public SceneObject BuildModel(Host host, string model, Rarity finish, Color accent, Transform parent) =>
        GunModels.Build(host, GunModels.TypeOf(model), finish, accent, parent);
}
