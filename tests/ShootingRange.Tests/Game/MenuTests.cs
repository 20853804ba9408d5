/*
 * Runs the real main menu scene and checks its panels, the progress it keeps in the preference
 * store and the scenes its buttons open. Nearly every test builds a MenuFixture, which can write
 * keys before the scene loads, then presses buttons by path and reads what is shown, logged or
 * asked of the adverts. A location button fills the level grid from that location's key, and a
 * chosen level is stored under SelectedLevel before its scene loads. The unlocker test works on a
 * bare TestHost, without the menu. Scene loads need a few frames, so tests step the host before
 * they read the scene's name.
 */
using ShootingRange.Game.Menus;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Input;
using ShootingRange.Platform.UI;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>
/// UIManager.instance, LevelManager.instance and the advert manager are static, so these tests must
/// not run beside others that load scenes. xUnit runs one collection's tests in sequence.
/// </summary>
[Collection(nameof(GameCollection))]
public class MenuTests
{
    [Theory]
    // selected gun, city, town, desert before → selected gun, gun 1 owned, city, town, desert after
    [InlineData(0, 0, 0, 0, 1, 1, 1, 0, 0)] // a first run: gun 1 owned and chosen; the city's first level opens
    [InlineData(5, 21, 19, 20, 5, 0, 20, 19, 20)] // a chosen gun leaves gun 1 alone; 21 comes back to 20, 19 stays
    [InlineData(3, 7, 40, 25, 3, 0, 7, 20, 20)]
    public void The_menu_repairs_saved_state_when_it_starts(int gun, int city, int town, int desert, int gunAfter, int owned1, int cityAfter, int townAfter, int desertAfter)
    {
        // The repair is done by the end of the first frame, so there is no need to wait out the
        // loading screen.
        using var m = new MenuFixture(p =>
        {
            // A zero in the row means the key is not written at all, which is how a first run
            // finds the store.
            if (gun != 0) p.WriteInt("SelectedGun", gun);
            if (city != 0) p.WriteInt("CityLevel", city);
            if (town != 0) p.WriteInt("TownLevel", town);
            if (desert != 0) p.WriteInt("DesertLevel", desert);
        }, pastLoading: false);
        Assert.Equal(gunAfter, m.Prefs.ReadInt("SelectedGun"));
        // Gun 1 is given only when no gun was selected: the row with gun 5 expects 0 here.
        Assert.Equal(owned1, m.Prefs.ReadInt("GunBought1"));
        // Only the city goes from 0 to 1; an unopened town or desert stays at 0. All three are
        // capped at 20, so the third row brings 40 and 25 both down to 20 and leaves 7 alone.
        Assert.Equal(cityAfter, m.Prefs.ReadInt("CityLevel"));
        Assert.Equal(townAfter, m.Prefs.ReadInt("TownLevel"));
        Assert.Equal(desertAfter, m.Prefs.ReadInt("DesertLevel"));
        Assert.Equal(0, m.Prefs.ReadInt("TotalCash"));
    }

    [Fact]
    public void The_loading_screen_fills_its_bar_for_five_seconds_of_game_time_then_shows_the_menu_and_the_top_banner()
    {
        // A paused level may leave game time stopped; the menu starts it again.
        using var m = new MenuFixture(pastLoading: false, setup: h => h.Time.TimeScale = 0);
        Assert.Equal(1, m.Host.Time.TimeScale);
        // Half of the five seconds, so the bar should be about half full. The range below allows
        // for frame steps.
        m.T.Seconds(2.5);
        Assert.True(m.Shown("Canvas/Loading"));
        Assert.False(m.Shown("Canvas/Main"));
        Assert.InRange(m.Get<Image>("Canvas/Loading/Track/Bar").FillAmount, 0.45f, 0.55f);
        Assert.DoesNotContain("showbanner", m.Ads);
        // Brings the total to 5.1 seconds, just past the end of loading.
        m.T.Seconds(2.6);
        Assert.False(m.Shown("Canvas/Loading"));
        Assert.True(m.Shown("Canvas/Main"));
        Assert.Equal("showbanner", m.Ads[^1]);
    }

