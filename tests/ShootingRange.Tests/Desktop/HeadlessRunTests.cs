using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Desktop;

/// <summary>The real executable, run headless as a player or a script would.</summary>
public class HeadlessRunTests
{
    private static readonly string[] SampleRun = ["--headless", "--scene", "sample", "--frames", "600", "--fixed-dt", "0.0166", "--seed", "7"];

    private static async Task<(int Code, string Err)> RunGame(params string[] args)
    {
        using var game = ChildProcess.Game(args);
        await game.ReadToEndAsync();
        int code = await game.WaitForExitAsync();
        return (code, game.Stderr);
    }

    [Fact]
    public async Task The_sample_scene_runs_headless_and_repeats_exactly_with_a_seed_and_fixed_frame_time()
    {
        using var first = new TempDir();
        using var second = new TempDir();
        var (code, err) = await RunGame([.. SampleRun, "--data-dir", first.Path]);
        Assert.True(code == 0, err);
        Assert.True(File.Exists(first.Combine("prefs.db")));
        var log = File.ReadAllLines(first.Combine("logs/debug.log"));
        foreach (var line in new[] { "sample: tick 3", "sample: boom", "sample: children a frame later 2", "scene: 'sample two' loaded",
                                     "sample: keeper survived the load into 'sample two'", "shooting-range: quit after 600 frames" })
            Assert.Contains(line, log);

        (code, err) = await RunGame([.. SampleRun, "--data-dir", second.Path]);
        Assert.True(code == 0, err);
        Assert.Equal(log, File.ReadAllLines(second.Combine("logs/debug.log")));
    }

    [Fact]
    public async Task The_test_range_plays_itself_through_levels_headless_paying_cash_and_repeats_exactly()
    {
        string[] run = ["--headless", "--scene", "test range", "--frames", "1800", "--fixed-dt", "0.0166", "--seed", "5"];
        using var first = new TempDir();
        using var second = new TempDir();
        var (code, err) = await RunGame([.. run, "--data-dir", first.Path]);
        Assert.True(code == 0, err);
        var log = File.ReadAllLines(first.Combine("logs/debug.log"));
        Assert.True(log.Count(l => l == "levelComplete") >= 2, "at least two levels won");
        Assert.Contains("scene: 'ShootingRange3City' loaded", log);
        Assert.Contains("shooting", log);
        using (var lockHeld = ShootingRange.Platform.Storage.InstanceLock.TryAcquire(first.Path))
        using (var store = ShootingRange.Platform.Storage.PrefStore.Open(first.Path, new ShootingRange.Platform.Logging.DebugLog()))
        {
            Assert.True(store.ReadInt("SelectedLevel") >= 3, "next level was pressed after each win");
            Assert.True(store.ReadInt("TotalCash") >= 3000 && store.ReadInt("TotalCash") % 250 == 0, $"cash {store.ReadInt("TotalCash")}");
            Assert.True(store.ReadInt("score") >= 2000);
        }
        (code, err) = await RunGame([.. run, "--data-dir", second.Path]);
        Assert.True(code == 0, err);
        Assert.Equal(log, File.ReadAllLines(second.Combine("logs/debug.log")));
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames 0", "bad value '0' for '--frames'")]
    [InlineData("--frames many", "bad value 'many' for '--frames': expected a whole number")]
    [InlineData("--fixed-dt 1", "bad value '1' for '--fixed-dt': must be from 0.001 to 0.1")]
    [InlineData("--seed -3", "bad value '-3' for '--seed'")]
    [InlineData("--quit-after=NaN", "bad value 'NaN' for '--quit-after'")]
    [InlineData("--headless --scene", "option '--scene' needs a value")]
    [InlineData("--log=yes", "option '--log' takes no value")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--fps-cap -1", "bad value '-1' for '--fps-cap'")]
    [InlineData("--fps-cap fast", "bad value 'fast' for '--fps-cap': expected a whole number")]
    [InlineData("--vsync maybe", "bad value 'maybe' for '--vsync': expected on or off")]
    [InlineData("--quality 6", "bad value '6' for '--quality': must be from 0 to 5")]
    [InlineData("--render-off sky", "bad value 'sky' for '--render-off': expected names from textures,")]
    public async Task A_bad_option_is_one_line_and_exit_code_2(string args, string message)
    {
        var (code, err) = await RunGame(args.Split(' '));
        Assert.Equal(2, code);
        var line = Assert.Single(err.TrimEnd().Split('\n'));
        Assert.StartsWith($"shooting-range: {message}", line);
        Assert.EndsWith("(see --help)", line);
    }

    [Fact]
    public async Task An_unknown_scene_is_a_clear_error()
    {
        using var dir = new TempDir();
        var (code, err) = await RunGame("--headless", "--frames", "5", "--scene", "nowhere", "--data-dir", dir.Path);
        Assert.Equal(1, code);
        Assert.Contains("cannot open scene 'nowhere': no scene named 'nowhere' in the scene list", err);
    }

    [Fact]
    public async Task A_second_copy_on_the_same_data_folder_says_so_and_leaves_the_store_alone()
    {
        using var dir = new TempDir();
        using var first = ChildProcess.Game("--headless", "--scene", "sample", "--quit-after", "60", "--data-dir", dir.Path, "--log");
        // The first copy has the lock and its store once the scene is loaded.
        await WaitFor(() => File.Exists(dir.Combine("logs/debug.log")) && File.ReadAllText(dir.Combine("logs/debug.log")).Contains("scene: 'sample' loaded"), first);
        var before = File.ReadAllBytes(dir.Combine("prefs.db"));
        var stamp = File.GetLastWriteTimeUtc(dir.Combine("prefs.db"));

        var (code, err) = await RunGame("--headless", "--frames", "5", "--data-dir", dir.Path);

        Assert.Equal(3, code);
        Assert.Contains("the game is already running on the data folder", err);
        Assert.Equal(before, File.ReadAllBytes(dir.Combine("prefs.db")));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(dir.Combine("prefs.db")));
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.db.damaged*"));
        Assert.False(first.HasExited);
    }

    [Fact]
    public async Task A_damaged_store_is_moved_aside_the_player_is_told_and_play_goes_on()
    {
        using var dir = new TempDir();
        var garbage = new byte[4096];
        new Random(5).NextBytes(garbage);
        File.WriteAllBytes(dir.Combine("prefs.db"), garbage);

        var (code, err) = await RunGame("--headless", "--frames", "5", "--data-dir", dir.Path);

        Assert.Equal(0, code);
        Assert.Contains("Your saved progress file was damaged and has been moved aside as prefs.db.damaged-", err);
        var moved = Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.damaged-*"));
        Assert.Equal(garbage, File.ReadAllBytes(moved));
        Assert.Contains(File.ReadAllLines(dir.Combine("logs/debug.log")), l => l.StartsWith("store: damaged file moved aside to prefs.db.damaged-", StringComparison.Ordinal));
    }

    private static async Task WaitFor(Func<bool> condition, ChildProcess process)
    {
        for (int i = 0; i < 600 && !condition(); i++)
        {
            Assert.False(process.HasExited, "the first copy ended early: " + process.Stderr);
            await Task.Delay(50);
        }
        Assert.True(condition(), "the first copy never got going: " + process.Stderr);
    }
}
