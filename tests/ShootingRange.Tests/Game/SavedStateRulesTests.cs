/*
 * Loads the game's own scenes over a preference store and checks that only a player's act changes
 * what is saved. Most tests take a host from Game, seed the choices before LoadSceneNow, let time
 * run, then compare the store, the log and the notices. A "shooting" entry in the log marks the
 * built-in player at work, so its absence shows that the range did not play itself. The last test
 * uses RangeFixture instead, to follow one goal tracker across a reload.
 */
using ShootingRange.Game;
using ShootingRange.Game.Store;
using ShootingRange.Game.Play;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Kit;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>Saved state changes only through the player's play: no scene or set-up helper writes it, and nothing plays by itself.</summary>
[Collection(nameof(GameCollection))]
public class SavedStateRulesTests
{
    private static TestHost Game() => new(new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()), prefs: true);

    [Fact]
    public void A_location_opened_directly_on_a_fresh_store_shows_its_level_1_plays_nothing_by_itself_and_writes_nothing()
    {
        using var t = Game();
        var notices = new List<string>();
        // Subscribed ahead of the load, so a notice raised while the scene is loading is caught as
        // well.
        t.Host.NoticeRaised += notices.Add;
        t.Host.LoadSceneNow("ShootingRange3City");
        t.Seconds(6);
        // No level was chosen yet: the first one is there to play, as a newcomer expects, and no choice is saved for them.
        Assert.Equal("ShootingRange3City", t.Host.Scenes.CurrentName);
        var levels = ShootingRange.Game.Menus.Levels.instance!;
        Assert.Equal(1, levels.LevelNo);
        Assert.True(levels.levelss[0].ActiveSelf);
        Assert.DoesNotContain(levels.levelss.Skip(1), l => l.ActiveSelf);
        Assert.Empty(notices);
        Assert.DoesNotContain("shooting", t.Log);   // only --autoplay plays by itself
        Assert.Equal((0, 0, 0, 0, 0), (t.Prefs!.ReadInt("SelectedLevel"), t.Prefs.ReadInt("CityLevel"), t.Prefs.ReadInt("TotalCash"), t.Prefs.ReadInt("score"), t.Prefs.ReadInt("shotshitted")));
        Assert.DoesNotContain(t.Log, l => l.StartsWith("fault", StringComparison.Ordinal));
        // The win panel's next level, pressed after winning it, goes on to level 2, not to level 1 again.
        levels.nextlevel();
        t.Seconds(2);
        // Pressing next is the player's own act, so now the choice is saved: SelectedLevel goes
        // from 0 straight to 2, without 1 having been stored.
        Assert.Equal(2, t.Prefs.ReadInt("SelectedLevel"));
        Assert.Equal(2, ShootingRange.Game.Menus.Levels.instance!.LevelNo);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("A")]
    [InlineData("Left")]
    [InlineData("mouse")]
    public void The_built_in_player_hands_the_range_to_a_person_on_their_first_click_key_or_look(string act)
    {
        using var t = Game();
        PlayerChoice.Write(t.Prefs!);
        t.Host.LoadSceneNow("ShootingRange3City");
        var player = new ShootingRange.Game.Autoplay.AutoPlayer(t.Host);
        // Three frames of the built-in player's own input must leave it active; otherwise the
        // hand-over below could come from its own keys and not from the person's.
        for (int i = 0; i < 3; i++)
        {
            t.Host.Input.BeginFrame();
            player.Feed();
            t.Host.RunFrame(TestHost.Dt);
        }
        Assert.True(player.Active);
        var input = t.Host.Input;
        input.BeginFrame();
        // The person's act has to fall between BeginFrame and Feed: it belongs to the new frame,
        // and the built-in player meets it before adding input of its own.
        switch (act)
        {
            case "click": input.SetPointer(new System.Numerics.Vector2(900, 360), true); break;
            case "mouse": input.CursorLocked = true; input.AddMouseDelta(new System.Numerics.Vector2(3, 0)); break;
            // The remaining cases are parsed as names of Key values, so a new inline case must
            // spell one exactly or the parse throws.
            default: input.SetKey(Enum.Parse<ShootingRange.Platform.Input.Key>(act), true); break;
        }
        player.Feed();
        t.Host.RunFrame(TestHost.Dt);
        Assert.False(player.Active);
        Assert.Contains("autoplay: handed back to the player", t.Log);
    }

    [Theory]
    [InlineData("ShootingRange3City")]
    [InlineData("ShootingRange3Desert")]
    [InlineData("ShootingRange3Town")]
    public void Reached_as_a_location_the_range_plays_the_players_choice_and_does_not_play_itself(string location)
    {
        using var t = Game();
        t.Prefs!.WriteInt("SelectedLevel", 3);
        t.Prefs.WriteInt("SelectedGun", 4);
        t.Host.LoadSceneNow(location);
        t.Seconds(6);
        Assert.True(t.Host.Find("Levels/Level 3")!.ActiveSelf);
        // The saved number names a gun, not a slot, so the catalog turns gun 4 into its slot
        // before the two are compared.
        Assert.Equal(GunCatalog.Of(t.Host).SlotOf(4), WeaponSet.Instance!.CurrentSlot);
        Assert.DoesNotContain("shooting", t.Log);
        Assert.Equal((3, 4, 0, 0), (t.Prefs.ReadInt("SelectedLevel"), t.Prefs.ReadInt("SelectedGun"), t.Prefs.ReadInt("TotalCash"), t.Prefs.ReadInt("score")));
    }

    [Fact]
    public void A_level_reached_from_the_menu_is_the_players_to_play()
    {
        using var t = Game();
        t.Host.LoadSceneNow("main menu");
        t.Frames(1);
        PlayerChoice.Write(t.Prefs!);
        t.Host.LoadSceneNow("ShootingRange3City");
        t.Seconds(4);
        Assert.DoesNotContain("shooting", t.Log);
    }

    /// <summary>
    /// Zero is not among these cases, because a fresh store reads 0 and the range then opens at
    /// level 1; the refusal is for negative numbers.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(-4)]
    public void A_level_below_1_goes_back_to_the_menu_with_a_notice_and_writes_nothing(int level)
    {
        using var t = Game();
        t.Prefs!.WriteInt("SelectedLevel", level);
        t.Prefs.WriteInt("CityLevel", 5);
        var notices = new List<string>();
        t.Host.NoticeRaised += notices.Add;
        t.Host.LoadSceneNow("ShootingRange3City");
        t.Seconds(1);
        Assert.Equal("main menu", t.Host.Scenes.CurrentName);
        Assert.Equal([$"There is no level {level} to play; choose a level from the menu."], notices);
        // The refused level stays in the store just as it was: going back to the menu does not
        // correct it.
        Assert.Equal((level, 5, 0), (t.Prefs.ReadInt("SelectedLevel"), t.Prefs.ReadInt("CityLevel"), t.Prefs.ReadInt("TotalCash")));
        Assert.DoesNotContain(t.Log, l => l.StartsWith("fault", StringComparison.Ordinal));
    }

    [Fact]
    public void Past_level_20_the_last_levels_goal_tracker_is_gone_not_shown()
    {
        using var f = new RangeFixture([2], before: p => p.WriteInt("SelectedLevel", 1));
        // Held in a local because the class-wide pointer is emptied by the reload, and the old
        // object is still needed to see that it was destroyed.
        var tracker = levelhandlers.instance;
        Assert.NotNull(tracker);
        // The same host loads the same scene again with only the stored level changed, so what
        // differs afterwards comes from the 21.
        f.Prefs.WriteInt("SelectedLevel", 21);
        f.Host.LoadSceneNow("range");
        f.T.Frames(5);
        // The old scene's tracker was destroyed with it: the pointer is empty, and the HUD shows no goal.
        Assert.True(tracker!.IsDestroyed);
        Assert.Null(levelhandlers.instance);
        Assert.Equal("", f.Find("HUD/Goal").GetComponent<ShootingRange.Platform.UI.Label>()!.Text);
        Assert.True(f.Find("HUD/Win").ActiveSelf);
        Assert.DoesNotContain(f.T.Log, l => l.StartsWith("fault", StringComparison.Ordinal));
    }
}