    [Fact]
    public void The_cash_shows_at_once_and_follows_changes_made_elsewhere_within_a_frame()
    {
        using var m = new MenuFixture();
        var cash = m.Get<Label>("Canvas/Cash/Amount");
        Assert.Equal("0", cash.Text);
        // Written straight to the store with no call to the menu, so the label has to pick the
        // change up by itself.
        m.Prefs.WriteInt("TotalCash", 1500);
        m.T.Frames(1);
        // Thousands are set apart by a narrow no-break space (U+202F), not by an ordinary space or
        // a comma.
        Assert.Equal("1\u202F500", cash.Text);
        Assert.True(m.Shown("Canvas/Cash"));
    }

    [Fact]
    public void Play_a_city_level_from_the_menu_and_come_back()
    {
        using var m = new MenuFixture();
        m.Press("Canvas/Main/Play");
        Assert.True(m.Shown("Canvas/Mode"));
        Assert.False(m.Shown("Canvas/Main"));
        m.Press("Canvas/Mode/City");
        Assert.True(m.Shown("Canvas/Levels"));
        // The 1 comes from the menu's own start, which opened the first city level in an empty
        // store.
        Assert.Contains("1  CityLevel", m.Log);
        // Goes through the pointer, press and release, where Press calls the button directly; this
        // covers the hit test on the tile as well.
        m.ClickOn("Canvas/Levels/Buttons/Level 1");
        // The overlay is already up in the frame of the release, before the scene has changed.
        Assert.True(m.Shown("Canvas/Level loading"));
        Assert.Equal("hidebannder", m.Ads[^1]);
        m.T.Frames(3);
        Assert.Equal("ShootingRange3City", m.Host.Scenes.CurrentName);
        Assert.Equal(1, m.Prefs.ReadInt("SelectedLevel"));
        m.T.Frames(30);
        Assert.Equal(0, ShootingRange.Game.Play.levelhandlers.instance!.counter); // level 1's goal is running
        // Runs the operation by its name on the target. A fault in a guarded run would not reach
        // the test as an exception, hence the look through the log at the end.
        m.Host.RunGuarded(new OperationBinding(Levels.instance!, "mainmenu"));
        m.T.Frames(3);
        Assert.Equal("main menu", m.Host.Scenes.CurrentName);
        Assert.DoesNotContain(m.Log, l => l.StartsWith("fault", StringComparison.Ordinal));
    }

