using ShootingRange.Game.Menus;

namespace ShootingRange.Tests.Game;

[Collection(nameof(GameCollection))]
public class NavigationTests
{
    [Theory]
    [InlineData(4, 4, 5, 5)]   // won the highest open level: the next one opens
    [InlineData(2, 6, 3, 6)]   // an older level: nothing new opens
    public void Next_level_moves_on_and_opens_the_next_level_only_from_the_highest(int level, int open, int nextLevel, int nextOpen)
    {
        using var f = new RangeFixture([1, 1, 1, 1, 1, 1], before: p => { p.WriteInt("SelectedLevel", level); p.WriteInt("CityLevel", open); });
        var layouts = f.Find("Levels").Transform;
        Assert.Equal(Enumerable.Range(1, 6).Select(n => n == level), Enumerable.Range(0, 6).Select(k => layouts.GetChild(k).Owner.ActiveSelf));
        // The goal tracker in charge is the shown layout's.
        Assert.Same(layouts.GetChild(level - 1).Owner.GetComponent<ShootingRange.Game.Play.levelhandlers>(), ShootingRange.Game.Play.levelhandlers.instance);
        Assert.Equal((0, 1), (ShootingRange.Game.Play.levelhandlers.instance!.counter, ShootingRange.Game.Play.levelhandlers.instance.totalenemies));
        f.Press("nextlevel");
        Assert.Equal((nextLevel, nextOpen), (f.Prefs.ReadInt("SelectedLevel"), f.Prefs.ReadInt("CityLevel")));
        Assert.True(f.Find("HUD/Loading").ActiveSelf);
        // The city scene is not in this test's scene list: the press ends in a logged fault and play goes on.
        Assert.Contains("fault: Levels.nextlevel on Levels: SceneLoadException: no scene named 'ShootingRange3City' in the scene list", f.T.Log);
    }

    // A win keeps the next level open whatever button follows; next level then writes as it always has.
    [Theory]
    [InlineData(2, 2, "mainmenu", 3)]     // the highest open level won: the next one opens at the win
    [InlineData(2, 2, "retry", 3)]
    [InlineData(2, 2, "nextlevel", 3)]    // next level finds the key past this level and leaves it
    [InlineData(2, 5, "mainmenu", 5)]     // an older level: the key never falls
    [InlineData(4, 4, "mainmenu", 4)]     // the last layout: no level after it to open
    public void A_win_opens_the_next_level_whichever_button_follows(int level, int open, string button, int opened)
    {
        using var f = new RangeFixture([1, 1, 1, 1], before: p => { p.WriteInt("SelectedLevel", level); p.WriteInt("CityLevel", open); });
        f.HitPart(f.CurrentFigure(level).Transform.GetChild(0).Owner);
        Assert.True(f.Goal.won);
        Assert.Equal(opened, f.Prefs.ReadInt("CityLevel"));
        f.Press(button);
        Assert.Equal(opened, f.Prefs.ReadInt("CityLevel"));
        Assert.Equal(button == "nextlevel" ? level + 1 : level, f.Prefs.ReadInt("SelectedLevel"));
    }

    [Fact]
    public void Without_a_win_no_button_opens_a_level()
    {
        using var f = new RangeFixture([1, 1, 1], before: p => { p.WriteInt("SelectedLevel", 2); p.WriteInt("CityLevel", 2); });
        f.Press("mainmenu");
        Assert.Equal(2, f.Prefs.ReadInt("CityLevel"));
    }

    [Theory]
    [InlineData(21, "nextlevel")]
    [InlineData(21, "retry")]
    [InlineData(25, "nextleveltown")]
    public void Past_level_20_the_buttons_go_to_the_main_menu_and_write_nothing(int level, string button)
    {
        using var f = new RangeFixture([1], before: p => { p.WriteInt("SelectedLevel", level); p.WriteInt("TownLevel", 20); });
        Assert.Contains($"Levels: no layout for level {level}", f.T.Log);
        Assert.True(f.Find("HUD/Win").ActiveSelf); // nothing to play: the win panel's buttons lead on
        f.Press(button);
        Assert.Equal((level, 20), (f.Prefs.ReadInt("SelectedLevel"), f.Prefs.ReadInt("TownLevel")));
        Assert.Contains($"fault: Levels.{button} on Levels: SceneLoadException: no scene named 'main menu' in the scene list", f.T.Log);
    }

    [Fact]
    public void Main_menu_resets_the_time_scale_and_play_again_keeps_the_level()
    {
        using var f = new RangeFixture([1, 1, 1], before: p => p.WriteInt("SelectedLevel", 2));
        f.Host.Time.TimeScale = 0;
        f.Press("mainmenu");
        Assert.Equal(1, f.Host.Time.TimeScale);
        f.Host.Time.TimeScale = 0;
        f.Press("retrydesert"); // loads with whatever time scale is in force, and keeps the level
        Assert.Equal(0, f.Host.Time.TimeScale);
        Assert.Equal(2, f.Prefs.ReadInt("SelectedLevel"));
        Assert.Contains("fault: Levels.retrydesert on Levels: SceneLoadException: no scene named 'ShootingRange3Desert' in the scene list", f.T.Log);
    }
}
