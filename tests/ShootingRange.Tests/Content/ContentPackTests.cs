/*
 * Checks how content packs are taken in beside the shipped content and how faulty ones are left
 * out. The tests copy the repository's example pack into a temporary folder with CopyExample,
 * change it through Edit or Break, and pass it either to ContentPacks.Accept through the Accept
 * helper or to a real game process. Accept yields the packs taken and the refusals, and a
 * ContentLoader given the taken packs then reads the merged tables. The process tests cover what a
 * refusal does to a run: headless or with --pack it ends the run, while a window start goes on
 * without the pack. ContentPackWindowTests holds that window case and borrows CopyExample.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using ShootingRange.Game;
using ShootingRange.Game.Menus;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Content;

/// <summary>
/// Content packs: the example pack loads beside the shipped content and its scene is what the generator writes;
/// a pack with a clash, a broken file or a path leading out is left out with one line naming the pack, the file
/// and the field.
/// </summary>
public partial class ContentPackTests
{
    /// <summary>
    /// Found once for the whole class, since the search goes up the disk and its answer does not
    /// change during a run.
    /// </summary>
    private static readonly string Repo = FindRepo();

    private static string Example => Path.Combine(Repo, "examples", "packs", "harbour");

    /// <summary>
    /// Climbs from the folder of the test binaries until it meets the one holding
    /// ShootingRange.slnx, so the tests must run from inside a checkout; the depth of the build
    /// output folder does not matter.
    /// </summary>
    private static string FindRepo()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(d.FullName, "ShootingRange.slnx"))) d = d.Parent!;
        return d.FullName;
    }

    /// <summary>The example pack copied to <paramref name="to"/>, under another name when given one (its scene file keeps its name).</summary>
    internal static string CopyExample(string to, string? name = null)
    {
        foreach (var file in Directory.EnumerateFiles(Example, "*", SearchOption.AllDirectories))
        {
            // Keeps each file's path relative to the pack, so subfolders such as scenes and
            // locations are rebuilt in the copy.
            var target = Path.Combine(to, Path.GetRelativePath(Example, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Does not overwrite, so the destination must not hold these files yet; the tests give
            // each copy a folder of its own.
            File.Copy(file, target);
        }
        // The name occurs in several files that must agree, so they are changed together. For
        // "quay" the progress key becomes "pack.quay.Level", since a key has to start with
        // "pack.", the pack's name and a dot. Only scenes/harbour.json is left as it is, which
        // lets a renamed copy still clash by file.
        if (name is not null)
        {
            Edit(to, "pack.json", j => j["name"] = name);
            Edit(to, "locations.json", j =>
            {
                j["locations"]![0]!["id"] = name;
                j["locations"]![0]!["scene"] = name;
                j["locations"]![0]!["progressKey"] = $"pack.{name}.Level";
                j["locations"]![0]!["modeButton"] = $"Canvas/Mode/{name}";
            });
            Edit(to, "scenes.json", j => j["scenes"]![0]!["name"] = name);
            // The location's own file is named after it, so it moves along with the id set above.
            File.Move(Path.Combine(to, "locations", "harbour.json"), Path.Combine(to, "locations", name + ".json"));
        }
        return to;
    }

    /// <summary>
    /// Hands the parsed tree to the caller to change in place, then writes it back. The layout of
    /// the file is lost on the way, so faults that are checked by line and column are written as
    /// raw text in Break instead.
    /// </summary>
    private static void Edit(string pack, string file, Action<JsonNode> change)
    {
        var path = Path.Combine(pack, file);
        var json = JsonNode.Parse(File.ReadAllText(path))!;
        change(json);
        File.WriteAllText(path, json.ToJsonString());
    }

    /// <summary>
    /// Gathers refusals through the callback while the taken packs come back as the result. The
    /// order of the folders counts: when two packs clash, the earlier one is kept.
    /// </summary>
    private static (List<ContentPack> Taken, List<ContentPacks.Refusal> Refused) Accept(params string[] folders)
    {
        var refused = new List<ContentPacks.Refusal>();
        var taken = ContentPacks.Accept(ContentLoader.DefaultRoot, GameComponents.CreateRegistry(), folders, refused.Add);
        return (taken, refused);
    }

    [Fact]
    public void The_example_pack_loads_after_the_shipped_content_and_its_scene_is_what_the_generator_writes()
    {
        var (taken, refused) = Accept(Example);
        // Checked before anything else, so that a refused example shows its reason instead of a
        // missing pack.
        Assert.Empty(refused);
        var pack = Assert.Single(taken);
        Assert.Equal(("harbour", "1.0"), (pack.Name, pack.Version));
        // The loader gets only the packs that were accepted; it reads their tables together with
        // the shipped ones.
        var loader = new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry(), taken);
        var table = loader.LoadTable<LocationTable>(LocationTable.FileName);
        // After the shipped three, with its own key and its five levels.
        Assert.Equal(["city", "desert", "town", "harbour"], table.All.Select(l => l.Id));
        // The pack comes after the shipped locations, so its entry is the last one.
        Assert.Equal(("pack.harbour.Level", 5), (table.All[^1].ProgressKey, table.All[^1].Levels));
        Assert.Equal(5, table.LevelsByKey()["pack.harbour.Level"]);
        // A file from a pack is shown with the pack's name in front, so a message about it cannot
        // be mistaken for one about shipped content.
        Assert.Equal("pack 'harbour': scenes/harbour.json", loader.Shown("scenes/harbour.json"));
        // The shipped tables it does not add to are the shipped ones.
        Assert.Equal(ShootingRange.Game.Store.StoreManager.GunCount, loader.LoadTable<ShootingRange.Game.Store.GunCatalog>(ShootingRange.Game.Store.GunCatalog.FileName).Count);

        // Runs the generator in memory and compares its text with the files in the repository
        // character for character, so a hand edit of a generated file, or a generator change
        // without a new run, fails here.
        foreach (var (file, text) in ShootingRange.LevelGen.SceneWriter.PackOutputs(ContentLoader.DefaultRoot, Example))
            Assert.True(File.ReadAllText(Path.Combine(Example, file)) == text,
                $"{file} differs from what the generator writes: run dotnet run --project tools/LevelGen -- --pack examples/packs/harbour");
    }

    /// <summary>One fault each, made on a copy of the example pack, and the words its one line must hold.</summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "id of a shipped location", "pack 'harbour': locations.json, location 'city', id: 'city' is location 'city''s too" },
        { "shipped file replaced", "pack 'harbour': templates/bottle.json: the shipped content has a file at this path" },
        { "broken pack.json", "pack 'harbour': pack.json: line 1, column 19: malformed JSON" },
        { "pack.json without adds", "pack 'harbour': pack.json, adds: expected a list of what the pack adds" },
        { "table it does not declare", "pack 'harbour': kinds.json: the pack has this table but its pack.json does not say it adds kinds" },
        { "broken table", "pack 'harbour': locations.json, location 'harbour', levels:" },
        { "shipped progress key", "pack 'harbour': locations.json, location 'harbour', progressKey: 'CityLevel' must start with \"pack.harbour.\"" },
        { "scene file climbing out", "pack 'harbour': scenes.json, scene 0: '../../outside.json' points outside the content folder" },
        { "link leading out", "pack 'harbour': templates/out.json: a link leading out of the pack" },
        { "broken scene", "pack 'harbour': scenes/harbour.json: line 2, column 1: malformed JSON" },
    };

    /// <summary>
    /// Plants the fault named by a key of Faults. The names must match those keys exactly; one
    /// without a case here ends in the exception at the bottom instead of testing an unbroken pack.
    /// </summary>
    private static void Break(string pack, string fault)
    {
        switch (fault)
        {
            case "id of a shipped location": Edit(pack, "locations.json", j => j["locations"]![0]!["id"] = "city"); break;
            case "shipped file replaced":
                Directory.CreateDirectory(Path.Combine(pack, "templates"));
                File.Copy(Path.Combine(ContentLoader.DefaultRoot, "templates", "bottle.json"), Path.Combine(pack, "templates", "bottle.json"));
                // Declares templates in pack.json so that the refusal comes from the clash with
                // the shipped bottle.json, not from content the pack did not announce.
                Edit(pack, "pack.json", j => j["adds"]!.AsArray().Add("templates"));
                break;
            // The text breaks off after the comma, which is its 19th character and the column the
            // message names. The name in the file cannot be read, so the pack is called harbour
            // after its folder.
            case "broken pack.json": File.WriteAllText(Path.Combine(pack, "pack.json"), "{\"name\": \"harbour\","); break;
            case "pack.json without adds": Edit(pack, "pack.json", j => j.AsObject().Remove("adds")); break;
            case "table it does not declare": File.WriteAllText(Path.Combine(pack, "kinds.json"), "{\"kinds\": []}"); break;
            case "broken table": Edit(pack, "locations.json", j => j["locations"]![0]!["levels"] = 0); break;
            case "shipped progress key": Edit(pack, "locations.json", j => j["locations"]![0]!["progressKey"] = "CityLevel"); break;
            case "scene file climbing out": Edit(pack, "scenes.json", j => j["scenes"]![0]!["file"] = "../../outside.json"); break;
            case "link leading out":
                Directory.CreateDirectory(Path.Combine(pack, "templates"));
                // The file beside the pack is a sound template, so the only thing wrong with the
                // link is where it leads.
                File.WriteAllText(Path.Combine(pack, "..", "outside.json"), "{\"object\": {\"name\": \"Out\"}}");
                // On Windows, creating a symbolic link needs developer mode or a special right, so
                // this case depends on the machine's settings there.
                File.CreateSymbolicLink(Path.Combine(pack, "templates", "out.json"), Path.Combine(pack, "..", "outside.json"));
                Edit(pack, "pack.json", j => j["adds"]!.AsArray().Add("templates"));
                break;
            case "broken scene": File.WriteAllText(Path.Combine(pack, "scenes", "harbour.json"), "{\"objects\": [\n"); break;
            default: throw new ArgumentException(fault);
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_pack_with_a_fault_is_left_out_with_one_line_naming_the_pack_the_file_and_the_field_and_the_next_pack_loads(string fault, string words)
    {
        using var dir = new TempDir();
        var broken = CopyExample(dir.Combine("harbour"));
        Break(broken, fault);
        // Still holds scenes/harbour.json, the same path as in the broken pack. That it is
        // accepted below shows that a refused pack lays no claim to its names or files.
        var other = CopyExample(dir.Combine("other"), "quay");
        var (taken, refused) = Accept(broken, other);
        // One fault must give one refusal, and the sound pack must give none.
        var refusal = Assert.Single(refused);
        Assert.Equal(broken, refusal.Folder);
        Assert.StartsWith("content pack left out: ", refusal.Line);
        Assert.Contains(words, refusal.Line);
        // Each refusal has to fit on one line, because the game prints it as a single line of its
        // error output.
        Assert.DoesNotContain('\n', refusal.Line);
        Assert.Equal("quay", Assert.Single(taken).Name);
    }

    [Fact]
    public void A_second_pack_clashing_with_the_first_by_id_by_file_or_by_name_is_left_out_and_the_first_kept()
    {
        using var dir = new TempDir();
        var first = CopyExample(dir.Combine("a"));
        var sameName = CopyExample(dir.Combine("b"));
        var sameFile = CopyExample(dir.Combine("c"), "quay");
        // Renamed to pier throughout and then given back the id harbour, so that the id is the
        // only thing it shares with the first pack once its scene file is renamed too.
        var sameId = CopyExample(dir.Combine("d"), "pier");
        Edit(sameId, "locations.json", j => j["locations"]![0]!["id"] = "harbour");
        // Without this move the pack would be refused for the shared file path, as quay is, and
        // the id check would go untested. The scene list is changed to match, or the scene would
        // be missing.
        File.Move(Path.Combine(sameId, "scenes", "harbour.json"), Path.Combine(sameId, "scenes", "pier.json"));
        Edit(sameId, "scenes.json", j => j["scenes"]![0]!["file"] = "scenes/pier.json");
        var (taken, refused) = Accept(first, sameName, sameFile, sameId);
        Assert.Equal(["harbour"], taken.Select(p => p.Name));
        // Expects exactly three refusals in the order of the folders, each compared with the pack
        // already taken.
        Assert.Collection(refused,
            r => Assert.Contains("pack 'harbour': pack.json, name: another pack is named 'harbour' too", r.Line),
            r => Assert.Contains("pack 'quay': scenes/harbour.json: pack 'harbour' has a file at this path too", r.Line),
            r => Assert.Contains("pack 'pier': locations.json, location 'harbour', id: 'harbour' is location 'harbour''s too", r.Line));
    }

    /// <summary>
    /// With five levels, a saved 6 still passes without a notice and 7 is the first value past the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(6, null)]
    [InlineData(7, "location progress past 6, 1 value (\"pack.harbour.Level\" 7): kept; the menu brings it back to 5")]
    public void The_saved_keys_check_takes_the_pack_location_s_five_levels(int value, string? notice)
    {
        var (taken, _) = Accept(Example);
        // Maps each progress key to its number of levels, here "pack.harbour.Level" to 5; the
        // store takes its limits from this map when it opens.
        var levels = new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry(), taken).LoadTable<LocationTable>(LocationTable.FileName).LevelsByKey();
        using var folder = new ShootingRange.Tests.Storage.StoreFolder();
        // The first store is closed at the end of this statement, so the value is on disk before
        // the folder is opened again with the level limits.
        using (var store = folder.Open()) store.WriteInt("pack.harbour.Level", value);
        using var opened = PrefStore.Open(folder.Path, folder.Log, levels);
        if (notice is null) Assert.Null(opened.Notice);
        else Assert.Contains(notice, opened.Notice);
        // The check only reports: even 7 is read back unchanged, because a notice must not cost
        // the player saved progress.
        Assert.Equal(value, opened.ReadInt("pack.harbour.Level"));
    }

    /// <summary>
    /// Takes the folder's instance lock before opening the store. At the end the store is closed
    /// first and the lock released after it, so the game process started later finds the folder
    /// free.
    /// </summary>
    private static void SaveProgress(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        using var held = InstanceLock.TryAcquire(dataDir);
        using var store = PrefStore.Open(dataDir, new DebugLog());
        store.WriteInt("TotalCash", 1234);
    }

    /// <summary>
    /// The pack is found in the data folder in the first two rows and named with --pack in the
    /// third; --autoplay is added in the second.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public async Task Headless_or_given_with_pack_a_refused_pack_ends_the_run_with_1_and_one_line_and_nothing_saved_changes(bool given, bool autoplay)
    {
        using var dir = new TempDir();
        var data = dir.Combine("data");
        SaveProgress(data);
        // When given with --pack it lies outside the data folder, so it can only be found through
        // the argument.
        var pack = CopyExample(given ? dir.Combine("harbour") : Path.Combine(data, ContentPack.FolderName, "harbour"));
        Break(pack, "id of a shipped location");
        // Taken after SaveProgress has closed the store and before the game starts, so any
        // difference later comes from the game's run.
        var before = File.ReadAllBytes(Path.Combine(data, DataFolder.StoreFileName));
        string[] args = ["--headless", "--frames", "5", "--data-dir", data, .. given ? new[] { "--pack", pack } : [], .. autoplay ? new[] { "--autoplay" } : []];
        using var run = ChildProcess.Game(args);
        await run.ReadToEndAsync();
        Assert.Equal(1, await run.WaitForExitAsync());
        // Empty pieces are dropped because the line break at the end would otherwise count as a
        // second line.
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("shooting-range: content pack left out: pack 'harbour': locations.json, location 'city', id: 'city' is location 'city''s too", line);
        // Compares bytes rather than values, so even rewriting the file with the same progress in
        // another form would fail.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, DataFolder.StoreFileName)));
    }

    /// <summary>
    /// Captures the level number, a single digit, from a line reporting a win. It is matched
    /// against one line at a time, as the anchor stands for the start of the text given to it.
    /// </summary>
    [GeneratedRegex(@"^autoplay: harbour level (\d): won")]
    private static partial Regex HarbourWin();

    [Fact]
    public async Task The_built_in_player_wins_the_example_pack_s_five_levels_from_the_data_folder_s_packs()
    {
        using var dir = new TempDir();
        var data = dir.Combine("data");
        // Placed in the data folder's pack folder and not named on the command line, so the game
        // has to find it there by itself.
        CopyExample(Path.Combine(data, ContentPack.FolderName, "harbour"));
        // The fixed time step and seed keep the run from depending on the speed of the machine or
        // on chance.
        using var run = ChildProcess.Game("--headless", "--autoplay", "--fixed-dt", "0.0166", "--seed", "1", "--data-dir", data);
        var lines = (await run.ReadToEndAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(await run.WaitForExitAsync() == 0, run.Stderr);
        // The whole sequence is compared, so a level won twice, skipped or out of order fails as
        // well as one that was lost.
        Assert.Equal(["1", "2", "3", "4", "5"], lines.Select(l => HarbourWin().Match(l)).Where(m => m.Success).Select(m => m.Groups[1].Value));
        Assert.Contains(lines, l => l.StartsWith("autoplay: route done:", StringComparison.Ordinal));
        // The game has ended by now and released the folder, so the test can take the lock and
        // read what was saved.
        using var held = InstanceLock.TryAcquire(data);
        using var store = PrefStore.Open(data, new DebugLog());
        // Winning the last level leaves the saved progress at 5, the number of levels in the pack.
        Assert.Equal(5, store.ReadInt("pack.harbour.Level"));
    }
}

/// <summary>A window start: a refused pack is a notice, the game goes on without it and with the packs that load.</summary>
[Collection(nameof(WindowCollection))]
public class ContentPackWindowTests
{
    [WindowFact]
    public async Task In_the_menu_a_refused_pack_is_a_notice_and_the_rest_loads()
    {
        using var dir = new TempDir();
        var data = dir.Combine("data");
        var packs = Path.Combine(data, ContentPack.FolderName);
        Directory.CreateDirectory(Path.Combine(packs, "broken"));
        // The text is nine characters long and stops where a value should follow, hence column 10
        // in the expected message. With no name to read, the pack is called after its folder,
        // broken.
        File.WriteAllText(Path.Combine(packs, "broken", ContentPack.Manifest), "{\"name\": ");
        ContentPackTests.CopyExample(Path.Combine(packs, "harbour"));
        // Runs without --headless so that a window opens; 240 frames of 0.0166 s are about 4
        // seconds of game time, after which the game ends by itself.
        using var game = ChildProcess.Game("--frames", "240", "--fixed-dt", "0.0166", "--data-dir", data);
        await game.ReadToEndAsync();
        // The exit code is 0 although a pack was refused, unlike the headless runs above, which
        // end with 1.
        Assert.True(await game.WaitForExitAsync() == 0, game.Stderr);
        Assert.Single(game.Stderr.Split('\n'), l => l.StartsWith("shooting-range: content pack left out: pack 'broken': pack.json: line 1, column 10: malformed JSON", StringComparison.Ordinal));
        // Read only after the process has ended, when the log is complete.
        var log = File.ReadAllText(Path.Combine(data, DataFolder.LogsFolderName, "debug.log"));
        Assert.Contains("content pack 'harbour' 1.0 loaded", log);
        // The menu must come up without a fault while it shows the notice and the extra location.
        Assert.DoesNotContain("fault: UIManager", log);
    }
}
