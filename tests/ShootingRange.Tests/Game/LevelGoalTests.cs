/*
 * Plays ranges built by RangeFixture and checks how a level's clears are counted, when it is won
 * and what the win pays. Most tests hit a part of the figure on show or call the figure's and
 * goal's own methods, then read the goal's counters, the saved keys, the log and the HUD. They
 * advance time themselves, in frames or seconds, so a delay can be checked just before and just
 * after it ends.
 */
using ShootingRange.Game.Ads;
using ShootingRange.Game.Play;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Tests.Game;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because
/// AdsManager.Instance is static and its requests are counted.
/// </summary>
[Collection(nameof(GameCollection))]
public class LevelGoalTests
{
    [Fact]
    public void Groups_show_one_at_a_time_and_the_last_clear_wins_with_cash_and_the_win_panel_two_seconds_later()
    {
        using var f = new RangeFixture([3]);
        var groups = Enumerable.Range(0, 3).Select(k => f.Find($"Levels/Level 1/Group {k}")).ToArray();
        Assert.Equal((0, 1, 3), (f.Goal.counter, f.Goal.i, f.Goal.totalenemies));
        Assert.Equal([true, false, false], groups.Select(g => g.ActiveSelf));
        f.Gun.Magazine = 8;
        f.Gun.Reserve = 3;

        f.HitPart(f.CurrentFigure(1).Transform.GetChild(0).Owner);
        Assert.Equal((1, 1), (f.Goal.counter, f.Prefs.ReadInt("hurdlee")));
        Assert.True(groups[1].ActiveSelf);
        f.HitPart(f.CurrentFigure(1).Transform.GetChild(1).Owner);
        f.HitPart(f.CurrentFigure(1).Transform.GetChild(0).Owner);

        Assert.True(f.Goal.won);
        Assert.Contains("levelComplete", f.T.Log);
        Assert.Equal(1, f.Audio.Count("victory"));
        Assert.Contains("ShowInterstitialAd", AdsManager.Instance!.Requests);
        // Here totalcash holds rounds, not money: 8 in the magazine plus 3 in reserve make 11,
        // which CashFor turns into 1500.
        Assert.Equal(11, f.Goal.totalcash);
        Assert.Equal(1500, f.Prefs.ReadInt("TotalCash"));
        var win = f.Find("HUD/Win");
        f.T.Seconds(1.9);
        Assert.False(win.ActiveSelf);
        f.Host.Time.TimeScale = 0; // the wait counts game time
        f.T.Seconds(3);
        Assert.False(win.ActiveSelf);
        f.Host.Time.TimeScale = 1;
        // Game time is now 1.9 + 0 + 0.2 = 2.1 s, just past the two seconds.
        f.T.Seconds(0.2);
        Assert.True(win.ActiveSelf);
        f.T.Frames(1);
        // The cash is grouped with a narrow no-break space (U+202F), so an ordinary space would
        // not match.
        Assert.Equal(("3", "3", "1\u202F500"), (f.Find("HUD/Shot").GetComponent<ShootingRange.Platform.UI.Label>()!.Text,
            f.Find("HUD/Total").GetComponent<ShootingRange.Platform.UI.Label>()!.Text, f.Find("HUD/Cash").GetComponent<ShootingRange.Platform.UI.Label>()!.Text));

        // Clears after the win pay, cue and ask for an advert again, each time.
        f.Goal.levelstart();
        f.Goal.levelstart();
        f.T.Frames(1);
        // The rounds are still 11, so two more clears add 2 × 1500 to the first 1500.
        Assert.Equal(4500, f.Prefs.ReadInt("TotalCash"));
        Assert.Equal(3, f.T.Lines.Count("levelComplete"));
        Assert.Equal(3, AdsManager.Instance.Requests.Count(r => r == "ShowInterstitialAd"));
    }

    /// <summary>
    /// The pay has three bands: 11 rounds earn 1500, 6 to 10 earn 1000, and 5 or fewer, even a
    /// negative count, earn 750.
    /// </summary>
    [Theory]
    [InlineData(11, 1500)]
    [InlineData(10, 1000)]
    [InlineData(9, 1000)]
    [InlineData(6, 1000)]
    [InlineData(5, 750)]
    [InlineData(4, 750)]
    [InlineData(0, 750)]
    [InlineData(-3, 750)]
    public void Cash_follows_the_rounds_left(int rounds, int cash) => Assert.Equal(cash, levelhandlers.CashFor(rounds));

    [Fact]
    public void A_level_of_no_groups_is_won_by_its_own_start()
    {
        using var f = new RangeFixture([0]);
        Assert.True(f.Goal.won);
        Assert.Equal(0, f.Goal.counter);
        Assert.Contains("levelComplete", f.T.Log);
    }

    [Fact]
    public void In_training_a_hit_target_is_destroyed_after_a_tenth_of_a_second_and_no_clear_is_counted()
    {
        using var f = new RangeFixture([2]);
        f.Manager.train = true;
        var figure = f.CurrentFigure(1);
        var follow = figure.GetComponent<countdown>()!;
        follow.asd();
        follow.asd(); // a second hit before it goes asks the same again
        Assert.Equal(0, f.Goal.counter);
        f.T.Frames(4); // 0.08 s
        Assert.False(figure.IsDestroyed);
        // At 0.02 s a frame, six frames make 0.12 s, just past the tenth of a second.
        f.T.Frames(2);
        Assert.True(figure.IsDestroyed);
        Assert.Equal(0, f.Goal.counter);
    }

    [Fact]
    public void A_breakable_figure_with_ten_children_at_its_first_frame_loses_every_part_and_is_cleared_at_once()
    {
        using var f = new RangeFixture([2], breakable: true);
        f.HitPart(f.CurrentFigure(1).Transform.GetChild(0).Owner);
        var wrapper = f.CurrentFigure(1);
        var dummy = wrapper.Transform.GetChild(0).Owner;
        var parent = dummy.Parent!;
        var group = parent.Parent!;
        group.SetActive(false); // not yet running: give it its marks first
        for (int i = 0; i < 5; i++) f.Host.CreateObject("Mark " + i, dummy.Transform);
        // The first hit has already been counted, so the count is taken here and the check below
        // sees the second group's clear alone.
        int before = f.Goal.counter;
        group.SetActive(true);
        f.T.Frames(1);
        Assert.All(Enumerable.Range(0, 5), k => Assert.False(dummy.Transform.GetChild(k).Owner.ActiveSelf));
        Assert.Equal(before + 1, f.Goal.counter);
        Assert.False(parent.ActiveSelf);
        Assert.True(f.Goal.won);
    }
}
