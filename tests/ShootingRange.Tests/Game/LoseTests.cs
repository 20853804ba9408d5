/*
 * Drives a level to defeat through an empty gun, the player's death or repeated hits, and checks
 * when the lose panel comes up and what happens to the time scale. Most tests build a
 * RangeFixture, step it by frames or seconds, then read the HUD, the log, the sound counts and the
 * advert requests. Asking for lose and showing the panel are separate moments here: the manager
 * counts as lost at once, and the panel follows two game seconds later and stops time. The last
 * class loads the real city scene instead and restarts the level from the panel's own button.
 */
using System.Numerics;
using ShootingRange.Game.Ads;
using ShootingRange.Game.Play;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.UI;

namespace ShootingRange.Tests.Game;

/// <summary>
/// The tests read static instances such as FpsPlayer.Instance and AdsManager.Instance. xUnit runs
/// the classes of one collection one after another, so they don't replace each other's instances.
/// </summary>
[Collection(nameof(GameCollection))]
public class LoseTests
{
    /// <summary>An empty gun: the reload panel comes up and its countdown starts.</summary>
    private static RangeFixture EmptyGun(ShootingRange.Platform.Ads.AdMode ads = ShootingRange.Platform.Ads.AdMode.Never)
    {
        var f = new RangeFixture([2], losing: true, ads: ads);
        f.Gun.Magazine = 0;
        f.Gun.Reserve = 0;
        // The panel answers to the empty gun only once frames have run. Asserting it here makes a
        // broken setup fail before any countdown is measured.
        f.T.Frames(2);
        Assert.True(f.Find("HUD/Reload").ActiveSelf);
        return f;
    }

    private static string Count(RangeFixture f) => f.Find("HUD/Count").GetComponent<Label>()!.Text;

    /// <summary>
    /// Counts exact matches over the whole request list, so a repeated request shows up as 2.
    /// </summary>
    private static int Requests(string name) => AdsManager.Instance!.Requests.Count(r => r == name);

    private static bool Lost(RangeFixture f) => f.Find("HUD/Lose").ActiveSelf;

    [Fact]
    public void The_count_runs_in_real_seconds_while_paused_and_the_lose_panel_waits_for_game_time()
    {
        using var f = EmptyGun();
        f.Host.Audio.Captions.Enabled = true;
        f.Host.Time.TimeScale = 0;
        var shown = new List<string>();
        var captions = new List<string>();
        // Long enough for the count to go from 5 past 1 and ask for lose, although the time scale
        // is 0 throughout.
        for (int i = 0; i < 260; i++)
        {
            f.T.Frames(1);
            // Keeps a number only when it differs from the last one, so the list is the order of
            // changes. The empty check comes first because shown[^1] would throw on an empty list.
            if (shown.Count == 0 || shown[^1] != Count(f)) shown.Add(Count(f));
            var live = f.Host.Audio.Captions;
            // A caption can stay live over several frames, so each text is kept once. The prefix
            // leaves out captions of other sounds.
            for (int c = 0; c < live.Count; c++)
                if (live[c].Text.StartsWith("[reload", StringComparison.Ordinal) && !captions.Contains(live[c].Text)) captions.Add(live[c].Text);
        }
        Assert.Equal(["5", "4", "3", "2", "1"], shown);
        // The silent count has a caption for each number, for players who read them.
        Assert.Equal(["[reload countdown: 4]", "[reload countdown: 3]", "[reload countdown: 2]", "[reload countdown: 1]"], captions);
        Assert.True(f.Manager.lost);
        // The sound and the advert come with the request for lose, while the panel is still
        // waiting.
        Assert.Equal(1, f.Audio.Count("defeat"));
        Assert.Equal(1, Requests("ShowInter"));
        // The lose call counts game time: held while paused, due two game seconds after the scale is back.
        f.T.Seconds(10);
        Assert.False(Lost(f));
        f.Host.Time.TimeScale = 1;
        // 1.9 and then 0.2 more put the checks on either side of the two-second mark.
        f.T.Seconds(1.9);
        Assert.False(Lost(f));
        f.T.Seconds(0.2);
        Assert.True(Lost(f));
        Assert.Equal(0, f.Host.Time.TimeScale);
        Assert.False(f.Host.Input.CursorLocked); // the mouse is free for the panel's buttons
    }

