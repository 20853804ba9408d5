/*
 * Drives the simulated advert services of a TestHost through loading, showing and closing, and
 * checks what the game would hear. Each test picks an AdMode, attaches handlers or a Listener
 * before it loads, then moves the frame clock with Seconds or Frames, since outcomes arrive while
 * frames run. Tests that pass watchAds: false play the viewer themselves, through Close or a
 * simulated click on the close button. The last test needs no host: it checks banner layout as
 * plain arithmetic.
 */
using System.Numerics;
using ShootingRange.Platform.Ads;
using ShootingRange.Platform.Hosting;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Ads;

/// <summary>The simulated ad services on a bare host: latency by mode, the viewer's close rules and the suspended scene.</summary>
public class AdServiceTests
{
    /// <summary>
    /// Turns each callback into one line of text in arrival order, so a test can compare a whole
    /// sequence at once. The error text is dropped: only "error" is kept.
    /// </summary>
    private sealed class Listener : IVideoAdListener
    {
        public readonly List<string> Heard = new();
        public void OnVideoReady(string placementId) => Heard.Add("ready " + placementId);
        public void OnVideoError(string message) => Heard.Add("error");
        public void OnVideoStart(string placementId) => Heard.Add("start " + placementId);
        public void OnVideoFinish(string placementId, ShowResult result) => Heard.Add($"finish {placementId} {result}");
    }

