using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Desktop;

/// <summary>
/// The built-in player run by the executable from an empty store: the proof that the training can be passed
/// and every level won, the same seed giving the same log, and a person taking over.
/// </summary>
public partial class AutoplayRunTests
{
    private static readonly string[] Proof = ["--headless", "--autoplay", "--fixed-dt", "0.0166", "--seed", "3"];

    [GeneratedRegex(@"^autoplay: (training|(city|desert|town) level (\d+)): (won|lost|passed|failed), shots (\d+), hits (\d+), accuracy ([0-9.]+%|—), cash (\d+), ([0-9.]+) s$")]
    private static partial Regex LevelLine();

    [GeneratedRegex(@"^autoplay: buys gun (\d+), .*, for (\d+)$")]
    private static partial Regex BuyLine();

    /// <summary>
    /// While the three locations still open the test range, its win panel has only the city's next-level
    /// button: the route can go no further than the first desert level.
    /// </summary>
    private static bool LocationsAreStandIns()
    {
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot, "scenes.json")));
        string? FileOf(string name)
        {
            foreach (var s in list.RootElement.GetProperty("scenes").EnumerateArray())
                if (s.GetProperty("name").GetString() == name) return s.GetProperty("file").GetString();
            return null;
        }
        return FileOf("ShootingRange3Desert") == FileOf("test range");
    }

    [Fact]
    public async Task From_an_empty_store_it_passes_the_training_wins_every_level_and_the_same_seed_writes_the_same_log()
    {
        using var first = new TempDir();
        using var second = new TempDir();
        var runs = await Task.WhenAll(Run(first, Proof), Run(second, Proof));
        Assert.Equal(ReadLog(first), ReadLog(second));
        Assert.Equal(runs[0].Out, runs[1].Out);
        // The route's lines (levels, purchases, the end) are on the console; the log keeps only its last megabytes.
        var log = runs[0].Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);

        bool standIn = LocationsAreStandIns();
        var gaveUp = log.FirstOrDefault(l => l.StartsWith("autoplay: gave up", StringComparison.Ordinal));
        if (standIn) Assert.Equal("autoplay: gave up in ShootingRange3Desert: \"the button for nextlevelDesert\" cannot be pressed: there is no such button", gaveUp);
        else Assert.True(gaveUp is null, gaveUp);
        Assert.True(runs[0].Code == (standIn ? 1 : 0), runs[0].Err);

        // One line a level; every level of the route won in order.
        var lines = log.Where(l => LevelLine().IsMatch(l)).ToList();
        var won = lines.Select(l => LevelLine().Match(l)).Where(m => m.Groups[4].Value is "won" or "passed").Select(m => m.Groups[1].Value).ToList();
        var route = new List<string> { "training" };
        foreach (var place in standIn ? ["city"] : new[] { "city", "desert", "town" })
            for (int n = 1; n <= 20; n++) route.Add($"{place} level {n}");
        if (standIn) route.Add("desert level 1");
        Assert.Equal(route, won);
        if (!standIn) Assert.Contains(log, l => l.StartsWith("autoplay: route done:", StringComparison.Ordinal));

        // The store at the end: progress after the menu's cap, and the cash and guns the log accounts for.
        using var held = InstanceLock.TryAcquire(first.Path);
        using var store = PrefStore.Open(first.Path, new DebugLog());
        var expected = standIn ? (20, 1, 1) : (20, 20, 20);
        Assert.Equal(expected, (store.ReadInt("CityLevel"), store.ReadInt("DesertLevel"), store.ReadInt("TownLevel")));
        int cash = int.Parse(LevelLine().Match(lines[^1]).Groups[8].Value, CultureInfo.InvariantCulture);
        var owned = new SortedSet<int> { 1 };
        int selected = 1;
        int after = Array.LastIndexOf(log, lines[^1]);
        for (int i = 0; i < log.Length; i++)
        {
            var buy = BuyLine().Match(log[i]);
            if (!buy.Success) continue;
            int gun = int.Parse(buy.Groups[1].Value, CultureInfo.InvariantCulture);
            owned.Add(gun);
            selected = gun;
            if (i > after) cash -= int.Parse(buy.Groups[2].Value, CultureInfo.InvariantCulture);
        }
        Assert.True(owned.Count > 3, "it bought guns on the way");
        Assert.Equal(cash, store.ReadInt("TotalCash"));
        Assert.Equal(selected, store.ReadInt("SelectedGun"));
        var stored = new SortedSet<int>(Enumerable.Range(1, 33).Where(n => store.ReadInt("GunBought" + n) == 1));
        Assert.Equal(owned, stored);
        Assert.DoesNotContain(ReadLog(first), l => l.StartsWith("fault", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("at 350 key W")]
    [InlineData("at 350 click 900 600")]
    public async Task A_key_or_a_click_of_a_person_takes_over_at_once(string takeOver)
    {
        using var dir = new TempDir();
        var script = dir.Combine("script.txt");
        File.WriteAllText(script, takeOver + "\n");
        var run = await Run(dir, ["--headless", "--autoplay", "--fixed-dt", "0.0166", "--seed", "3", "--frames", "900", "--input-script", script]);
        Assert.True(run.Code == 0, run.Err);
        var log = ReadLog(dir);
        int handed = Array.IndexOf(log, "autoplay: handed back to the player");
        Assert.True(handed > 0, string.Join('\n', log));
        // It had begun (the menu's first press), and did nothing more after the person's input.
        Assert.Contains("autoplay: pressed \"Canvas/Main/Play\"", log[..handed]);
        Assert.DoesNotContain(log[handed..], l => l.StartsWith("autoplay:", StringComparison.Ordinal) && l != log[handed]);
        Assert.Equal("main menu", log.Last(l => l.StartsWith("scene: '", StringComparison.Ordinal))[8..^8]);
    }

    [Fact]
    public async Task Without_autoplay_nothing_plays_and_nothing_is_saved_but_the_menus_first_run_gun()
    {
        using var dir = new TempDir();
        var run = await Run(dir, ["--headless", "--fixed-dt", "0.0166", "--seed", "3", "--frames", "1500"]);
        Assert.True(run.Code == 0, run.Err);
        Assert.DoesNotContain(ReadLog(dir), l => l.StartsWith("autoplay:", StringComparison.Ordinal) || l.StartsWith("input script:", StringComparison.Ordinal));
        using var held = InstanceLock.TryAcquire(dir.Path);
        using var store = PrefStore.Open(dir.Path, new DebugLog());
        Assert.Equal((1, 1, 0, 0), (store.ReadInt("SelectedGun"), store.ReadInt("GunBought1"), store.ReadInt("TotalCash"), store.ReadInt("SelectedLevel")));
    }

    private static async Task<(int Code, string Out, string Err)> Run(TempDir dir, string[] args)
    {
        using var game = ChildProcess.Game([.. args, "--data-dir", dir.Path]);
        var output = await game.ReadToEndAsync();
        int code = await game.WaitForExitAsync();
        return (code, output, game.Stderr);
    }

    /// <summary>The whole debug log, oldest rotated file first.</summary>
    private static string[] ReadLog(TempDir dir)
    {
        var logs = dir.Combine("logs");
        var lines = new List<string>();
        for (int n = 3; n >= 1; n--)
            if (File.Exists(Path.Combine(logs, "debug.log." + n))) lines.AddRange(File.ReadAllLines(Path.Combine(logs, "debug.log." + n)));
        lines.AddRange(File.ReadAllLines(Path.Combine(logs, "debug.log")));
        return lines.ToArray();
    }
}