    [Fact]
    public void The_reload_button_stops_the_count_for_its_video_and_a_skipped_video_lets_it_go_on_from_the_number_shown()
    {
        using var f = EmptyGun(ShootingRange.Platform.Ads.AdMode.Ready);
        var reload = countdownreload.instance!;
        // The count shows 5 at the start, 4 after one second and 3 after two; the extra 0.1 keeps
        // clear of the change.
        f.T.Seconds(2.1);
        Assert.Equal("3", Count(f));
        // Stopped by hand, so that the next check proves reloadd itself starts time again.
        f.Host.Time.TimeScale = 0;
        reload.reloadd();
        Assert.Equal(1, f.Host.Time.TimeScale);
        Assert.Equal(1, Requests("ShowRewardedVideo"));
        Assert.Contains("Reloadbtn", f.T.Log);
        Assert.Equal(1, f.Prefs.ReadInt("getbullets"));
        Assert.Equal("Rewarded_Android", f.Host.Ads.FullScreen?.PlacementId);
        // Eight seconds would use up the three that are left if the count ran behind the video.
        f.T.Seconds(8);
        Assert.Equal("3", Count(f));
        Assert.False(f.Manager.lost);
        Assert.True(f.Find("HUD/Reload").ActiveSelf); // only a finished video closes it
        Assert.True(f.Host.Ads.FullScreen!.Close()); // skipped: nothing paid
        // This step and the next two make 3.1 seconds, just over what was left at the number 3.
        f.T.Seconds(1.1);
        Assert.Equal("2", Count(f));
        f.T.Seconds(1);
        Assert.Equal("1", Count(f));
        f.T.Seconds(1);
        Assert.True(f.Manager.lost);
        Assert.Equal(0, f.Gun.Reserve);
        reload.timeset();
        Assert.Equal(1, f.Host.Time.TimeScale);
    }

    [Fact]
    public void Dying_during_the_count_asks_for_lose_twice_and_the_first_call_pauses()
    {
        using var f = EmptyGun();
        // Three of the count's five seconds are gone, so it ends two seconds from now, about when
        // the lose from the death falls due.
        f.T.Seconds(3);
        // More than the full health of 100, so one hit kills.
        FpsPlayer.Instance!.ApplyDamage(150);
        Assert.Contains("PlayerDied222222", f.T.Log);
        Assert.True(f.Manager.lost);
        Assert.Equal((1, 1), (f.Audio.Count("defeat"), Requests("ShowInter")));
        // Dead, the reload button offers nothing: a video would pay a lost level.
        f.Find("HUD/Reload").GetComponent<countdownreload>()!.reloadd();
        Assert.Equal(0, f.Prefs.ReadInt("getbullets"));
        f.T.Seconds(2.1); // the death's lose is due, the count has just run out and asked for its own
        Assert.True(Lost(f));
        Assert.False(f.Find("HUD/Reload").ActiveSelf); // the lose panel alone
        Assert.Equal(0, f.Host.Time.TimeScale);
        // The second request isn't merged with the first: it plays the sound and asks for the
        // advert again.
        Assert.Equal((2, 2), (f.Audio.Count("defeat"), Requests("ShowInter")));
        Assert.Equal(1, f.Host.PendingDelayedCalls); // the count's lose, held by the pause
        f.Host.Time.TimeScale = 1;
        f.T.Seconds(2.1);
        Assert.Equal(0, f.Host.PendingDelayedCalls);
        // With time running, the held call comes due and stops the game a second time.
        Assert.Equal(0, f.Host.Time.TimeScale);
    }