    /// <summary>
    /// Counts its own updates, so a count that stands still while frames run shows that the scene
    /// is suspended.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Updates;
        protected override void OnUpdate() => Updates++;
    }

    /// <summary>
    /// In the Never row, -1 means there is no time to check and the null outcome means that neither
    /// handler may run.
    /// </summary>
    [Theory]
    [InlineData(AdMode.Ready, 1.0, "loaded")]
    [InlineData(AdMode.Slow, 15.0, "loaded")]
    [InlineData(AdMode.Fail, 1.0, "failed: no fill: the network has no advert for this unit")]
    [InlineData(AdMode.Never, -1, null)]
    public void A_load_ends_after_the_modes_latency_on_the_frame_clock(AdMode mode, double seconds, string? outcome)
    {
        using var t = new TestHost(ads: mode);
        var ads = t.Host.Ads;
        var ad = ads.Display.CreateInterstitial("unit");
        var banner = ads.Display.CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        string? heard = null;
        double at = -1;
        // Both handlers write the same pair, so the test sees which outcome came last and when, on
        // the services' own clock.
        ad.OnAdLoaded += (_, _) => (heard, at) = ("loaded", ads.Now);
        ad.OnAdFailedToLoad += (_, e) => (heard, at) = ("failed: " + e.Message, ads.Now);
        ad.LoadAd(AdRequest.Default);
        banner.LoadAd(AdRequest.Default);
        var video = new Listener();
        ads.Video.AddListener(video);
        ads.Video.Initialize("game", testMode: false);

        // Twenty seconds outlasts the longest latency in the table, 15 s, so whatever is still
        // silent afterwards counts as never ending.
        t.Seconds(20, dt: 0.05);

        Assert.Equal(outcome, heard);
        // A load can only end on a frame, so it may come up to one 0.05 s step late. A 1 s latency
        // must land between 1.0 and 1.051, the last 0.001 being slack for rounding.
        if (seconds >= 0) Assert.InRange(at, seconds, seconds + 0.051);
        Assert.Equal(outcome == "loaded", ad.IsLoaded());
        // The banner gets no show call: a successful load alone must put it on screen.
        Assert.Equal(outcome == "loaded", ((BannerAd)banner).OnScreen);
        // Videos load in the fail mode too: it is their showing that fails.
        Assert.Equal(mode != AdMode.Never, ads.Video.IsReady() && ads.Video.IsReady("Rewarded_Android"));
        // Two ready events are expected in this order in the Slow and Fail modes as well as in
        // Ready.
        Assert.Equal(mode == AdMode.Never ? [] : ["ready Interstitial_Android", "ready Rewarded_Android"], video.Heard);
        Assert.False(ads.Video.IsReady("No_Such_Placement"));
    }

    /// <summary>
    /// Each row closes at the first time and, where a later result is given, again at the second.
    /// The interstitial refuses at 4.9 s and yields as Skipped at 5.1 s, while the rewarded video
    /// may be left at 0.5 s. Closing after the video has played out gives Finished.
    /// </summary>
    [Theory]
    [InlineData("Interstitial_Android", 4.9, null, 5.1, "finish Interstitial_Android Skipped")]
    [InlineData("Rewarded_Android", 0.5, "finish Rewarded_Android Skipped", 0, null)]
    [InlineData("Rewarded_Android", 10.1, "finish Rewarded_Android Finished", 0, null)]
    [InlineData("Interstitial_Android", 12.1, "finish Interstitial_Android Finished", 0, null)]
    public void A_watched_video_closes_only_when_the_viewer_may_close_it(string placement, double first, string? after, double second, string? later)
    {
        using var t = new TestHost(ads: AdMode.Ready, watchAds: false);
        var ads = t.Host.Ads;
        var heard = new Listener();
        ads.Video.AddListener(heard);
        ads.Video.Initialize("game", testMode: true);
        t.Seconds(1.1);
        ads.Video.Show(placement);
        // Kept in a variable because FullScreen becomes null once the advert has gone, and the
        // same object is compared and closed again below.
        var shown = ads.FullScreen!;
        t.Seconds(first);
        Assert.Equal(shown.Watched, shown.EndCard); // played to its end, it waits on its end card for the viewer
        shown.Close();
        // The listener is read only after a further frame, so a finish delivered during that frame
        // is counted.
        t.Frames(1);
        Assert.Equal(after, heard.Heard.LastOrDefault(h => h.StartsWith("finish")));
        // Rows without a later result have already finished, so there is nothing left to close.
        if (later is null) return;
        Assert.Same(shown, ads.FullScreen);
        // Only the difference is run, 5.1 - 4.9 = 0.2 s, as the video has already been up for the
        // first stretch.
        t.Seconds(second - first);
        shown.Close();
        t.Frames(1);
        Assert.Equal(later, heard.Heard.Last());
        Assert.Null(ads.FullScreen);
        // The full list proves that the refused close left no event behind and that finish came
        // exactly once.
        Assert.Equal(["ready Interstitial_Android", "ready Rewarded_Android", "start " + placement, later], heard.Heard);
    }

    [Fact]
    public void The_display_interstitial_closes_from_its_button_after_three_seconds_and_suspends_the_scene_meanwhile()
    {
        using var t = new TestHost(ads: AdMode.Ready, watchAds: false);
        var host = t.Host;
        var counter = host.CreateObject("Counter").AddComponent<Counter>();
        var ad = host.Ads.Display.CreateInterstitial("unit");
        int closed = 0;
        ad.OnAdClosed += (_, _) => closed++;
        ad.LoadAd(AdRequest.Default);
        t.Seconds(1.1);
        // Locked on purpose, so that finding it unlocked later shows the advert released it.
        host.Input.CursorLocked = true;
        ad.Show();
        // One frame runs before the baselines are taken, so the counter and clocks are read with
        // the advert already up.
        t.Frames(1);
        int updates = counter.Updates;
        long frame = host.Time.Frame;
        double gameTime = host.Time.GameTime;

        Click(t, AdLayout.CloseButton(host.Input.ScreenSize).Center); // too early
        t.Seconds(3);
        // Three seconds have now passed, yet the early click must not take effect late: only a new
        // click may close the advert.
        Assert.True(host.Ads.FullScreen is { Kind: FullScreenKind.Interstitial });
        // The loop's frames and real time go on (a script can click the close button); the scene's do not.
        Assert.Equal((updates, gameTime), (counter.Updates, host.Time.GameTime));
        // The 3 s wait must have run more than 150 loop frames, so the frozen counter above is not
        // just a stalled loop.
        Assert.True(host.Time.Frame > frame + 150);
        Assert.True(host.Audio.Paused);
        // Checks that 20 short frames with the advert up give a steady allocation figure of zero.
        Assert.Equal(0, Allocations.Steady(() => host.RunFrame(0.001), frames: 20));
        Assert.False(host.Input.CursorLocked); // the pointer must reach the button

        host.Ui.QueuePress("Counter", ["Counter"]); // a scripted press cannot reach what lies behind
        t.Frames(1);
        Assert.Contains("input script: press \"Counter\" did nothing: a full-screen advert covers the screen", t.Log);
        Click(t, new Vector2(10, 10)); // not on the button
        Assert.NotNull(host.Ads.FullScreen);
        Click(t, AdLayout.CloseButton(host.Input.ScreenSize).Center);
        Assert.Null(host.Ads.FullScreen);
        Assert.Equal(1, closed);
        // The scene gets a few frames after the close to resume before audio and updates are
        // checked.
        t.Frames(3);
        Assert.False(host.Audio.Paused);
        Assert.True(counter.Updates > updates);
        Assert.False(ad.IsLoaded()); // shown once; a new one must be loaded
    }

    /// <summary>
    /// Presses in one frame and releases in the next, so a click moves the host on by two frames of
    /// TestHost.Dt and callers need no extra frame to see its effect.
    /// </summary>
    private static void Click(TestHost t, Vector2 at)
    {
        var input = t.Host.Input;
        input.BeginFrame();
        input.SetPointer(at, true);
        t.Host.RunFrame(TestHost.Dt);
        input.BeginFrame();
        input.SetPointer(at, false);
        t.Host.RunFrame(TestHost.Dt);
        input.BeginFrame();
    }

    [Fact]
    public void A_fault_in_a_game_handler_is_logged_and_the_services_go_on()
    {
        using var t = new TestHost(ads: AdMode.Ready);
        var ads = t.Host.Ads;
        var ad = ads.Display.CreateRewardedAd("unit");
        int loaded = 0;
        // The throwing handler is subscribed first. A plain multicast call would stop there, so
        // loaded reaching 1 shows that later handlers still run.
        ad.OnAdLoaded += (_, _) => throw new InvalidOperationException("broken handler");
        ad.OnAdLoaded += (_, _) => loaded++;
        ad.LoadAd(AdRequest.Default);
        t.Seconds(1.1);
        Assert.Equal(1, loaded);
        Assert.Contains(t.Log, l => l.StartsWith("fault: ads.") && l.EndsWith("broken handler"));
        // Showing the same advert proves that the fault did not spoil its loaded state.
        ad.Show();
        t.Seconds(10.1);
        Assert.Null(ads.FullScreen); // unattended, it played its length and closed itself
    }

    [Fact]
    public void A_second_full_screen_advert_fails_to_show_while_one_is_up()
    {
        using var t = new TestHost(ads: AdMode.Ready, watchAds: false);
        var ads = t.Host.Ads;
        var first = ads.Display.CreateInterstitial("unit");
        var second = ads.Display.CreateInterstitial("unit");
        string? failed = null;
        second.OnAdFailedToShow += (_, e) => failed = e.Message;
        first.LoadAd(AdRequest.Default);
        second.LoadAd(AdRequest.Default);
        t.Seconds(1.1);
        // Both calls are made before any frame runs, so the first must claim the screen at once
        // for the second to be refused.
        first.Show();
        second.Show();
        t.Frames(1);
        Assert.Equal("another advert is on screen", failed);
        // A refused show does not use the advert up, unlike a completed one, so it can be shown
        // later.
        Assert.True(second.IsLoaded());
    }

    [Fact]
    public void Banners_sit_at_their_slot_scaled_with_the_canvas()
    {
        var screen = new Vector2(1920, 1080);
        // Both boxes fit a scale of 1.5 on this screen: 320x50 becomes 480x75, centred at (1920 -
        // 480) / 2 = 720. The bottom slot starts at 1080 - 375 = 705, as y grows downwards from
        // the top.
        Assert.Equal(new ShootingRange.Platform.UI.UiBox(new Vector2(720, 0), new Vector2(480, 75)), AdLayout.Banner(AdSize.Banner, AdPosition.Top, screen));
        Assert.Equal(new ShootingRange.Platform.UI.UiBox(new Vector2(0, 705), new Vector2(450, 375)), AdLayout.Banner(AdSize.MediumRectangle, AdPosition.BottomLeft, screen));
    }
}