    [Theory]
    // location button, key, its value, open levels, the log line, what the first locked level's lock says
    [InlineData("Desert", "DesertLevel", 0, 0, "0  dersert", "Pass the training range to open level 1.")]
    [InlineData("City", "CityLevel", 7, 7, "7  CityLevel", "Win level 7 to open level 8.")]
    [InlineData("Town", "TownLevel", 20, 20, "20  townlevell", "")]
    [InlineData("Town", "TownLevel", 0, 0, "0  townlevell", "Win a city or desert level to open level 1.")]
    [InlineData("City", "CityLevel", -3, 0, "-3  CityLevel", "Level 1 opens when the menu starts.")]
    public void A_location_opens_as_many_levels_as_its_key_and_the_rest_stay_locked(string button, string key, int value, int open, string line, string hint)
    {
        using var m = new MenuFixture(p => p.WriteInt(key, value));
        m.Press("Canvas/Main/Play");
        m.Press("Canvas/Mode/" + button);
        // Takes the last line with one of the three endings, because the log also holds lines from
        // the menu's start and other steps.
        Assert.Equal(line, m.Log.Last(l => l.EndsWith("CityLevel") || l.EndsWith("dersert") || l.EndsWith("townlevell")));
        for (int k = 1; k <= 20; k++)
        {
            var face = m.Get<Image>($"Canvas/Levels/Buttons/Level {k}");
            var pressable = m.Host.Ui.IsPressable(m.Get<Button>($"Canvas/Levels/Buttons/Level {k}"));
            // An open level draws its face and hides its lock, a locked one the reverse. With 7
            // open, tile 7 is drawn and pressable, and tile 8 shows Lock 8.
            Assert.Equal(k <= open, face.Enabled);
            Assert.Equal(k > open, m.Shown($"Canvas/Levels/Locks/Lock {k}"));
            Assert.Equal(k <= open, pressable);
            // A locked tile still shows which level it is.
            Assert.Equal(k.ToString(System.Globalization.CultureInfo.InvariantCulture), m.Get<Label>($"Canvas/Levels/Locks/Lock {k}/Number").Text);
        }
        var grid = LevelManager.instance!;
        // The grid keeps the stored number as it is: -3 stays -3, although it opens no level.
        Assert.Equal(value, button switch { "City" => grid.levelnocity, "Desert" => grid.levelnodesert, _ => grid.levelnotown });

        // A click on a locked level lands on its lock: nothing loads, and the line under the title says what opens it.
        Assert.Equal("", m.Get<Label>("Canvas/Levels/Hint").Text);
        // With all 20 open there is no lock left to click.
        if (open < 20)
        {
            m.ClickOn($"Canvas/Levels/Locks/Lock {open + 1}");
            m.T.Frames(3);
            Assert.Equal("main menu", m.Host.Scenes.CurrentName);
            Assert.False(m.Host.Scenes.IsLoading);
            Assert.Equal(hint, m.Get<Label>("Canvas/Levels/Hint").Text);
            // Another location's grid starts without the last one's hint.
            m.Press("Canvas/Levels/Back");
            // In the City rows this opens the same grid again, so the hint must go on each opening
            // and not only on a change of location.
            m.Press("Canvas/Mode/City");
            Assert.Equal("", m.Get<Label>("Canvas/Levels/Hint").Text);
        }
    }

    [Fact]
    public void Each_open_level_shows_three_star_slots_with_its_best_stars_over_them()
    {
        using var m = new MenuFixture(p =>
        {
            // Four levels are open but only three have stored stars, so the fourth shows how an
            // open level without a result looks.
            p.WriteInt("CityLevel", 4);
            p.WriteInt("BestStars.city.1", 3);
            p.WriteInt("BestStars.city.2", 1);
            p.WriteInt("BestStars.city.3", 2);
        });
        m.Press("Canvas/Main/Play");
        m.Press("Canvas/Mode/City");
        string[] earned = ["★★★", "★", "★★", ""];
        for (int k = 1; k <= 4; k++)
        {
            string tile = $"Canvas/Levels/Buttons/Level {k}/";
            var slots = m.Get<Label>(tile + "Star slots");
            var stars = m.Get<Label>(tile + "Stars");
            Assert.Equal(("★★★", earned[k - 1]), (slots.Text, stars.Text));
            // The earned stars start where the slots do, so two of three reads as two filled and one empty.
            Assert.Equal((TextAlign.Left, TextAlign.Left), (slots.Align, stars.Align));
            // A different start or font size would shift the filled stars off the slots beneath
            // them.
            Assert.Equal(m.Get<UiRect>(tile + "Star slots").Position, m.Get<UiRect>(tile + "Stars").Position);
            Assert.Equal(slots.FontSize, stars.FontSize);
            Assert.True(m.Shown(tile + "Star slots"));
        }
    }

