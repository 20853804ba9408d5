using System.Globalization;
using System.Text.RegularExpressions;
using ShootingRange.Game.Menus;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Desktop;

/// <summary>
/// The built-in player run by the executable from an empty store: the proof that the training can be passed
/// and every level won, the same seed giving the same log, and a person taking over.
/// </summary>
public partial class AutoplayRunTests(AutoplayRunTests.ProofRun proof) : IClassFixture<AutoplayRunTests.ProofRun>
{
    private static readonly string[] Proof = ["--headless", "--autoplay", "--fixed-dt", "0.0166", "--seed", "1"];

    [GeneratedRegex(@"^autoplay: (training|([a-z0-9-]+) level (\d+)): (won|lost|stuck|passed|failed), shots (\d+), hits (\d+), accuracy ([0-9.]+%|—), cash (\d+), ([0-9.]+) s$")]
    private static partial Regex LevelLine();

    [GeneratedRegex(@"^autoplay: buys gun (\d+), .*, for (\d+)$")]
    private static partial Regex BuyLine();

    // The route and the progress it leaves follow the shipped location table: the training, then every level of each location in turn.
    private static readonly LocationTable Table =
        new ContentLoader(ContentLoader.DefaultRoot, ShootingRange.Game.GameComponents.CreateRegistry()).LoadTable<LocationTable>(LocationTable.FileName);

    private static readonly string[] Route = MakeRoute();

    private static string[] MakeRoute()
    {
        var route = new List<string> { "training" };
        foreach (var place in Table.All)
            for (int n = 1; n <= place.Levels; n++) route.Add($"{place.Id} level {n}");
        return route.ToArray();
    }

    private static int[] Progress(PrefStore store) => Table.All.Select(l => store.ReadInt(l.ProgressKey)).ToArray();

    /// <summary>
    /// The built-in player's run from an empty store, made twice side by side with the same seed. The whole route
    /// takes the better part of a minute, so it is made once for every fact that reads it.
    /// </summary>
    public sealed class ProofRun : IAsyncLifetime
    {
        public readonly TempDir Dir = new();
        public (int Code, string Out, string Err) First, Second;
        public string[] Log = [], SecondLog = [];

        public async Task InitializeAsync()
        {
            using var second = new TempDir();
            var runs = await Task.WhenAll(Run(Dir, Proof), Run(second, Proof));
            (First, Second) = (runs[0], runs[1]);
            Log = ReadLog(Dir);
            SecondLog = ReadLog(second);
        }

        public Task DisposeAsync()
        {
            Dir.Dispose();
            return Task.CompletedTask;
        }

        /// <summary>The route's lines (levels, purchases, the end) from the console; the log keeps only its last megabytes.</summary>
        public string[] Lines => First.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);

