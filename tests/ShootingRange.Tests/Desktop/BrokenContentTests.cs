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
        json["guns"]![4]!["number"] = 4;
        File.WriteAllText(guns, json.ToJsonString());
        return to;
    }

    private static string GameCopy(TempDir dir)
    {
        var from = AppContext.BaseDirectory;
        var to = dir.Combine("game");
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        // The native libraries are only read: a link saves copying them.
        Directory.CreateSymbolicLink(Path.Combine(to, "runtimes"), Path.Combine(from, "runtimes"));
        foreach (var file in Directory.EnumerateFiles(Path.Combine(from, "content"), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    private static void SaveProgress(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        using var held = InstanceLock.TryAcquire(dataDir);
        using var store = PrefStore.Open(dataDir, new DebugLog());
        store.WriteInt("TotalCash", 1234);
    }

    private static void AssertProgressKept(string dataDir)
    {
        using var held = InstanceLock.TryAcquire(dataDir);
        using var store = PrefStore.Open(dataDir, new DebugLog());
        // The menu never ran: no first-run gun was given, and the cash is as it was.
        Assert.Equal((1234, 0), (store.ReadInt("TotalCash"), store.ReadInt("SelectedGun")));
    }

    /// <summary>Runs a copy of the game headless on the data folder; it must stop with exit code 1. Returns what it printed on stderr.</summary>
    private static async Task<string> RunHeadless(string game, string data)
    {
        using var run = ChildProcess.GameIn(game, "--headless", "--frames", "5", "--data-dir", data);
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
        File.WriteAllText(Path.Combine(game, "content", "templates", "developer-panel.json"), "{\"object\": {\"name\": ");
        var stderr = await RunHeadless(game, data);
        Assert.Contains("shooting-range: cannot read the game's content:", stderr);
        Assert.Contains("templates/developer-panel.json", stderr);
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
        json["locations"]![2]!["progressKey"] = json["locations"]![0]!["progressKey"]!.GetValue<string>();
        File.WriteAllText(locations, json.ToJsonString());
        var stderr = await RunHeadless(game, data);
        Assert.Contains("shooting-range: cannot read the game's content:", stderr);
        Assert.Contains("locations.json, location 'town', progressKey: 'CityLevel' is location 'city''s too", stderr);
        AssertProgressKept(data);
    }

    [WindowFact]
    public async Task In_the_window_it_shows_the_error_screen_and_exits_with_1()
    {
        using var dir = new TempDir();
        var data = dir.Combine("data");
        var shot = dir.Combine("error.png");
        SaveProgress(data);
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
        Assert.True(dark > w * h * 8 / 10 && light > 500, $"dark {dark}, light {light}");
        AssertProgressKept(data);
    }
}
