/*
 * Follows the location table from its parsing to a game played on it. The first tests spoil one
 * key of the shipped locations.json, or the whole file, and expect a ContentException whose
 * problems name the place. FourthLocation then builds a copy of the content with one more location
 * and its generated scene, and later tests run the generator, the saved keys check, the menus and
 * the built-in player on that copy. The caller disposes of the folder it returns. Menu and level
 * state is read through static instances such as LevelManager.instance.
 */
using System.Text.Json.Nodes;
using ShootingRange.Game;
using ShootingRange.Game.Autoplay;
using ShootingRange.Game.Menus;
using ShootingRange.Game.Play;
using ShootingRange.Game.Targets;
using ShootingRange.LevelGen;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Storage;
using ShootingRange.Platform.UI;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>The location table: checked when read, and enough on its own to add a location.</summary>
[Collection(nameof(GameCollection))]
public class LocationTableTests
{
    /// <summary>
    /// The file is parsed anew at each call, so a test may change the node it gets without touching
    /// another's.
    /// </summary>
    private static JsonNode Shipped() => JsonNode.Parse(File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot, LocationTable.FileName)))!;

    private static ContentException LoadBroken(string text)
    {
        // The folder is deleted when this method returns; the exception already carries its
        // problems, so callers can still read them.
        using var folder = new ContentFolder().Write(LocationTable.FileName, text);
        return Assert.Throws<ContentException>(() => folder.Loader.LoadTables());
    }

    /// <summary>
    /// Where two locations clash, the later entry is blamed: desert given the city's scene is
    /// reported as desert's problem. An entry is named by its id as read, so town with the id
    /// 'city' appears as 'city', and one without a usable id appears by its number, as in "entry
    /// 1".
    /// </summary>
    [Theory]
    // entry (1-based), key, new value (null: the key removed) → the problem, after "locations.json, "
    [InlineData(2, "scene", "\"ShootingRange3City\"", "location 'desert', scene: 'ShootingRange3City' is location 'city''s too")]
    [InlineData(3, "progressKey", "\"CityLevel\"", "location 'town', progressKey: 'CityLevel' is location 'city''s too")]
    [InlineData(3, "id", "\"city\"", "location 'city', id: 'city' is location 'city''s too")]
    [InlineData(2, "nextOperation", "\"nextlevel\"", "location 'desert', nextOperation: 'nextlevel' is location 'city''s too")]
    [InlineData(2, "retryOperation", "\"retryall\"", "location 'desert', retryOperation: expected one of retry, retrydesert, retrytown, retryhere, found 'retryall'")]
    [InlineData(1, "modeOperation", "\"Towermode\"", "location 'city', modeOperation: expected one of Citymode, desertmode, townmode, locationmode")]
    [InlineData(1, "opens", "\"firstwin\"", "location 'city', opens: expected one of leveltounlock, leveltounlocktown, training, found the string \"firstwin\"")]
    [InlineData(1, "progressKey", null, "location 'city', progressKey: missing")]
    [InlineData(1, "scene", "\"\"", "location 'city', scene: expected text, found the string \"\"")]
    [InlineData(1, "id", "7", "entry 1, id: expected text, found the number 7")]
    [InlineData(3, "levels", "0", "location 'town', levels: expected a whole number from 1 to 99, found the number 0")]
    [InlineData(1, "levels", "100", "location 'city', levels: expected a whole number from 1 to 99, found the number 100")]
    [InlineData(1, "levels", null, "location 'city', levels: missing")]
    [InlineData(3, "ladder", "20", "location 'town': unknown key 'ladder' (expected one of id, title,")]
    // A location's levels under another of the game's keys: the menu's cap and the grid would rewrite it.
    [InlineData(1, "progressKey", "\"TotalCash\"", "location 'city', progressKey: 'TotalCash' is a saved key of the game: a location keeps its levels under a key of its own")]
    [InlineData(3, "progressKey", "\"SelectedLevel\"", "location 'town', progressKey: 'SelectedLevel' is a saved key of the game")]
    [InlineData(2, "progressKey", "\"senstivity\"", "location 'desert', progressKey: 'senstivity' is a saved key of the game")]
    [InlineData(2, "progressKey", "\"GunBought7\"", "location 'desert', progressKey: 'GunBought7' is a saved key of the game (the \"GunBought\" keys)")]
    [InlineData(1, "progressKey", "\"BestStars.city.1\"", "location 'city', progressKey: 'BestStars.city.1' is a saved key of the game (the \"BestStars.\" keys)")]
    public void A_broken_entry_is_refused_naming_the_file_the_location_and_the_key(int entry, string key, string? value, string problem)
    {
        var json = Shipped();
        // Entries count from 1 in the rows and from 0 in the array, so entry 3 is index 2, the
        // town.
        var e = json["locations"]![entry - 1]!.AsObject();
        // The value is itself JSON text, so "7" becomes a number and "\"city\"" a string; a null
        // value removes the key instead of setting it to null.
        if (value is null) e.Remove(key);
        else e[key] = JsonNode.Parse(value);
        var thrown = LoadBroken(json.ToJsonString());
        // Problems are matched by their start, which lets a row stop before a long list of
        // expected names, and other problems may stand beside the one sought.
        Assert.Contains(thrown.Problems, p => p.ToString().StartsWith("locations.json, " + problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_location_whose_scene_the_scene_list_lacks_is_refused_with_the_tables()
    {
        using var folder = new ContentFolder();
        foreach (var name in new[] { "main menu", "ShootingRange3City", "ShootingRange3Town" }) folder.Write($"scenes/{name}.json", """{"objects": []}""");
        // The list names just the scenes written above, so no listed file is missing, and the one
        // fault left is the shipped table's desert scene. Assert.Single below would fail on any
        // second problem.
        folder.SceneList("main menu", "ShootingRange3City", "ShootingRange3Town");
        var thrown = Assert.Throws<ContentException>(() => folder.Loader.LoadTables());
        var problem = Assert.Single(thrown.Problems);
        Assert.Equal("locations.json, location 'desert', scene: no scene named 'ShootingRange3Desert' in the scene list", problem.ToString());
    }

    /// <summary>
    /// A null text means the file is absent. The unfinished JSON is 15 characters long, so its
    /// error is placed at column 16, where the text ends too soon.
    /// </summary>
    [Theory]
    [InlineData(null, "locations.json: no such file in the content folder")]
    [InlineData("{\"locations\": [", "locations.json: line 1, column 16: malformed JSON")]
    [InlineData("[]", "locations.json: expected an object with a \"locations\" array")]
    [InlineData("{\"locations\": []}", "locations.json, locations: no location is listed")]
    [InlineData("{\"locations\": [3]}", "locations.json, entry 1: expected an object of id, title,")]
    public void A_broken_file_is_refused_with_what_is_wrong(string? text, string problem)
    {
        ContentException thrown;
        // LoadBroken has to write some text, so the absent file needs a folder of its own with the
        // table deleted.
        if (text is null)
        {
            using var folder = new ContentFolder().Delete(LocationTable.FileName);
            thrown = Assert.Throws<ContentException>(() => folder.Loader.LoadTables());
        }
        else thrown = LoadBroken(text);
        Assert.Contains(thrown.Problems, p => p.ToString().StartsWith(problem, StringComparison.Ordinal));
    }

    // Pins the shipped set on purpose: the three locations, their keys and buttons are the game's own.
    [Fact]
    public void The_shipped_table_names_the_three_locations_in_route_order_each_with_its_own_buttons()
    {
        // A new ContentFolder already holds the shipped table, so nothing is written before
        // loading.
        using var folder = new ContentFolder();
        var table = folder.Loader.LoadTable<LocationTable>(LocationTable.FileName);
        Assert.Equal(["ShootingRange3City", "ShootingRange3Desert", "ShootingRange3Town"], table.All.Select(l => l.Scene));
        Assert.Equal(["CityLevel", "DesertLevel", "TownLevel"], table.All.Select(l => l.ProgressKey));
        // The three lookups by operation go from a button's operation name to its location, which
        // is why the table refuses two locations with the same nextOperation.
        Assert.Equal("ShootingRange3Desert", table.ByNext("nextlevelDesert").Scene);
        Assert.Equal("ShootingRange3Town", table.ByRetry("retrytown").Scene);
        Assert.Equal("ShootingRange3City", table.ByMode("Citymode").Scene);
        Assert.Equal(Opener.training, table.ByScene("ShootingRange3Desert")!.Opens);
        Assert.Equal("town", table.ByHouseAd("Town shootout")!.Id);
        // A scene that belongs to no location gives null rather than an exception.
        Assert.Null(table.ByScene("ShootingRange2"));
    }

    /// <summary>The fixture location's id: one no pack would pick.</summary>
    private const string Id = "fixture-loc-0e1";

    /// <summary>
    /// The shipped content copied, with a fourth entry in the location table (five levels unless told), its scene
    /// written by the generator and listed: no code of the game knows it.
    /// </summary>
    private static TempDir FourthLocation(out string root, int levels = 5)
    {
        // The folder is handed to the caller, who must dispose of it; root is the content folder
        // inside it and is valid until then.
        var dir = new TempDir();
        root = dir.Combine("content");
        foreach (var file in Directory.EnumerateFiles(ContentLoader.DefaultRoot, "*", SearchOption.AllDirectories))
        {
            // The path relative to the shipped root is kept, so scenes and location files land in
            // the same subfolders, where the later steps look for them.
            var to = Path.Combine(root, Path.GetRelativePath(ContentLoader.DefaultRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(root, LocationTable.FileName)))!;
        // This text is not interpolated, so the id in it must be kept equal to the Id constant:
        // the file names below and the messages the tests expect are built from it.
        table["locations"]!.AsArray().Add(JsonNode.Parse("""
            {"id": "fixture-loc-0e1", "title": "Harbour", "scene": "ShootingRange3Harbour", "progressKey": "HarbourLevel", "gridLog": "  harbour",
             "modeButton": "Canvas/Mode/Harbour", "modeOperation": "locationmode", "nextOperation": "nexthere", "retryOperation": "retryhere",
             "opens": "leveltounlock", "houseAd": "Harbour lights", "levels": 5}
            """));
        var entries = table["locations"]!.AsArray();
        // The count of 5 in the text above is a placeholder that the levels argument overwrites in
        // the entry just added, the last one.
        entries[entries.Count - 1]!["levels"] = levels;
        File.WriteAllText(Path.Combine(root, LocationTable.FileName), table.ToJsonString());
        // Its own file: the city's place and placing rules, a ladder of levels of one or two figures.
        var street = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "locations/city.json")))!.AsObject();
        // One rung makes one level, so the ladder has as many rungs as the table gives levels;
        // SceneWriter refuses it otherwise. The operators run left to right: level 2 gets 1 + 2 %
        // 6 / 3 = 1 figure, level 3 gets 1 + 3 / 3 = 2, and level 6 is back to 1.
        street["ladder"] = new JsonArray([.. Enumerable.Range(1, levels).Select(n => (JsonNode)new JsonObject { ["Figure"] = 1 + n % 6 / 3 })]);
        File.WriteAllText(Path.Combine(root, $"locations/{Id}.json"), street.ToJsonString());
        // The entry is read back through the loader, so it passes the table's own checks.
        // LoadTable reads this one table; LoadTables would refuse the location here, because its
        // scene is not in scenes.json until the end of this method.
        var entry = new ContentLoader(root, GameComponents.CreateRegistry()).LoadTable<LocationTable>(LocationTable.FileName).All[^1];
        var harbour = new Location(entry, root, $"scenes/{Id}.json");
        // The scene is generated after the table and the street file are on disk. Its path is
        // relative to the content root, and the same path is listed in scenes.json below.
        File.WriteAllText(Path.Combine(root, harbour.File), Json.Write(SceneWriter.Scene(harbour)));
        var scenes = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "scenes.json")))!;
        scenes["scenes"]!.AsArray().Add(new JsonObject { ["name"] = "ShootingRange3Harbour", ["file"] = harbour.File });
        File.WriteAllText(Path.Combine(root, "scenes.json"), scenes.ToJsonString());
        return dir;
    }

    /// <summary>
    /// The range is checked before the match with the table: 100 rungs also differ from the table's
    /// 5 levels, but the message speaks of 1 to 99. Four rungs are within range and fail on the
    /// match alone.
    /// </summary>
    [Theory]
    [InlineData(0, "locations/fixture-loc-0e1.json: ladder: 0 rungs; a location has 1 to 99 levels")]
    [InlineData(100, "locations/fixture-loc-0e1.json: ladder: 100 rungs; a location has 1 to 99 levels")]
    [InlineData(4, "locations/fixture-loc-0e1.json: ladder: 4 rungs, but locations.json gives 'fixture-loc-0e1' 5 levels")]
    public void The_generator_refuses_a_ladder_outside_1_to_99_rungs_or_unlike_the_table_naming_the_file(int rungs, string problem)
    {
        using var dir = FourthLocation(out var root);
        var file = Path.Combine(root, $"locations/{Id}.json");
        var loc = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        // The ladder is replaced after the scene was written, so the table still says 5 levels and
        // just the number of rungs varies.
        loc["ladder"] = new JsonArray([.. Enumerable.Range(1, rungs).Select(_ => (JsonNode)new JsonObject { ["Figure"] = 1 })]);
        File.WriteAllText(file, loc.ToJsonString());
        var thrown = Assert.Throws<InvalidDataException>(() => SceneWriter.Locations(root));
        Assert.Equal(problem, thrown.Message);
    }

    /// <summary>
    /// The location has 5 levels, and going on from the last one saves 6, so 0 to 6 pass without a
    /// notice, while 7 and -1 are reported.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(6, null)]
    [InlineData(7, "location progress past 6, 1 value (\"HarbourLevel\" 7): kept; the menu brings it back to 5")]
    [InlineData(-1, "location progress below 0, 1 value (\"HarbourLevel\" -1)")]
    public void The_saved_keys_check_takes_the_fixture_location_s_progress_from_0_to_one_past_its_last_level(int value, string? notice)
    {
        using var dir = FourthLocation(out var root);
        // The store learns the location's limit from this map of progress keys to level counts,
        // which is handed to PrefStore.Open below.
        var levels = new ContentLoader(root, GameComponents.CreateRegistry()).LoadTable<LocationTable>(LocationTable.FileName).LevelsByKey();
        using var folder = new ShootingRange.Tests.Storage.StoreFolder();
        // The value is written and the store closed first, because the notice examined is the one
        // made when a store opens on values already saved.
        using (var store = folder.Open()) store.WriteInt("HarbourLevel", value);
        using (var store = PrefStore.Open(folder.Path, folder.Log, levels))
        {
            if (notice is null) Assert.Null(store.Notice);
            else Assert.Contains(notice, store.Notice);
            // The check reports and does not repair: even 7 or -1 reads back as it was saved.
            Assert.Equal(value, store.ReadInt("HarbourLevel"));
        }
    }

    /// <summary>
    /// Presses a button as a player could: it must exist and be pressable at this moment, or the
    /// test fails with the reason the UI gives. Two frames then run so that the press takes effect
    /// before the caller looks.
    /// </summary>
    private static void Press(TestHost t, string path)
    {
        var button = t.Host.Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException("no button " + path);
        Assert.True(t.Host.Ui.IsPressable(button), $"{path}: {t.Host.Ui.WhyNotPressable(button)}");
        button.Click();
        t.Frames(2);
    }

    [Fact]
    public void A_card_the_menu_cannot_place_is_a_fault_and_the_developer_scenes_stay_hidden()
    {
        using var dir = FourthLocation(out var root);
        var file = Path.Combine(root, LocationTable.FileName);
        // The table still loads, since modeButton is plain text to it; the missing parent is
        // noticed when the menu starts and looks for a place for the card.
        File.WriteAllText(file, File.ReadAllText(file).Replace("Canvas/Mode/Harbour", "Canvas/Nowhere/Harbour"));
        using var t = new TestHost(new ContentLoader(root, GameComponents.CreateRegistry()), prefs: true);
        t.Host.LoadSceneNow("main menu");
        t.Seconds(5.1);
        // The failure is logged as a fault and not thrown, so the menu goes on running and its
        // Play button can be checked below.
        Assert.Contains(t.Log, l => l.StartsWith("fault: UIManager.OnStart on ", StringComparison.Ordinal) && l.Contains("the menu has no 'Canvas/Nowhere'"));
        // Started without --developer: "More…" stays out of the menu whatever failed.
        Assert.True(t.Host.Find("Canvas/Main/Play")!.ActiveInHierarchy);
        Assert.False(t.Host.Find("Canvas/Main/More")!.ActiveInHierarchy);
    }

    [Fact]
    public void A_fourth_location_from_data_alone_shows_in_the_mode_menu_opens_by_its_key_is_won_and_played_by_the_built_in_player()
    {
        using var dir = FourthLocation(out var root);
        using var t = new TestHost(new ContentLoader(root, GameComponents.CreateRegistry()), prefs: true, seed: 4);
        PlayerChoice.Write(t.Prefs!);
        t.Host.LoadSceneNow("main menu");
        t.Seconds(5.1);

        // Its card stands in a row under the drawn ones, which stay as drawn, and above the Back button.
        Press(t, "Canvas/Main/Play");
        var drawn = new[] { "City", "Desert", "Town", "Training" }.Select(n => t.Host.Find("Canvas/Mode/" + n)!.GetComponent<UiRect>()!).ToList();
        // Four cards 270 apart are centred on 0, from -405 to 405; the added card, alone in its
        // row, stands at 0.
        Assert.Equal([-405f, -135f, 135f, 405f], drawn.Select(c => c.Position.X));
        var card = t.Host.Find("Canvas/Mode/Harbour")!.GetComponent<UiRect>()!;
        Assert.Equal(0, card.Position.X);
        // Y grows downward from the menu's middle, so a card's top edge is Y minus half its height
        // and its bottom edge is Y plus half.
        Assert.True(card.Position.Y - card.Size.Y / 2 > drawn[0].Position.Y + drawn[0].Size.Y / 2, "under the drawn row");
        // The Back button's top, in the same frame as the cards: 60 px up from the bottom of a 720 px menu, 60 px tall.
        Assert.True(360 + card.Position.Y + card.Size.Y / 2 <= 720 - 60 - 60, "above the Back button");
        Assert.Equal("Harbour", t.Host.Find("Canvas/Mode/Harbour/Text")!.GetComponent<Label>()!.Text);
        // The count comes from the table's levels, not from the scene.
        Assert.Equal("5 levels", t.Host.Find("Canvas/Mode/Harbour/Sub")!.GetComponent<Label>()!.Text);

        // Its grid has its five levels and no more.
        Press(t, "Canvas/Mode/Harbour");
        Assert.Equal(5, LevelManager.instance!.levels.Count(l => l.ActiveSelf));
        // Five levels fit on one page of twenty tiles, so neither page button is shown.
        Assert.False(t.Host.Find("Canvas/Levels/Previous page")!.ActiveInHierarchy || t.Host.Find("Canvas/Levels/Next page")!.ActiveInHierarchy);
        Press(t, "Canvas/Levels/Back");

        // Its key 0: the whole grid locked. Its key 2: levels 1 and 2 open, the rest locked.
        Press(t, "Canvas/Mode/Harbour");
        // The line is the key's value followed by the entry's gridLog, whose two leading spaces
        // make the gap.
        Assert.Contains("0  harbour", t.Log);
        Assert.All(LevelManager.instance!.lockedlevels.Take(5), l => Assert.True(l.ActiveSelf));
        // The key changes while the grid is open, so the test leaves the grid and opens it again
        // before reading the locks.
        t.Prefs!.WriteInt("HarbourLevel", 2);
        Press(t, "Canvas/Levels/Back");
        Press(t, "Canvas/Mode/Harbour");
        Assert.Contains("2  harbour", t.Log);
        var grid = LevelManager.instance!;
        Assert.Equal([false, false, true, true], grid.lockedlevels.Take(4).Select(l => l.ActiveSelf));

        // A level chosen loads its scene; won, its next-level button raises its own key and loads the next level.
        Press(t, "Canvas/Levels/Buttons/Level 2");
        t.Seconds(1);
        Assert.Equal("ShootingRange3Harbour", t.Host.Scenes.CurrentName);
        Assert.True(t.Host.Find("Levels/Level 2")!.ActiveSelf);
        // The figures stand under the range's target holder once shown.
        var figures = new List<countdown>();
        t.Host.FindWithTag("Targetsss")!.GetComponentsInChildren(figures);
        foreach (var c in figures)
        {
            // As a scored hit does: the figure stops, then its follow-up reports the clear.
            c.GetComponent<ShootingRange.Game.Targets.targetAI>()!.Enabled = false;
            c.asd();
        }
        // The win panel comes two seconds after the last clear, so 2.5 s is enough for its Next
        // button to be pressable.
        t.Seconds(2.5);
        // On failure the message gives the figures found, the clears counted and up to three
        // faults, which tells a missing figure from a clear that was not reported.
        Assert.True(levelhandlers.instance!.won, $"{figures.Count} figures, {levelhandlers.instance.counter} of {levelhandlers.instance.limit} cleared; " + string.Join(" | ", t.Log.Where(l => l.StartsWith("fault")).Take(3)));
        Press(t, "HUD/Win panel/Next");
        t.Seconds(1);
        // The selected level and the location's progress both go from 2 to 3; progress rises
        // because the level won was the highest one open.
        Assert.Equal((3, 3), (t.Prefs.ReadInt("SelectedLevel"), t.Prefs.ReadInt("HarbourLevel")));
        Assert.Equal("ShootingRange3Harbour", t.Host.Scenes.CurrentName);
        Assert.True(t.Host.Find("Levels/Level 3")!.ActiveSelf);

        // The built-in player plays it as one of the route's locations: the level won, on to the next by its own button.
        var player = new AutoPlayer(t.Host);
        // The loop ends as soon as level 4 is selected. Its bound of 5400 frames at 0.0166 s gives
        // the player about 90 seconds of game time, so a player that gets stuck fails the checks
        // below and does not hang the test.
        for (int i = 0; i < 60 * 90 && t.Prefs.ReadInt("SelectedLevel") < 4; i++)
        {
            // The order matters: the frame's input is begun, the player feeds its moves into it,
            // and RunFrame then plays the frame with them.
            t.Host.Input.BeginFrame();
            player.Feed();
            t.Host.RunFrame(0.0166);
        }
        Assert.True(t.Log.Any(l => l.StartsWith("autoplay: fixture-loc-0e1 level 3: won", StringComparison.Ordinal)), string.Join("\n", t.Log.Where(l => l.StartsWith("autoplay") || l.StartsWith("fault")).TakeLast(20)));
        Assert.Equal((4, 4), (t.Prefs.ReadInt("SelectedLevel"), t.Prefs.ReadInt("HarbourLevel")));
        Assert.DoesNotContain(t.Log, l => l.StartsWith("fault:", StringComparison.Ordinal));

        // Next level from its last level does what it does past the last of any: one past it, the closing panel
        // that names its count, and the menu brings the key back to its last level.
        t.Prefs.WriteInt("SelectedLevel", 5);
        t.Prefs.WriteInt("HarbourLevel", 5);
        t.Host.LoadSceneNow("ShootingRange3Harbour");
        t.Frames(2);
        // The button's operation is called directly, so level 5 need not be won first.
        Levels.instance!.nexthere();
        t.Seconds(1);
        Assert.Equal((6, 6), (t.Prefs.ReadInt("SelectedLevel"), t.Prefs.ReadInt("HarbourLevel")));
        Assert.True(t.Host.Find("HUD/Closing panel")!.ActiveSelf);
        // The sentence names the location by its id, not by its title, Harbour.
        Assert.Equal($"You have cleared all 5 levels of the {Id}.", t.Host.Find("HUD/Closing panel/Text")!.GetComponent<Label>()!.Text);
        // Called again from level 6, past the end, the same operation leads to the main menu,
        // which lowers the saved 6 to 5.
        Levels.instance!.nexthere();
        t.Seconds(5.1);
        Assert.Equal("main menu", t.Host.Scenes.CurrentName);
        Assert.Equal(5, t.Prefs.ReadInt("HarbourLevel"));
    }

    /// <summary>
    /// A wrong path or an object without a Label fails here with a null reference, so callers pass
    /// paths they know exist.
    /// </summary>
    private static string Text(TestHost t, string path) => t.Host.Find(path)!.GetComponent<Label>()!.Text;

    // The tiles shown on the page, as the numbers they carry.
    private static string[] TileNumbers(TestHost t) =>
        [.. Enumerable.Range(1, 20).Where(k => t.Host.Find($"Canvas/Levels/Buttons/Level {k}")!.ActiveSelf).Select(k => Text(t, $"Canvas/Levels/Buttons/Level {k}/Number"))];

    [Fact]
    public void A_location_of_25_levels_pages_its_grid_by_button_and_pad_and_its_level_25_opens_from_the_grid()
    {
        using var dir = FourthLocation(out var root, levels: 25);
        using var t = new TestHost(new ContentLoader(root, GameComponents.CreateRegistry()), prefs: true);
        // With progress at 3, levels 1 to 3 are open and the grid starts on its first page, which
        // holds the highest open level.
        t.Prefs!.WriteInt("HarbourLevel", 3);
        t.Host.LoadSceneNow("main menu");
        t.Seconds(5.1);
        Press(t, "Canvas/Main/Play");
        Press(t, "Canvas/Mode/Harbour");
        const string Previous = "Canvas/Levels/Previous page", Next = "Canvas/Levels/Next page";
        bool Shown(string path) => t.Host.Find(path)!.ActiveInHierarchy;

        // The first page: levels 1 to 20, a way on to 21–25 and none back.
        Assert.Equal([.. Enumerable.Range(1, 20).Select(n => n.ToString())], TileNumbers(t));
        // A page button carries the range of levels it leads to, joined by an en dash (U+2013);
        // the range stops at 25, not at 40.
        Assert.Equal((false, true, "21\u201325"), (Shown(Previous), Shown(Next), Text(t, Next + "/Levels")));

        // The pad reaches the page button from the grid's right-hand column, and pressing it turns the page:
        // five tiles, all locked, their locks numbered 21 to 25 and saying what opens them; focus stays on a page button.
        var ui = t.Host.Ui;
        // Level 10 is locked at progress 3, so focus is put on its lock and not on its tile.
        ui.Focused = t.Host.Find("Canvas/Levels/Locks/Lock 10")!.GetComponent<Button>();
        ui.MoveFocus(new System.Numerics.Vector2(1, 0));
        Assert.Equal("Next page", ui.Focused!.Owner.Name);
        ui.Focused.Click();
        t.Frames(1);
        Assert.Equal(1, LevelManager.instance!.Page);
        // The same twenty tiles and locks serve every page, so on page 1 number k stands for level
        // 20 + k, and the tiles past the location's last level are hidden.
        Assert.Equal(["21", "22", "23", "24", "25"], TileNumbers(t));
        Assert.Equal(["21", "22", "23", "24", "25"], Enumerable.Range(1, 5).Select(k => Text(t, $"Canvas/Levels/Locks/Lock {k}/Number")));
        Assert.All(Enumerable.Range(1, 5), k => Assert.True(Shown($"Canvas/Levels/Locks/Lock {k}")));
        Assert.Equal((true, false, "1\u201320"), (Shown(Previous), Shown(Next), Text(t, Previous + "/Levels")));
        // The button just pressed is hidden on the last page, so focus has to move, and it goes to
        // the other page button.
        Assert.Equal("Previous page", ui.Focused!.Owner.Name);
        // Lock 2 on this page is level 22, which the win of level 21 opens.
        Press(t, "Canvas/Levels/Locks/Lock 2");
        Assert.Equal("Win level 21 to open level 22.", Text(t, "Canvas/Levels/Hint"));
        Press(t, Previous);
        // Turning the page also clears the hint and puts the tiles back to their first-page
        // numbers.
        Assert.Equal((0, "", "3"), (LevelManager.instance!.Page, Text(t, "Canvas/Levels/Hint"), Text(t, "Canvas/Levels/Buttons/Level 3/Number")));
        Assert.True(Shown("Canvas/Levels/Locks/Lock 4"));
        Assert.False(Shown("Canvas/Levels/Locks/Lock 3"));

        // All 25 open: the grid opens on the page holding the highest open level, and its fifth tile plays level 25.
        t.Prefs.WriteInt("HarbourLevel", 25);
        Press(t, "Canvas/Levels/Back");
        Press(t, "Canvas/Mode/Harbour");
        Assert.Equal(1, LevelManager.instance!.Page);
        Assert.False(Shown("Canvas/Levels/Locks/Lock 5"));
        // Tile 5 on page 1 is 20 + 5 = level 25, and the saved choice must be 25 rather than the
        // tile's own 5.
        Press(t, "Canvas/Levels/Buttons/Level 5");
        t.Seconds(1);
        Assert.Equal(("ShootingRange3Harbour", 25), (t.Host.Scenes.CurrentName, t.Prefs.ReadInt("SelectedLevel")));
        Assert.True(t.Host.Find("Levels/Level 25")!.ActiveSelf);
        Assert.DoesNotContain(t.Log, l => l.StartsWith("fault:", StringComparison.Ordinal));
    }
}