        public List<string> Won => Lines.Select(l => LevelLine().Match(l)).Where(m => m.Success && m.Groups[4].Value is "won" or "passed").Select(m => m.Groups[1].Value).ToList();
    }

    [Fact]
    public void From_an_empty_store_it_passes_the_training_and_wins_every_level_of_every_location()
    {
        var gaveUp = proof.Lines.FirstOrDefault(l => l.StartsWith("autoplay: gave up", StringComparison.Ordinal));
        Assert.True(gaveUp is null, gaveUp);   // names the level that could not be won
        Assert.True(proof.First.Code == 0, proof.First.Err);
        Assert.Equal(Route, proof.Won);
        Assert.Contains(proof.Lines, l => l.StartsWith("autoplay: route done:", StringComparison.Ordinal));
        using var held = InstanceLock.TryAcquire(proof.Dir.Path);
        using var store = PrefStore.Open(proof.Dir.Path, new DebugLog());
        Assert.Equal(Table.All.Select(l => l.Levels), Progress(store));
    }

    [Fact]
    public void From_an_empty_store_it_plays_the_route_in_order_the_same_seed_writes_the_same_log_and_the_store_matches_it()
    {
        var run = proof;
        // All but the first line, which names the run's own data folder.
        Assert.StartsWith(LogFile.RunStart, run.Log[0]);
        Assert.Equal(run.Log[1..], run.SecondLog[1..]);
        Assert.Equal(run.First.Out, run.Second.Out);
        var log = run.Lines;

        // Levels won in the route's order from the training on, none left out; a stop names its level.
        var won = run.Won;
        Assert.True(won.Count >= 1 + Table.All[0].Levels, string.Join('\n', log));   // at least the training and the whole first location
        Assert.Equal(Route[..won.Count], won);
        var gaveUp = log.FirstOrDefault(l => l.StartsWith("autoplay: gave up", StringComparison.Ordinal));
        if (won.Count < Route.Length)
        {
            Assert.Equal(1, run.First.Code);
            Assert.StartsWith($"autoplay: gave up in ShootingRange3", gaveUp);
            Assert.Contains(Route[won.Count], gaveUp);
        }

        // The store at the end: progress as far as the wins went, and the cash and guns the log accounts for.
        var lines = log.Where(l => LevelLine().IsMatch(l)).ToList();
        using var held = InstanceLock.TryAcquire(run.Dir.Path);
        using var store = PrefStore.Open(run.Dir.Path, new DebugLog());
        int Expected(LocationEntry place)
        {
            int n = won.Count(w => w.StartsWith(place.Id + " ", StringComparison.Ordinal));
            return n == place.Levels ? n : n + 1;
        }
        Assert.Equal(Table.All.Select(Expected), Progress(store));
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
        Assert.Equal(owned, new SortedSet<int>(Enumerable.Range(1, 33).Where(n => store.ReadInt("GunBought" + n) == 1)));
        Assert.DoesNotContain(run.Log, l => l.StartsWith("fault", StringComparison.Ordinal));
    }

    // Pins the shipped route's start on purpose: the city is the first location.
    [Fact]
    public void The_whole_routes_log_fits_in_its_first_file_and_still_begins_with_the_training_and_city_level_1()
    {
        // The rules write the same lines every frame; folded, a whole route is well under one file's cap.
        var current = proof.Dir.Combine("logs/debug.log");
        Assert.False(File.Exists(current + ".1"), "the log rotated");
        Assert.True(new FileInfo(current).Length < 2 * 1024 * 1024, $"{new FileInfo(current).Length} bytes");
        var file = LogFile.Texts(current);
        Assert.StartsWith(LogFile.RunStart, file[0]);
        Assert.Equal("scene: loading 'main menu'", file[1]);
        Assert.Contains(file, l => l.StartsWith("autoplay: training: passed", StringComparison.Ordinal));
        Assert.Contains(file, l => l.StartsWith("autoplay: city level 1: won", StringComparison.Ordinal));
        Assert.Contains(file, l => l.StartsWith("autoplay: route done:", StringComparison.Ordinal));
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
        // Line by line: a long route prints as it goes, and only a minute with no line counts as a hang.
        var output = new System.Text.StringBuilder();
        while (await game.ReadLineAsync() is { } line) output.Append(line).Append('\n');
        int code = await game.WaitForExitAsync();
        return (code, output.ToString(), game.Stderr);
    }

    /// <summary>The whole debug log, oldest rotated file first, its folded runs opened out.</summary>
    private static string[] ReadLog(TempDir dir)
    {
        var logs = dir.Combine("logs");
        var lines = new List<string>();
        for (int n = 3; n >= 1; n--)
            if (File.Exists(Path.Combine(logs, "debug.log." + n))) lines.AddRange(File.ReadAllLines(Path.Combine(logs, "debug.log." + n)));
        lines.AddRange(File.ReadAllLines(Path.Combine(logs, "debug.log")));
        return RepeatFolder.Unfold(lines).ToArray();
    }
}
