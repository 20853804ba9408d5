/*
 * Runs the game manager inside a range built by RangeFixture and checks what it derives from saved
 * numbers, the goal and the gun in hand. Each test sets up that state, steps frames where the
 * manager has to notice a change, then reads the HUD, the manager's fields, the time scale or the
 * log.
 */
using ShootingRange.Game.Play;
using ShootingRange.Platform.UI;

namespace ShootingRange.Tests.Game;

[Collection(nameof(GameCollection))]
public class GameManagerTests
{
    private static string Accuracy(RangeFixture f) => f.Find("HUD/Accuracy").GetComponent<Label>()!.Text;

    [Theory]
    [InlineData(3, 4, "75.0")]
    [InlineData(2, 3, "66.7")]
    [InlineData(5, 4, "100.0")]   // more clears than shots (a shotgun, a blast): shown as 100 at most
    [InlineData(2, 0, GameManager.NoShotAccuracy)]
    public void Accuracy_is_clears_per_shot_in_percent(int clears, int shots, string shown)
    {
        using var f = new RangeFixture([8]);
        Assert.Equal("scene text", Accuracy(f)); // no clear yet: the label keeps its scene text
        // Each call counts one clear, while the shots are written straight to the saved state
        // without firing. With 5 clears and 4 shots the label shows 100.0 but d holds 125.
        for (int i = 0; i < clears; i++) f.Goal.levelstart();
        f.Prefs.WriteInt("shootsFired", shots);
        f.T.Frames(1);
        Assert.Equal(shown, Accuracy(f));
        Assert.Contains($"{clears}     {shots}           PERCENTAG" + new string('E', 43), f.T.Log);
        Assert.Equal(shown, f.Manager.acc);
        // With no shots the quotient would be infinite, so that row checks only the label, acc and
        // the log.
        if (shots > 0) Assert.Equal(100f * clears / shots, f.Manager.d, 3); // the sums behind the label are not capped
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(33, 38)]
    [InlineData(0, 0)]
    [InlineData(34, 0)]
    [InlineData(-1, 0)]
    public void The_chosen_gun_is_equipped_through_the_equip_table(int gun, int slot)
    {
        // The choice has to be saved before the scene starts. Numbers outside 1 to 33 give slot 0,
        // which stands for no gun, and the weapon set then reports -1.
        using var f = new RangeFixture([2], before: p => p.WriteInt("SelectedGun", gun));
        Assert.Equal(slot, f.Manager.activegun);
        if (slot > 0)
        {
            Assert.True(f.Weapons.Weapons[slot].Owned);
            Assert.Equal(slot, f.Weapons.CurrentSlot);
        }
        else Assert.Equal(-1, f.Weapons.CurrentSlot);
        Assert.Equal((0, 0), (f.Prefs.ReadInt("shootsFired"), f.Prefs.ReadInt("hurdlee")));
    }

    [Fact]
    public void An_empty_gun_brings_up_the_reload_panel_unless_the_level_is_won_lost_or_training()
    {
        const string Line = "hjfghfghfhgfghfgfgfgfgf77777777777777777777777777777777";
        // Pins the length of the expected log line, so a slip in typing it shows up here and not
        // as a wrong count below.
        Assert.Equal(23 + 32, Line.Length);
        foreach (var state in new[] { "playing", "won", "lost", "training" })
        {
            using var f = new RangeFixture([2]);
            if (state == "won") f.Goal.won = true;
            if (state == "lost") f.Manager.lost = true;
            if (state == "training") f.Manager.train = true;
            f.Gun.Magazine = 0;
            f.Gun.Reserve = 0;
            f.T.Frames(2);
            bool shown = f.Find("HUD/Reload").ActiveSelf;
            Assert.True(shown == (state == "playing"), state);
            // The manager logs the line on each frame the gun is empty in play, hence 2 after two
            // frames.
            Assert.Equal(state == "playing" ? 2 : 0, f.T.Lines.Count(Line));
        }
    }

    [Fact]
    public void Pause_resume_and_lose_set_the_time_scale()
    {
        using var f = new RangeFixture([2]);
        f.Manager.pause();
        Assert.Equal(0, f.Host.Time.TimeScale);
        f.Manager.resume();
        Assert.Equal(1, f.Host.Time.TimeScale);
        // Time is running again at this point, so the 0 that follows comes from lose and not from
        // the earlier pause.
        f.Manager.lose();
        Assert.Equal(0, f.Host.Time.TimeScale);
        Assert.True(f.Find("HUD/Lose").ActiveSelf);
        f.Manager.adsforpause();
        Assert.Contains("ShowInterstitialAd", ShootingRange.Game.Ads.AdsManager.Instance!.Requests);
    }
}
