/*
 * Starts copies of the built game as child processes with one content file damaged, and judges
 * them by exit code, stderr, log, screenshot and saved progress. GameCopy makes the copy in a
 * TempDir, then a helper or the test itself damages a file in it. Where the fault must stop the
 * game at its start, SaveProgress runs before and AssertProgressKept after, to show that the store
 * was not changed. A broken scene file is different: it is met only in play, where a headless run
 * ends with 1 while the window shows a panel and runs on.
 */
using System.Text.Json.Nodes;
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Desktop;

/// <summary>A broken gun table stops the game at its start with the file and the entry, as a broken scene does, and changes no progress.</summary>
[Collection(nameof(WindowCollection))]
public class BrokenContentTests
{
    /// <summary>The built game copied to a folder of its own, its gun table given an entry listed twice.</summary>
    private static string GameWithBrokenGuns(TempDir dir)
    {
        var to = GameCopy(dir);
        var guns = Path.Combine(to, "content", "guns.json");
        var json = JsonNode.Parse(File.ReadAllText(guns))!;
        // Index 4 is the fifth entry. Giving it number 4 repeats the entry before it and also
        // leaves no gun 5, so this one edit causes the two problems the headless test expects.
        json["guns"]![4]!["number"] = 4;
        File.WriteAllText(guns, json.ToJsonString());
        return to;
    }

