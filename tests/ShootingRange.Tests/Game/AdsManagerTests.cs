/*
 * Drives the AdsManager of a range scene and checks which adverts appear, which events it logs and
 * what a finished video pays. The preferences "cashforgun" and "getbullets" act as debts: a test
 * sets them to 1, runs a video and then reads the cash, the gun's reserve and the log. Range gives
 * the services time to load, and Play takes one placement from request to finish. Host faults are
 * caught and logged, so tests look for "fault:" lines instead of exceptions.
 */
using ShootingRange.Game.Ads;
using ShootingRange.Platform.Ads;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>The ad coordinator in a range, served by the simulated services (headless: adverts watch themselves).</summary>
[Collection(nameof(GameCollection))]
public class AdsManagerTests
{
    private const string Interstitial = "Interstitial_Android";
    private const string Rewarded = "Rewarded_Android";

    /// <summary>
    /// Looked up on each use, since the instance is static and exists only once a scene has started
    /// it. Static state is also a reason to keep these classes in one collection, whose tests xUnit
    /// does not run in parallel.
    /// </summary>
    private static AdsManager Ads => AdsManager.Instance!;

    /// <summary>A range whose services have had time to load everything.</summary>
    private static RangeFixture Range(AdMode mode = AdMode.Ready, string? dataDir = null, Action<ShootingRange.Platform.Storage.PrefStore>? before = null)
    {
        // Passing the same dataDir to two fixtures, one after the other, lets the second read what
        // the first stored.
        var f = new RangeFixture([3], before: before, ads: mode, dataDir: dataDir);
        // The fixture alone ends with the interstitial still loading, as the ShowInter test relies
        // on, so a further second is needed before adverts can be shown.
        f.T.Seconds(1);
        return f;
    }

    /// <summary>
    /// Fails at once if the advert did not open. The 13 seconds outlast either placement, and as
    /// nobody closes it early it counts as finished, not skipped.
    /// </summary>
    private static void Play(RangeFixture f, string placement)
    {
        if (placement == Interstitial) Ads.ShowInterstitialAd();
        else Ads.ShowRewardedVideo();
        Assert.Equal(placement, f.Host.Ads.FullScreen?.PlacementId);
        f.T.Seconds(13);
        Assert.Null(f.Host.Ads.FullScreen);
    }

    /// <summary>
    /// The reserve is set to 20, not topped up: 35 falls to 20 and 3 rises to 20. Values such as 2
    /// and -1 pay nothing, so the test in the code is for exactly 1. Both placements appear with
    /// the same first row because payment depends on the flags, not on which video ran.
    /// </summary>
    [Theory]
    [InlineData(Interstitial, 1, 1, 35, 1500, 20)]
    [InlineData(Rewarded, 1, 1, 35, 1500, 20)]
    [InlineData(Rewarded, 0, 1, 3, 0, 20)]
    [InlineData(Interstitial, 1, 0, 7, 1500, 7)]
    [InlineData(Rewarded, 2, 2, 7, 0, 7)]
    [InlineData(Rewarded, -1, 0, 7, 0, 7)]
    public void A_finished_video_of_either_placement_pays_every_flag_that_is_exactly_1_cash_first(
        string placement, int cashFlag, int bulletsFlag, int reserve, int cashPaid, int reserveAfter)
    {
        // Starting from 250 shows that the cash is added to the balance: 250 + 1500 = 1750.
        using var f = Range(before: p => p.WriteInt("TotalCash", 250));
        f.Prefs.WriteInt("cashforgun", cashFlag);
        f.Prefs.WriteInt("getbullets", bulletsFlag);
        f.Gun.Reserve = reserve;
        var panel = f.Find("HUD/Reload");
        // Switched on by hand, so that its going off can only come from paying the bullets.
        panel.SetActive(true);
        // Remembers where the log stands, so lines from the start-up are left out of the
        // comparison below.
        int from = f.T.Log.Count;

        Play(f, placement);

        Assert.Equal(250 + cashPaid, f.Prefs.ReadInt("TotalCash"));
        Assert.Equal(reserveAfter, f.Gun.Reserve);
        Assert.Equal(bulletsFlag != 1, panel.ActiveSelf);
        // A flag is cleared only when it was paid; any other value stays as it was.
        Assert.Equal(cashFlag == 1 ? 0 : cashFlag, f.Prefs.ReadInt("cashforgun"));
        Assert.Equal(bulletsFlag == 1 ? 0 : bulletsFlag, f.Prefs.ReadInt("getbullets"));
        // The first line is logged even when nothing is owed. The order of the others proves that
        // cash is handled before bullets.
        var expected = new List<string> { "inside adsmge" };
        if (cashFlag == 1) expected.Add("inside adsmge1");
        if (bulletsFlag == 1) expected.AddRange(["inside adsmge2", "Give ammo"]);
        Assert.Equal(expected, f.T.Log.Skip(from).Where(l => l.StartsWith("inside adsmge") || l == "Give ammo"));
    }

