/*
 * Brings up a full-screen advert by emptying the gun, waiting and running the reload operation,
 * then checks that the physics time of a frame drops to zero.
 */
using ShootingRange.Game.Play;
using ShootingRange.Platform.Ads;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Tests.Game;

/// <summary>The frame figures while a full-screen advert holds the range still.</summary>
[Collection(nameof(GameCollection))]
public class SuspendedFrameTests
{
    [Fact]
    public void Frames_behind_a_full_screen_advert_are_charged_no_physics_time()
    {
        using var f = new RangeFixture([3], losing: true, ads: AdMode.Ready);
        f.T.Seconds(1);
        // Without time measured before the advert, the zero at the end would prove nothing.
        Assert.True(f.Host.Physics.LastFrameSeconds > 0, "a level in play steps its physics");
        f.Gun.Magazine = 0;
        f.Gun.Reserve = 0;
        f.T.Seconds(1.5);
        f.Host.RunGuarded(new OperationBinding(f.Find("HUD/Reload").GetComponent<countdownreload>()!, "reloadd"));
        f.T.Frames(3);
        Assert.NotNull(f.Host.Ads.FullScreen);
        Assert.Equal(0, f.Host.Physics.LastFrameSeconds);
    }
}
