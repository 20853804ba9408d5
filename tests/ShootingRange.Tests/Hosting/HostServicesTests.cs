using ShootingRange.Game;
using ShootingRange.Platform;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Meshes;
using ShootingRange.Tests.Kit;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Hosting;

public class HostServicesTests
{
    // The game's kit content but for one gun sound: a content whose answers can be told apart.
    private sealed class VictoryShots : IKitContent
    {
        private readonly GameKitContent _game = new();
        public Mesh BulletMark => _game.BulletMark;
        public AudioClip Sound(KitSound cue) => _game.Sound(cue);
        public (AudioClip Clip, float Pitch) Shot(string model) => (ClipLibrary.Get("victory"), 1f);
        public SceneObject BuildModel(Host host, string model, Rarity finish, Color accent, Transform parent) => _game.BuildModel(host, model, finish, accent, parent);
    }

    private sealed class CountingHook : IShotHook
    {
        public int Shots;
        public void OnShot(Weapon weapon) => Shots++;
    }

    private static Weapon Pistol(TestHost t)
    {
        var w = new Weapon();
        w.Configure(KitScene.Guns.Get(1)!);
        t.Host.CreateObject("Pistol").AddComponent(w);
        return w;
    }

    [Fact]
    public void Two_hosts_in_one_process_keep_their_own_kit_content_captions_choices_and_hooks()
    {
        var other = GameComponents.CreateRegistry();
        other.RegisterServices(h => h.Services.Set<IKitContent>(new VictoryShots()));
        using var a = new TestHost(new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()));
        using var b = new TestHost(new ContentLoader(ContentLoader.DefaultRoot, other));

        // Each host's own content answers its guns: the second one's did not reach the first, nor the other way.
        Assert.IsType<GameKitContent>(a.Host.Services.Get<IKitContent>());
        var (pistolA, pistolB) = (Pistol(a), Pistol(b));
        Assert.Equal(("shot-pistol", "victory"), (pistolA.FireSound!.Name, pistolB.FireSound!.Name));

        // Captions on in one host, off in the other; a caption table handed to one is that host's alone.
        a.Host.Audio.Captions.Enabled = true;
        b.Host.Audio.Captions.Use(new Dictionary<string, string> { ["cue-head"] = "[ding]" });
        var head = ClipLibrary.Get("cue-head");
        a.Host.Audio.Play(head);
        b.Host.Audio.Play(head);
        Assert.Equal((1, 0), (a.Host.Audio.Captions.Count, b.Host.Audio.Captions.Count));
        b.Host.Audio.Captions.Enabled = true;
        b.Host.Audio.Play(head);
        a.Host.Audio.Play(head);
        Assert.Equal(("[head shot]", 2, "[ding]", 1), (a.Host.Audio.Captions[0].Text, a.Host.Audio.Captions[0].Repeats, b.Host.Audio.Captions[0].Text, b.Host.Audio.Captions[0].Repeats));

        // The soft pain flash chosen in one host stays there.
        a.Host.Services.Get<KitOptions>().SoftPainFlash = true;
        Assert.False(b.Host.Services.Get<KitOptions>().SoftPainFlash);

        // A scene's shot hook counts that host's shots only, and leaves with its scene.
        var hook = new CountingHook();
        a.Host.Services.Set<IShotHook>(hook);
        a.Frames(1);
        b.Frames(1);
        Assert.True(pistolB.Fire(new System.Numerics.Vector3(0, 1.6f, 0), -System.Numerics.Vector3.UnitZ, null));
        Assert.Equal(0, hook.Shots);
        Assert.True(pistolA.Fire(new System.Numerics.Vector3(0, 1.6f, 0), -System.Numerics.Vector3.UnitZ, null));
        Assert.Equal(1, hook.Shots);
        Assert.Null(b.Host.Services.Find<IShotHook>());
        b.Host.Services.Remove<IShotHook>(hook); // not b's: nothing to take away
        a.Host.Services.Remove<IShotHook>(new CountingHook()); // not the one set: it stays
        Assert.Same(hook, a.Host.Services.Find<IShotHook>());
        a.Host.Services.Remove<IShotHook>(hook);
        Assert.Null(a.Host.Services.Find<IShotHook>());
    }

    [Fact]
    public void A_host_without_a_service_says_which_type_it_lacks()
    {
        using var host = new Host();
        var e = Assert.Throws<InvalidOperationException>(() => KitContent.Of(host));
        Assert.Contains("IKitContent", e.Message);
        Assert.Contains(nameof(IShotHook), Assert.Throws<InvalidOperationException>(() => host.Services.Get<IShotHook>()).Message);
    }
}