    [Fact]
    public void A_skipped_video_keeps_both_flags_across_a_restart_and_the_next_finished_video_pays_them()
    {
        using var dir = new TempDir();
        // The inner block disposes the first host before the second opens the same folder, so the
        // flags must come back from disk and not from memory.
        using (var f = Range(dataDir: dir.Path))
        {
            f.Prefs.WriteInt("cashforgun", 1);
            f.Prefs.WriteInt("getbullets", 1);
            f.Gun.Reserve = 0;
            Ads.ShowRewardedVideo();
            f.T.Seconds(2);
            Assert.True(f.Host.Ads.FullScreen!.Close()); // closed early: skipped
            f.T.Frames(2);
            Assert.Equal((1, 1, 0), (f.Prefs.ReadInt("cashforgun"), f.Prefs.ReadInt("getbullets"), f.Prefs.ReadInt("TotalCash")));
            Assert.Equal(0, f.Gun.Reserve);
            // A skip takes neither path: the payment code is not entered and no error is reported,
            // which leaves the debt standing for a later video.
            Assert.DoesNotContain("inside adsmge", f.T.Log);
            Assert.DoesNotContain("The ad did not finish due to an error.", f.T.Log);
        }
        using (var again = Range(dataDir: dir.Path))
        {
            Assert.Equal((1, 1), (again.Prefs.ReadInt("cashforgun"), again.Prefs.ReadInt("getbullets")));
            // The debt was made before a rewarded video but is settled by an interstitial, since
            // either placement pays.
            Play(again, Interstitial);
            Assert.Equal((0, 0, 1500), (again.Prefs.ReadInt("cashforgun"), again.Prefs.ReadInt("getbullets"), again.Prefs.ReadInt("TotalCash")));
            Assert.Equal(20, again.Gun.Reserve);
        }
    }

    [Fact]
    public void The_cash_button_and_the_reload_flag_pressed_twice_before_one_video_pay_once()
    {
        using var f = Range();
        var button = f.Host.CreateObject("Cash button").AddComponent<asdzxc>();
        // Each round writes 1 over the last value. The flag is not a counter, so two presses still
        // owe 1500 and not 3000.
        for (int i = 0; i < 2; i++)
        {
            button.callfio();
            f.Prefs.WriteInt("getbullets", 1);
        }
        Assert.Equal(1, f.Prefs.ReadInt("cashforgun"));
        Play(f, Rewarded);
        // The second video finds both flags back at 0 and must add nothing.
        Play(f, Rewarded);
        Assert.Equal(1500, f.Prefs.ReadInt("TotalCash"));
        Assert.Equal(1, f.T.Log.Count(l => l == "Give ammo"));
    }