    [Fact]
    public void City_then_town_loads_the_town_and_the_city_counter_keeps_its_value()
    {
        // Enough to open level 3, which is pressed below; Press fails on a locked tile.
        using var m = new MenuFixture(p => p.WriteInt("TownLevel", 4));
        m.Press("Canvas/Main/Play");
        m.Press("Canvas/Mode/City");
        m.Press("Canvas/Levels/Back");
        Assert.True(m.Shown("Canvas/Mode"));
        m.Press("Canvas/Mode/Town");
        var menu = UIManager.instance!;
        // Choosing the town must also clear the city flag left by the first visit, or two
        // locations would be chosen at once.
        Assert.True(menu.townlevel);
        Assert.False(menu.citylevel);
        // Still the 1 read when the city grid was opened; the town's 4 goes into its own counter.
        Assert.Equal(1, LevelManager.instance!.levelnocity);
        Assert.Equal(4, LevelManager.instance.levelnotown);
        m.Press("Canvas/Levels/Buttons/Level 3");
        m.T.Frames(3);
        Assert.Equal("ShootingRange3Town", m.Host.Scenes.CurrentName);
        Assert.Equal(3, m.Prefs.ReadInt("SelectedLevel"));
    }

    [Fact]
    public void A_level_chosen_before_any_location_only_hides_the_banner()
    {
        using var m = new MenuFixture();
        // Called directly, because no location has been chosen and the grid isn't open to press.
        LevelManager.instance!.selectLevel(3);
        m.T.Frames(3);
        Assert.Equal("hidebannder", m.Ads[^1]);
        Assert.False(m.Host.Scenes.IsLoading);
        Assert.Equal("main menu", m.Host.Scenes.CurrentName);
        // The choice isn't stored either, so no later level can pick up a 3 that belongs to no
        // location.
        Assert.Equal(0, m.Prefs.ReadInt("SelectedLevel"));
        Assert.False(m.Shown("Canvas/Level loading"));
    }

    [Fact]
    public void Menutomode_hides_the_grid_too_and_leaves_the_mode_menu_as_it_is()
    {
        using var m = new MenuFixture();
        m.Press("Canvas/Main/Play");
        m.Press("Canvas/Mode/City");
        // Switched on by hand, so the check below shows that menutomode leaves the panel on rather
        // than finding it off.
        m.Find("Canvas/Mode").SetActive(true);
        UIManager.instance!.menutomode();
        Assert.False(m.Shown("Canvas/Levels"));
        Assert.False(m.Shown("Canvas/Main"));
        Assert.True(m.Shown("Canvas/Mode"));
        // Asking for the mode menu while it is already up keeps it up; the call is not a toggle.
        UIManager.instance.mode();
        Assert.True(m.Shown("Canvas/Mode"));
    }

    /// <summary>
    /// Only an exact 0 becomes 1. 12 stays 12, and -2 stays -2 rather than being raised.
    /// </summary>
    [Theory]
    [InlineData("TownLevel", 0, 1)]
    [InlineData("TownLevel", 1, 1)]
    [InlineData("TownLevel", 12, 12)]
    [InlineData("TownLevel", -2, -2)]
    [InlineData("CityLevel", 0, 1)]
    [InlineData("CityLevel", 20, 20)]
    public void The_first_level_unlockers_open_level_1_and_never_lower_a_key(string key, int before, int after)
    {
        // The unlockers find the locations they open in the content's location table.
        using var t = new TestHost(new ShootingRange.Platform.Content.ContentLoader(ShootingRange.Platform.Content.ContentLoader.DefaultRoot, ShootingRange.Game.GameComponents.CreateRegistry()), prefs: true);
        t.Prefs!.WriteInt(key, before);
        var o = t.Host.CreateObject("Unlock");
        // Mind the names: leveltounlock opens the town, and leveltounlocktown opens the city.
        o.AddComponent(key == "TownLevel" ? new leveltounlock() : new leveltounlocktown());
        t.Frames(1);
        Assert.Equal(after, t.Prefs.ReadInt(key));
        // The other location's key was never written and must still read 0.
        Assert.Equal(0, t.Prefs.ReadInt(key == "TownLevel" ? "CityLevel" : "TownLevel"));
    }

