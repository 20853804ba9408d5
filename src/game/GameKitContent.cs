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