    [Fact]
    public void A_second_coordinator_in_a_later_scene_listens_too_and_each_flag_is_paid_once()
    {
        using var f = Range();
        var first = Ads;
        f.Host.LoadSceneNow("range");
        f.T.Seconds(1.5);
        // The first coordinator outlives its scene and stays the instance, while the freshly
        // loaded scene brings another, which makes two roots with an AdsManager.
        Assert.Same(first, AdsManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Equal(2, CountCoordinators(f.Host));
        f.Prefs.WriteInt("cashforgun", 1);
        f.Prefs.WriteInt("getbullets", 1);
        int from = f.T.Log.Count;
        Play(f, Rewarded);
        var lines = f.T.Log.Skip(from).ToList();
        // Both coordinators hear the same finish, hence two "inside adsmge" lines. Whichever runs
        // first clears the flags, so the other finds 0 and the payment lines appear once.
        Assert.Equal(2, lines.Count(l => l == "inside adsmge"));
        Assert.Equal(1, lines.Count(l => l == "inside adsmge1"));
        Assert.Equal(1, lines.Count(l => l == "Give ammo"));
        Assert.Equal(1500, f.Prefs.ReadInt("TotalCash"));

        // The next load destroys the second coordinator, which stops listening; the third starts up.
        f.Host.LoadSceneNow("range");
        f.T.Seconds(1.5);
        from = f.T.Log.Count;
        Play(f, Interstitial);
        // Again two: the surviving first and the new third. A destroyed second that still listened
        // would make it three.
        Assert.Equal(2, f.T.Log.Skip(from).Count(l => l == "inside adsmge"));
        Assert.DoesNotContain(f.T.Log, l => l.StartsWith("fault:"));
    }

    [Fact]
    public void A_coordinator_gone_with_its_scene_before_its_adverts_load_still_logs_their_events_and_nothing_faults()
    {
        using var f = Range();
        f.Host.LoadSceneNow("range");
        f.T.Frames(2); // the second coordinator has started and asked for its adverts
        f.Host.LoadSceneNow("range");
        f.T.Seconds(1.5);
        Assert.DoesNotContain(f.T.Log, l => l.StartsWith("fault:"));
        // One line for each of the three coordinators. The second is destroyed while its request
        // is still under way, and its event must still arrive and be logged without touching dead
        // objects in a way that faults.
        Assert.Equal(3, f.T.Log.Count(l => l == "HandleRewardedAdLoaded event received"));
    }

    /// <summary>
    /// Looks at root objects only, so a coordinator placed under a parent would not be counted. The
    /// pattern also rejects null, which covers roots without the component.
    /// </summary>
    private static int CountCoordinators(Host host)
    {
        int n = 0;
        foreach (var root in host.Roots) if (root.GetComponent<AdsManager>() is { IsDestroyed: false }) n++;
        return n;
    }

    [Fact]
    public void Paying_bullets_with_no_level_live_clears_the_flag_and_stops_with_a_fault()
    {
        using var f = Range();
        f.Prefs.WriteInt("getbullets", 1);
        // With the player gone there is no gun to fill when the video ends.
        f.Host.Destroy(f.Find("Player"));
        f.T.Frames(1);
        Play(f, Rewarded);
        // The flag is cleared before the ammunition is given. The fault in between therefore uses
        // up the debt: "inside adsmge2" is logged, "Give ammo" is not, and a later video would not
        // try again.
        Assert.Equal(0, f.Prefs.ReadInt("getbullets"));
        Assert.Contains("inside adsmge2", f.T.Log);
        Assert.DoesNotContain("Give ammo", f.T.Log);
        Assert.Contains(f.T.Log, l => l.StartsWith("fault: AdsManager.OnVideoFinish on AdsManager"));
    }

    [Fact]
    public void The_display_rewarded_ad_logs_its_events_pays_nothing_and_never_loads_again_once_shown()
    {
        using var f = Range();
        f.Prefs.WriteInt("cashforgun", 1);
        Assert.Contains("HandleRewardedAdLoaded event received", f.T.Log);
        // This advert has its own event handlers and does not go through the payment code, so its
        // "10 coins" are only logged. The cash flag set above stays 1 and TotalCash stays 0.
        Ads.Showkelvorewarded();
        Assert.Equal(FullScreenKind.Rewarded, f.Host.Ads.FullScreen?.Kind);
        f.T.Seconds(11);
        var order = new[] { "HandleRewardedAdOpening event received", "HandleRewardedAdRewarded event received for 10 coins", "HandleRewardedAdClosed event received" };
        Assert.Equal(order, f.T.Log.Where(l => l.StartsWith("HandleRewardedAd") && !l.Contains("Loaded")));
        Assert.Equal((1, 0), (f.Prefs.ReadInt("cashforgun"), f.Prefs.ReadInt("TotalCash")));

        // Closing this advert asks for no replacement. After 20 more seconds there is still just
        // the one load line, and another show request opens nothing.
        f.T.Seconds(20);
        Ads.Showkelvorewarded();
        Assert.Null(f.Host.Ads.FullScreen);
        Assert.Equal(1, f.T.Log.Count(l => l == "HandleRewardedAdLoaded event received"));
    }

    [Fact]
    public void ShowInter_does_nothing_while_loading_and_every_close_requests_the_next_interstitial()
    {
        using var f = new RangeFixture([3], ads: AdMode.Ready); // half a second in: the interstitial is still loading
        int from = f.T.Log.Count;
        Ads.ShowInter();
        f.T.Frames(1);
        Assert.Null(f.Host.Ads.FullScreen);
        // Asking too early must be silent: apart from the services' own "ads:" lines, nothing may
        // be logged.
        Assert.DoesNotContain(f.T.Log.Skip(from), l => !l.StartsWith("ads:"));

        f.T.Seconds(1);
        Ads.ShowInter();
        Assert.Contains("fgkohljkhjkh   Showinggggggggg inyttterrr", f.T.Log);
        Assert.Equal(FullScreenKind.Interstitial, f.Host.Ads.FullScreen?.Kind);
        // Long enough for the interstitial to end by itself. Its close event starts the next load,
        // which is not ready at once but is after a further 1.1 seconds.
        f.T.Seconds(5.5);
        Assert.Contains("HandleAdClosed event received", f.T.Log);
        Ads.ShowInter();
        Assert.Null(f.Host.Ads.FullScreen); // the next one is loading
        f.T.Seconds(1.1);
        Ads.ShowInter();
        Assert.NotNull(f.Host.Ads.FullScreen);
    }

    [Fact]
    public void Banner_slots_build_a_fresh_view_on_every_show_and_a_hide_destroys_only_the_newest()
    {
        using var f = Range();
        var banners = f.Host.Ads.Banners;
        Ads.hidebannder3(); // a slot that never held a view: nothing happens
        Ads.showbanner();
        // Showing again without hiding adds a second view, and the slot's handle moves on to it.
        // The older view stays on screen with nothing referring to it from the slot.
        Ads.showbanner();
        f.T.Seconds(1.1);
        Assert.Equal(2, banners.Count(b => b.OnScreen && b.Position == AdPosition.Top && b.Size == AdSize.Banner));
        Ads.hidebannder();
        Ads.hidebannder(); // the handle still holds the destroyed view
        Assert.Single(banners, b => b.OnScreen);

        Ads.showbanner2();
        Ads.showbanner3();
        f.T.Seconds(1.1);
        Assert.Equal(2, banners.Count(b => b.OnScreen && b.Position == AdPosition.BottomLeft && b.Size == AdSize.MediumRectangle));
        Ads.hidebannder2();
        // One older top banner is left from above, plus two rectangles, minus the one just hidden,
        // makes 2.
        Assert.Equal(2, banners.Count(b => b.OnScreen));
        // One line for each show: two on the first slot and one on each of the others. Hiding does
        // not log it.
        Assert.Equal(4, f.T.Log.Count(l => l == "sghowinggg"));
        Assert.DoesNotContain(f.T.Log, l => l.StartsWith("fault:"));
    }

    [Theory]
    [InlineData(AdMode.Never)]
    [InlineData(AdMode.Fail)]
    public void With_nothing_to_show_every_request_returns_at_once_and_nothing_is_paid(AdMode mode)
    {
        using var f = Range(mode);
        f.T.Seconds(1);
        f.Prefs.WriteInt("cashforgun", 1);
        f.Prefs.WriteInt("getbullets", 1);
        f.Gun.Reserve = 0;
        int from = f.T.Log.Count;
        // A full-screen advert suspends the range, so game time would fall behind the two seconds
        // run below if any request had opened one.
        double gameTime = f.Host.Time.GameTime;
        Ads.ShowInterstitialAd();
        Ads.ShowRewardedVideo();
        Ads.ShowInter();
        Ads.Showkelvorewarded();
        Ads.showbanner();
        Ads.showbanner2();
        f.T.Seconds(2);
        Assert.InRange(f.Host.Time.GameTime - gameTime, 1.99, 2.01); // nothing suspended the range
        Assert.DoesNotContain(f.Host.Ads.Banners, b => b.OnScreen);
        Assert.Equal((1, 1, 0, 0), (f.Prefs.ReadInt("cashforgun"), f.Prefs.ReadInt("getbullets"), f.Prefs.ReadInt("TotalCash"), f.Gun.Reserve));
        // Drops the services' lines, the banner show lines and the empty-gun lines, which leaves
        // only what the coordinator says about the videos.
        var lines = f.T.Log.Skip(from).Where(l => !l.StartsWith("ads:") && l != "sghowinggg" && !l.StartsWith("hjfg")).ToList();
        // The modes fail at different points. With Never the coordinator refuses before showing
        // anything, one message per placement. With Fail both videos start and report the same
        // error, hence Distinct.
        if (mode == AdMode.Never)
            Assert.Equal(["Interstitial ad not ready at the moment! Please try again later!", "Rewarded video is not ready at the moment! Please try again later!"], lines);
        else
        {
            // Videos are ready but end with an error; display adverts never loaded.
            Assert.Equal(["The ad did not finish due to an error."], lines.Distinct());
            Assert.Contains(f.T.Log, l => l.StartsWith("HandleRewardedAdFailedToLoad event received with message: no fill"));
        }
    }
}