    [Fact]
    public void The_scene_list_starts_with_the_menu_training_and_the_locations_and_the_menu_reaches_every_scene()
    {
        using var m = new MenuFixture();
        var list = m.Host.Scenes.List;
        // The order of the first five is fixed here; scenes added later go after them.
        Assert.Equal(["main menu", "ShootingRange2", "ShootingRange3City", "ShootingRange3Desert", "ShootingRange3Town"],
            Enumerable.Range(0, 5).Select(i => list.Entries[i].Name));

        // The locations through the grid, everything else by name from a button of the menu; no button opens a
        // scene by its place in the list, so a scene added to the list moves no button to another scene.
        var reached = new HashSet<string> { "main menu" };
        foreach (var l in LocationTable.Of(m.Host).All) reached.Add(l.Scene);
        // Walks the whole canvas, including panels that are hidden at the moment.
        foreach (var b in AllButtons(m.Find("Canvas")))
            foreach (var click in b.OnClick)
            {
                Assert.NotEqual("SceneChange", click.Operation);
                if (click.Target is SceneButton named && click.Operation == nameof(SceneButton.open)) reached.Add(named.scene);
            }
        // Compares both ways: a listed scene that nothing reaches fails, and so does a button
        // naming a scene that isn't in the list.
        Assert.Equal(list.Entries.Select(e => e.Name).Order(), reached.Order());
        // Developer scenes sit in the More list, not among the main buttons.
        Assert.DoesNotContain(AllButtons(m.Find("Canvas/Main")).Where(b => !b.Owner.Path.Contains("/More")), b => b.OnClick.Any(c => c.Target is SceneButton));

        m.Press("Canvas/Main/Play");
        m.Press("Canvas/Mode/Training");
        Assert.Equal("hidebannder", m.Ads[^1]);
        m.T.Frames(2);
        Assert.Equal("ShootingRange2", m.Host.Scenes.CurrentName);
        m.T.Frames(30);
        Assert.True(ShootingRange.Game.Play.GameManager.Instance!.train); // the training range itself, not a stand-in
        Assert.DoesNotContain(m.Log, l => l.StartsWith("fault", StringComparison.Ordinal));
    }

    /// <summary>
    /// Yields the object's own button first, then goes through its children depth first. It never
    /// looks at the active flag, so buttons on hidden panels come too.
    /// </summary>
    private static IEnumerable<Button> AllButtons(SceneObject root)
    {
        if (root.GetComponent<Button>() is { } b) yield return b;
        for (int i = 0; i < root.Transform.ChildCount; i++)
            foreach (var c in AllButtons(root.Transform.GetChild(i).Owner)) yield return c;
    }

    [Fact]
    public void Quitting_asks_first_the_medium_rectangle_comes_and_goes_with_the_question()
    {
        using var m = new MenuFixture();
        m.Press("Canvas/Main/Quit");
        Assert.True(m.Shown("Canvas/Quit"));
        // The question has its own banner calls, ending in 3, apart from the top banner's
        // showbanner and hidebannder.
        Assert.Equal("showbanner3", m.Ads[^1]);
        Assert.False(m.Host.QuitRequested);
        m.Press("Canvas/Quit/Box/Not now");
        Assert.False(m.Shown("Canvas/Quit"));
        Assert.Equal("hidebannder3", m.Ads[^1]);
        m.Press("Canvas/Main/Quit");
        m.Press("Canvas/Quit/Box/Quit");
        // Only the request is checked; the host stays alive and the fixture still disposes of it.
        Assert.True(m.Host.QuitRequested);
    }

