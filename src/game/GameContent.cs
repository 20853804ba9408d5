using ShootingRange.Game.Ads;
using ShootingRange.Game.Meshes;
using ShootingRange.Game.Sounds;
using ShootingRange.Platform.Ads;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Meshes;

namespace ShootingRange.Game;

/// <summary>
/// Hands the game's content to the platform: its meshes and sound recipes once per process (they are built
/// from code and never change, so every host shares them), and to each host its own captions, house adverts,
/// the kit's content and the player's options (<see cref="Serve"/>), before any scene is read.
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
            ImpactSounds.Install();
            Effects.ImpactEffects.Hook();
            _done = true;
        }
    }

    /// <summary>What each host made with the game's content is given of its own.</summary>
    public static void Serve(Host host)
    {
        host.Audio.Captions.Use(GameSounds.Captions);
        host.Ads.UseHouseAds(HouseAds.All);
        host.Services.Set<IKitContent>(new GameKitContent());
    }
}