    [Theory]
    [InlineData("Thorns", "hitting", 80)]
    [InlineData("grenadeattacking", "hitting player", 80)]
    [InlineData("grenadeattackingfar", "hitting player", 90)]
    [InlineData("Untagged", null, 100)]
    public void A_tagged_body_that_hits_the_player_costs_health_and_flashes_the_pain_overlay(string tag, string? line, int health)
    {
        using var f = new RangeFixture([2], losing: true);
        var rock = f.Host.CreateObject("Rock");
        rock.Tag = tag;
        // Starts in the air with no push, so it has to fall onto the player within the 75 frames
        // below.
        rock.Transform.Position = new Vector3(0, 3.2f, 6);
        rock.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.4f, 0.4f) });
        rock.AddComponent(new RigidBody { Mass = 2 });
        var player = FpsPlayer.Instance!;
        float flash = 0;
        for (int i = 0; i < 75; i++)
        {
            f.T.Frames(1);
            // Keeps the peak, because the overlay may have faded again by the last frame.
            flash = MathF.Max(flash, player.PainOverlay!.Color.A);
        }
        Assert.Equal(health, player.Health);
        // One hit must log one line, even if the rock stays in contact. The prefix matches both
        // wordings, and the untagged row expects none.
        Assert.Equal(line is null ? 0 : 1, f.T.Log.Count(l => l.StartsWith("hitting", StringComparison.Ordinal)));
        if (line is not null) Assert.Contains(line, f.T.Log);
        Assert.Equal(line is not null, flash > 0);
    }

    [Fact]
    public void Dessss_costs_10_and_ten_of_them_lose_the_level_two_game_seconds_later()
    {
        using var f = new RangeFixture([2], losing: true);
        var hooks = FpsPlayer.Instance!.GetComponent<PlayerHooks>()!;
        hooks.dessss();
        Assert.Equal(90, FpsPlayer.Instance.Health);
        Assert.True(FpsPlayer.Instance.PainOverlay!.Color.A > 0);
        // With the call above this makes ten hits of 10, which is the whole 100.
        for (int i = 0; i < 9; i++) hooks.dessss();
        Assert.True(FpsPlayer.Instance.IsDead);
        Assert.Equal(10, f.T.Lines.Count("hitting player"));
        f.T.Seconds(1.9);
        Assert.False(Lost(f));
        f.T.Seconds(0.2);
        Assert.True(Lost(f));
        Assert.Equal(0, f.Host.Time.TimeScale);
    }
}

[Collection(nameof(GameCollection))]
public class LosePanelTests
{
    [Fact]
    public void Play_again_on_the_lose_panel_starts_the_level_unpaused()
    {
        var content = new ShootingRange.Platform.Content.ContentLoader(ShootingRange.Platform.Content.ContentLoader.DefaultRoot, ShootingRange.Game.GameComponents.CreateRegistry());
        using var t = new ShootingRange.Tests.Support.TestHost(content, prefs: true);
        // As the level grid leaves it: city level 1 chosen, gun 1 owned and chosen.
        t.Prefs!.WriteInt("SelectedLevel", 1);
        t.Prefs.WriteInt("SelectedGun", 1);
        t.Host.LoadSceneNow("ShootingRange3City");
        t.Frames(30);
        // Called directly, lose stops time at once; the two-second wait belongs to the callers
        // that delay it.
        GameManager.Instance!.lose();
        Assert.Equal(0, t.Host.Time.TimeScale);
        t.Host.Find("HUD/Lose panel/Retry")!.GetComponent<Button>()!.Click();
        t.Frames(5);
        Assert.Equal("ShootingRange3City", t.Host.Scenes.CurrentName);
        // The pause from the lose panel would otherwise carry over into the restarted level.
        Assert.Equal(1, t.Host.Time.TimeScale);
        Assert.Equal(0, ShootingRange.Game.Play.levelhandlers.instance!.counter); // level 1 again, from its start
        Assert.False(t.Host.Find("HUD/Lose panel")!.ActiveSelf);
        Assert.DoesNotContain(t.Log, l => l.StartsWith("fault", StringComparison.Ordinal));
    }
}