    /// <summary>
    /// The damage goes into a copy because the test's own output folder is shared with other tests.
    /// File.Copy does not overwrite, so a TempDir can hold one such copy: a second call with the
    /// same dir would throw.
    /// </summary>
    private static string GameCopy(TempDir dir)
    {
        var from = AppContext.BaseDirectory;
        var to = dir.Combine("game");
        Directory.CreateDirectory(to);
        // EnumerateFiles without a search option stays in the top folder, which is why runtimes
        // and content are handled separately below.
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        // The native libraries are only read: a link saves copying them.
        Directory.CreateSymbolicLink(Path.Combine(to, "runtimes"), Path.Combine(from, "runtimes"));
        foreach (var file in Directory.EnumerateFiles(Path.Combine(from, "content"), "*", SearchOption.AllDirectories))
        {
            // The path is taken relative to the game folder, not to content, so the target keeps
            // its "content" part: content/scenes/city.json lands in game/content/scenes/city.json.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    /// <summary>
    /// Writes the cash and nothing else. SelectedGun stays unset, so a later value other than 0
    /// would show that the menu had run.
    /// </summary>
    private static void SaveProgress(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        // The lock is taken before the store is opened, and the using declarations release them in
        // reverse order. Both are gone when the method returns, which the game needs, as it
        // refuses a data folder that is in use.
        using var held = InstanceLock.TryAcquire(dataDir);
        using var store = PrefStore.Open(dataDir, new DebugLog());
        store.WriteInt("TotalCash", 1234);
    }

    private static void AssertProgressKept(string dataDir)
    {
        // Call this after the game has exited, since the game holds the same lock while it runs.
        using var held = InstanceLock.TryAcquire(dataDir);
        using var store = PrefStore.Open(dataDir, new DebugLog());
        // The menu never ran: no first-run gun was given, and the cash is as it was.
        Assert.Equal((1234, 0), (store.ReadInt("TotalCash"), store.ReadInt("SelectedGun")));
    }

    /// <summary>Runs a copy of the game headless on the data folder; it must stop with exit code 1. Returns what it printed on stderr.</summary>
    private static async Task<string> RunHeadless(string game, string data)
    {
        // The five frames are a backstop: a game that wrongly accepted the content would soon quit
        // by itself and fail the exit code check, not hang the test.
        using var run = ChildProcess.GameIn(game, "--headless", "--frames", "5", "--data-dir", data);
        // Output is read to its end before the wait, so the child cannot stall on a full pipe and
        // stderr is complete when it is returned.
        await run.ReadToEndAsync();
        Assert.Equal(1, await run.WaitForExitAsync());
        return run.Stderr;
    }

    [Fact]
    public async Task Headless_it_says_which_file_and_entry_and_exits_with_1()
    {
        using var dir = new TempDir();
        var data = dir.Combine("data");
        SaveProgress(data);
        var stderr = await RunHeadless(GameWithBrokenGuns(dir), data);
        // The count shows that checking goes on after the first fault: both problems are reported
        // in one run.
        Assert.Contains("shooting-range: cannot read the game's content: 2 problems in content:", stderr);
        Assert.Contains("guns.json, entry 5, number: gun 4 is listed twice (entries 4 and 5)", stderr);
        Assert.Contains("guns.json, guns: gun 5 is missing", stderr);
        AssertProgressKept(data);
    }

    [Fact]
    public async Task A_broken_developer_panel_is_stopped_at_the_start_the_same_way()
    {
        using var dir = new TempDir();
        var data = dir.Combine("data");
        SaveProgress(data);
        var game = GameCopy(dir);
        // The text stops in the middle of an object, so it fails as JSON before any of its content
        // can be looked at.
        File.WriteAllText(Path.Combine(game, "content", "templates", "developer-panel.json"), "{\"object\": {\"name\": ");
        var stderr = await RunHeadless(game, data);
        Assert.Contains("shooting-range: cannot read the game's content:", stderr);
        Assert.Contains("templates/developer-panel.json", stderr);
        // Stack trace lines in .NET begin this way. Their absence shows that the player gets a
        // message and not an exception dump.
        Assert.DoesNotContain("   at ", stderr);
        AssertProgressKept(data);
    }

    [Fact]
    public async Task A_broken_location_table_is_stopped_at_the_start_naming_the_file_and_the_key()
    {
        using var dir = new TempDir();
        var data = dir.Combine("data");
        SaveProgress(data);
        var game = GameCopy(dir);
        var locations = Path.Combine(game, "content", "locations.json");
        var json = JsonNode.Parse(File.ReadAllText(locations))!;
        // The third location, town, gets the key of the first, city. The string is read out and
        // assigned afresh because a JsonNode can have only one parent: assigning the node itself
        // would throw.
        json["locations"]![2]!["progressKey"] = json["locations"]![0]!["progressKey"]!.GetValue<string>();
        File.WriteAllText(locations, json.ToJsonString());
        var stderr = await RunHeadless(game, data);
        Assert.Contains("shooting-range: cannot read the game's content:", stderr);
        Assert.Contains("locations.json, location 'town', progressKey: 'CityLevel' is location 'city''s too", stderr);
        AssertProgressKept(data);
    }

    [Fact]
    public async Task A_broken_mode_card_is_checked_with_the_menu_and_stops_the_game_at_its_start()
    {
        using var dir = new TempDir();
        var data = dir.Combine("data");
        SaveProgress(data);
        var game = GameCopy(dir);
        // This is well-formed JSON with a component type that does not exist, so it gets past the
        // parser. The error names the main menu as the scene and the template as the place of the
        // fault.
        File.WriteAllText(Path.Combine(game, "content", "templates", "menu", "mode-card.json"), "{\"object\": {\"name\": \"Card\", \"components\": [{\"type\": \"Nope\"}]}}");
        var stderr = await RunHeadless(game, data);
        Assert.Contains("shooting-range: cannot open scene 'main menu':", stderr);
        Assert.Contains("templates/menu/mode-card.json: object 'Card', component Nope: unknown component type 'Nope'", stderr);
        AssertProgressKept(data);
    }

    // From the menu to city level 1, as a player would (docs/input-scripts.md).
    private const string ToCityLevel1 = """
        at 320 press "Canvas/Main/Play"
        at 325 press "Canvas/Mode/City"
        at 330 press "Canvas/Levels/Buttons/Level 1"
        """;

    /// <summary>The built game with a scene file broken after the list that names it was read: it fails only when loaded.</summary>
    private static string GameWithBrokenScene(TempDir dir, string file)
    {
        var game = GameCopy(dir);
        File.WriteAllText(Path.Combine(game, "content", "scenes", file), "{\"objects\": [");
        return game;
    }

    [Theory]
    [InlineData("an input script", "city.json", "ShootingRange3City")]
    [InlineData("the built-in player", "training-range.json", "ShootingRange2")]
    public async Task A_scene_that_cannot_be_loaded_in_play_ends_a_run_no_one_watches_with_exit_1(string who, string file, string scene)
    {
        using var dir = new TempDir();
        var data = dir.Combine("data");
        var script = dir.Combine("script.txt");
        // The script is written for both rows, though the built-in player's row does not use it.
        File.WriteAllText(script, ToCityLevel1);
        string[] driver = who == "the built-in player" ? ["--autoplay"] : ["--input-script", script];
        // The 20000 frames are a limit the run must not reach. The log check at the end rules out
        // a quit by frame count, so the exit code has to come from the failed load.
        using var run = ChildProcess.GameIn(GameWithBrokenScene(dir, file), ["--headless", "--fixed-dt", "0.0166", "--frames", "20000", "--data-dir", data, .. driver]);
        await run.ReadToEndAsync();
        Assert.Equal(1, await run.WaitForExitAsync());
        Assert.Contains($"shooting-range: the scene '{scene}' could not be loaded from scenes/{file}: scenes/{file}: line 1, column 14: malformed JSON", run.Stderr);
        var log = LogFile.Texts(Path.Combine(data, "logs", "debug.log"));
        Assert.Contains(log, l => l.StartsWith($"shooting-range: stopped: the scene '{scene}' could not be loaded", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.StartsWith("shooting-range: quit after 20000 frames", StringComparison.Ordinal));
    }

    [WindowFact]
    public async Task In_the_window_a_scene_that_cannot_be_loaded_gives_way_to_a_panel_naming_it()
    {
        using var dir = new TempDir();
        var data = dir.Combine("data");
        var shot = dir.Combine("failed.png");
        var script = dir.Combine("script.txt");
        File.WriteAllText(script, ToCityLevel1);
        // The last press is at frame 330, which leaves 90 frames for the load to fail and the
        // panel to appear before the run ends at 420.
        using var game = ChildProcess.GameIn(GameWithBrokenScene(dir, "city.json"),
            "--fixed-dt", "0.0166", "--frames", "420", "--input-script", script, "--screenshot", shot, "--data-dir", data);
        await game.ReadToEndAsync();
        // With a window the failed load is not fatal: the panel is shown, the run goes on to its
        // frame limit and the exit code is 0.
        Assert.Equal(0, await game.WaitForExitAsync());
        var log = LogFile.Texts(Path.Combine(data, "logs", "debug.log"));
        Assert.Contains(log, l => l.StartsWith("fault: scene 'ShootingRange3City' could not be loaded: scenes/city.json", StringComparison.Ordinal));
        // The panel: the shade over the whole window, the box's light lines of text and its two buttons.
        var (w, h, rgba) = Png.Read(shot);
        int dark = 0, light = 0, green = 0;
        for (int i = 0; i < w * h; i++)
        {
            // Four bytes a pixel, with the alpha left out. The tests below are chained with else,
            // so a pixel is counted at most once and mid tones are not counted.
            int r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2];
            if (r < 40 && g < 45 && b < 55) dark++;
            else if (r > 200 && g > 200 && b > 200) light++;
            else if (g > r + 40 && g > b + 40) green++;
        }
        // The dark share is worked out in whole numbers: a shot of 1280 by 720 needs more than
        // 645120 dark pixels, 70% of it. The limits for text and buttons are plain pixel counts.
        Assert.True(dark > w * h * 7 / 10 && light > 500 && green > 2000, $"dark {dark}, light {light}, green {green}");
    }

    [WindowFact]
    public async Task In_the_window_it_shows_the_error_screen_and_exits_with_1()
    {
        using var dir = new TempDir();
        var data = dir.Combine("data");
        var shot = dir.Combine("error.png");
        SaveProgress(data);
        // No input script is needed, since the gun table is read at the start and the error screen
        // takes the place of the menu.
        using var game = ChildProcess.GameIn(GameWithBrokenGuns(dir), "--frames", "3", "--screenshot", shot, "--data-dir", data);
        await game.ReadToEndAsync();
        Assert.Equal(1, await game.WaitForExitAsync());
        Assert.Contains("guns.json, entry 5, number: gun 4 is listed twice", game.Stderr);
        // The error screen: its dark background with lines of light text.
        var (w, h, rgba) = Png.Read(shot);
        int dark = 0, light = 0;
        for (int i = 0; i < w * h; i++)
        {
            int r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2];
            if (r < 30 && g < 30 && b < 40) dark++;
            else if (r > 200 && g > 200 && b > 200) light++;
        }
        // Stricter than the panel test, with a darker limit and 80% of the picture, because here
        // no scene lies under a shade.
        Assert.True(dark > w * h * 8 / 10 && light > 500, $"dark {dark}, light {light}");
        AssertProgressKept(data);
    }
}
