using ShootingRange.Game;
using ShootingRange.Game.Play;
using ShootingRange.Platform.Ads;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>After the reload video has paid the reserve, the trigger on the empty magazine reloads the gun.</summary>
[Collection(nameof(GameCollection))]
public class DryTriggerTests
{
    [Theory]
    [InlineData(1)] // M1911 Common, 400 rounds a minute
    [InlineData(7)] // Kar98 Common, a bolt gun of 48 a minute: its last shot's interval outlasts the video's start
    [InlineData(10)] // M4 Common, automatic
    public void The_first_trigger_pull_after_a_paid_video_reloads(int gunNumber)
    {
        using var t = new TestHost(new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()), prefs: true, ads: AdMode.Ready);
        PlayerChoice.Write(t.Prefs!, gun: gunNumber);
        t.Host.LoadSceneNow("ShootingRange3City");
        t.Seconds(2); // the gun is up and the videos have loaded
        var gun = WeaponSet.Instance!.Current!;
        Assert.Equal(gunNumber, gun.GunNumber);
        var look = FpsPlayer.Instance!.Owner.GetComponentInChildren<CameraLook>()!;
        look.Turn(0, -60); // into the air

        // The last round goes, and the reload panel comes up that frame; its button is pressed at once.
        gun.Magazine = 1;
        gun.Reserve = 0;
        Pull(t);
        Assert.Equal(0, gun.Magazine);
        var panel = t.Host.Find("HUD/Reload panel")!;
        Assert.True(panel.ActiveSelf);
        panel.GetComponentInChildren<countdownreload>()!.reloadd();
        Assert.NotNull(t.Host.Ads.FullScreen);
        while (t.Host.Ads.FullScreen is not null) t.Frames(1); // watched to its end
        Assert.Equal((0, 20), (gun.Magazine, gun.Reserve));
        Assert.False(panel.ActiveSelf);

        Pull(t);
        Assert.True(gun.IsReloading, "the pull on the empty magazine started no reload");
        t.Seconds(gun.ReloadSeconds + 0.2);
        int filled = Math.Min(gun.MagazineSize, 20);
        Assert.Equal((filled, 20 - filled), (gun.Magazine, gun.Reserve));
        int shots = gun.ShotsFired;
        t.Seconds(1.5);
        Pull(t);
        Assert.Equal(shots + 1, gun.ShotsFired);
    }

    private static void Pull(TestHost t)
    {
        t.Host.Input.BeginFrame();
        t.Host.Input.ScriptFire();
        t.Frames(1);
        t.Host.Input.BeginFrame();
        t.Frames(1);
    }
}