    [Fact]
    public void Escape_goes_back_one_panel_and_Enter_presses_the_button_under_the_pointer()
    {
        using var m = new MenuFixture(p => p.WriteInt("TotalCash", 100));
        // Enter presses the focused button: the one the pointer is over.
        var play = m.Host.Ui.Items.Single(i => i.Object == m.Find("Canvas/Main/Play")).Box.Center;
        // Moves the pointer over Play without pressing, so the panel change can only come from
        // Enter.
        m.Pointer(play, false);
        m.Key(Key.Enter);
        Assert.True(m.Shown("Canvas/Mode"));
        m.Key(Key.Escape);
        Assert.True(m.Shown("Canvas/Main"));
        Assert.False(m.Shown("Canvas/Mode"));

        m.Press("Canvas/Main/Store");
        m.Press("Canvas/Store/List/Cards/Gun 2");
        // The 100 cash written at the start is less than gun 2 costs, which brings up the "Not
        // enough" panel.
        m.Press("Canvas/Store/Buy");
        Assert.True(m.Shown("Canvas/Store/Not enough"));
        m.Key(Key.Escape); // the front-most panel goes first
        Assert.False(m.Shown("Canvas/Store/Not enough"));
        Assert.True(m.Shown("Canvas/Store"));
        m.Key(Key.Escape);
        Assert.False(m.Shown("Canvas/Store"));
        // The gun preview hangs under the camera, not under the store panel, so it has to be
        // hidden separately.
        Assert.False(m.Shown("Camera/Preview"));
        Assert.True(m.Shown("Canvas/Main"));
        m.Key(Key.Escape); // at the top, Escape asks whether to quit
        Assert.True(m.Shown("Canvas/Quit"));
        // A second Escape takes the question back; it doesn't count as a yes.
        m.Key(Key.Escape);
        Assert.False(m.Shown("Canvas/Quit"));
        Assert.False(m.Host.QuitRequested);

        // While a chosen level loads, the overlay covers the grid: Escape leaves it alone.
        m.Press("Canvas/Main/Play");
        m.Press("Canvas/Mode/City");
        // Shown by hand with no level really loading, so the scene can't change under the check.
        m.Find("Canvas/Level loading").SetActive(true);
        m.Key(Key.Escape);
        Assert.True(m.Shown("Canvas/Levels"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(800, 600)]
    public void Every_panel_fits_the_window_at_any_size(int width, int height)
    {
        using var m = new MenuFixture();
        // The size changes after the menu has been built, so the layout has to follow it on the
        // next frame.
        m.Host.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        foreach (var panel in new[] { "Canvas/Main", "Canvas/Mode", "Canvas/Levels", "Canvas/Store", "Canvas/Settings", "Canvas/Quit", "Canvas/More" })
        {
            foreach (var p in new[] { "Canvas/Main", "Canvas/Mode", "Canvas/Levels", "Canvas/Store", "Canvas/Settings", "Canvas/Quit", "Canvas/More" })
                m.Find(p).SetActive(p == panel);
            m.T.Frames(1);
            // Clipped items are skipped: a button scrolled out of its list may lie outside the
            // window.
            var buttons = m.Host.Ui.Items.Where(i => i.Object.GetComponent<Button>() is not null && !i.Clipped).ToList();
            // Without this, a panel with no buttons found would pass the loop below unchecked.
            Assert.NotEmpty(buttons);
            foreach (var b in buttons)
            {
                Assert.True(b.Box.Min.X >= 0 && b.Box.Min.Y >= 0 && b.Box.Max.X <= width && b.Box.Max.Y <= height, $"{b.Object.Path} at {b.Box} is outside {width}x{height}");
                // Fitting the window isn't enough: a button that is active and usable must also be
                // reachable by a click. Level tiles are let off, because the lock of a closed
                // level lies over its button.
                if (b.Object.ActiveInHierarchy && b.Object.GetComponent<Button>()!.Interactable && !b.Object.Path.Contains("Lock"))
                    Assert.True(m.Host.Ui.IsPressable(b.Object.GetComponent<Button>()!) || b.Object.Path.Contains("/Levels/Buttons/"), $"{b.Object.Path} is covered at {width}x{height}");
            }
        }
    }
}
