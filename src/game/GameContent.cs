using ShootingRange.Game.Ads;
using ShootingRange.Game.Meshes;
using ShootingRange.Game.Sounds;
using ShootingRange.Platform.Ads;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Meshes;

namespace ShootingRange.Game;

/// <summary>
/// Hands the game's meshes, sound recipes, house adverts and the kit's content to the platform, once per
/// process, before any scene is read: the platform builds and serves them but names none of them itself.
/// </summary>
public static class GameContent
{
    private static readonly Lock Gate = new();
    private static bool _done;

    public static void Register()
    {
        lock (Gate)
        {
            if (_done) return;
            MeshLibrary.Register(GameMeshes.All);
            MeshLibrary.RegisterDetails(GameMeshes.Details);
            ClipLibrary.Register(GameSounds.All);
            Captions.Use(GameSounds.Captions);
            HouseAd.Use(HouseAds.All);
            KitContent.Use(new GameKitContent());
            ImpactSounds.Install();
            Effects.ImpactEffects.Hook();
            _done = true;
        }
    }
}
