using ShootingRange.Game.Play;
using ShootingRange.Platform.Ads;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Tests.Game;

/// <summary>The out-of-ammunition road with real (simulated) adverts: the reload button's video pays the gun.</summary>
[Collection(nameof(GameCollection))]
public class ReloadPaysTests
{
    /// <summary>A range with adverts that load, its gun emptied a second in; the reload panel is up <paramref name="wait"/> seconds later.</summary>
    private static RangeFixture Emptied(double wait, out SceneObject panel)
    {
        var f = new RangeFixture([3], losing: true, ads: AdMode.Ready);
        f.T.Seconds(1);
        f.Gun.Magazine = 0;
        f.Gun.Reserve = 0;
        f.T.Seconds(wait);
        panel = f.Find("HUD/Reload");
        Assert.True(panel.ActiveSelf);
        return f;
    }

    [Fact]
    public void An_empty_gun_the_reload_button_and_a_watched_rewarded_video_give_20_rounds_and_hide_the_panel()
    {
        using var f = Emptied(1.5, out var panel);
        f.Host.RunGuarded(new OperationBinding(panel.GetComponent<countdownreload>()!, "reloadd"));
        Assert.Equal(1, f.Prefs.ReadInt("getbullets"));
        Assert.Equal("Rewarded_Android", f.Host.Ads.FullScreen?.PlacementId);

        f.T.Seconds(10.5); // the video plays its length (headless: as if watched); the range waits behind it
        Assert.Null(f.Host.Ads.FullScreen);
        Assert.Equal(20, f.Gun.Reserve);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0, f.Prefs.ReadInt("getbullets"));
        f.T.Seconds(6); // the stopped countdown never ends the level
        Assert.False(f.Manager.lost);
        Assert.Contains("Give ammo", f.T.Log);
    }

    // A paid video hides the panel; when the gun runs dry again the panel comes back, and its count must come
    // with it (it used to run only the first time, leaving a frozen number under a panel that takes every press).
    [Fact]
    public void A_gun_that_runs_dry_a_second_time_counts_down_again_from_5_to_the_lose_panel()
    {
        using var f = Emptied(2.5, out var panel);
        var count = panel.GetComponent<countdownreload>()!;
        Assert.Equal(3, count.Seconds);
        f.Host.RunGuarded(new OperationBinding(count, "reloadd"));
        f.T.Seconds(10.5);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(20, f.Gun.Reserve);

        f.Gun.Reserve = 0; // the twenty rounds are spent
        f.T.Frames(2);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(5, count.Seconds);
        var shown = new List<int> { count.Seconds };
        for (int i = 0; i < 400 && !f.Manager.lost; i++)
        {
            f.T.Frames(1);
            if (shown[^1] != count.Seconds) shown.Add(count.Seconds);
        }
        Assert.Equal([5, 4, 3, 2, 1], shown);
        Assert.True(f.Manager.lost);
        f.T.Seconds(15); // the defeat's interstitial plays first, holding the scene behind it
        Assert.True(f.Find("HUD/Lose").ActiveSelf);
    }

    // With no video to play, or one that fails or is skipped, the reload button cannot leave the player under a
    // panel that keeps every other button and key away: the count goes on to the lose panel and its buttons.
    [Theory]
    [InlineData(AdMode.Never)]
    [InlineData(AdMode.Fail)]
    public void A_reload_video_that_cannot_pay_leaves_the_count_running_to_the_lose_panel(AdMode ads)
    {
        using var f = new RangeFixture([3], losing: true, ads: ads);
        f.T.Seconds(1.5);
        f.Gun.Magazine = 0;
        f.Gun.Reserve = 0;
        f.T.Seconds(2.5);
        var panel = f.Find("HUD/Reload");
        var count = panel.GetComponent<countdownreload>()!;
        Assert.True(panel.ActiveSelf);
        int shown = count.Seconds;
        f.Host.RunGuarded(new OperationBinding(count, "reloadd"));
        Assert.Equal(1, f.Prefs.ReadInt("getbullets"));
        f.T.Seconds(12);
        Assert.True(count.Seconds < shown);
        Assert.True(f.Manager.lost);
        Assert.True(f.Find("HUD/Lose").ActiveSelf);
        Assert.Equal(0, f.Gun.Reserve);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Losing_the_count_or_dying_shows_the_display_interstitial_and_the_lose_panel_follows_it(bool die)
    {
        using var f = new RangeFixture([3], losing: true, ads: AdMode.Ready);
        f.T.Seconds(1);
        if (die) ShootingRange.Platform.Kit.FpsPlayer.Instance!.ApplyDamage(150);
        else
        {
            f.Gun.Magazine = 0;
            f.Gun.Reserve = 0;
            f.T.Seconds(5.5);
        }
        f.T.Frames(2);
        Assert.True(f.Manager.lost);
        Assert.Equal(FullScreenKind.Interstitial, f.Host.Ads.FullScreen?.Kind);
        Assert.Contains("fgkohljkhjkh   Showinggggggggg inyttterrr", f.T.Log);
        var lose = f.Find("HUD/Lose");
        f.T.Seconds(4);
        Assert.False(lose.ActiveSelf); // game time stands still behind the advert
        f.T.Seconds(3.5);             // it closes itself after 5 s; 2 s of game time later the lose panel
        Assert.Null(f.Host.Ads.FullScreen);
        Assert.True(lose.ActiveSelf);
        Assert.Equal(0, f.Host.Time.TimeScale);
        Assert.Contains("HandleAdClosed event received", f.T.Log);
    }
}
