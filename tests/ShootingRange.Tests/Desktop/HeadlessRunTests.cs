/*
 * Starts the real program as a child process with chosen options and checks what a user or script
 * can see: exit code, stdout, stderr, the debug log and the saved prefs. RunGame serves runs that
 * end by themselves, while tests that must act on a live game start a ChildProcess and use WaitFor
 * to learn when it is ready. Saved values are read back only after the game has exited, with the
 * instance lock taken before the store is opened. In these tests 0 is a normal end, 1 a run that
 * failed, 2 options that were refused and 3 a data folder already in use.
 */
using ShootingRange.Platform.Logging;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Desktop;

/// <summary>The real executable, run headless as a player or a script would.</summary>
public class HeadlessRunTests
{
    /// <summary>
    /// 600 frames of 0.0166 s make 9.96 s of game time. The fixed step and the seed are what let
    /// two runs be compared line by line.
    /// </summary>
    private static readonly string[] SampleRun = ["--headless", "--scene", "sample", "--frames", "600", "--fixed-dt", "0.0166", "--seed", "7"];

    /// <summary>
    /// Reads stdout to its end before waiting for the exit, so a full pipe cannot block the game.
    /// Stdout is dropped; a test that needs it starts the process itself.
    /// </summary>
    private static async Task<(int Code, string Err)> RunGame(params string[] args)
    {
        using var game = ChildProcess.Game(args);
        await game.ReadToEndAsync();
        int code = await game.WaitForExitAsync();
        return (code, game.Stderr);
    }

    /// <summary>
    /// The two runs get separate empty folders, so the second cannot start from prefs the first one
    /// saved. The line that opens a run names its data folder and so differs between them, which is
    /// why the logs are compared from after that line.
    /// </summary>
    [Fact]
    public async Task The_sample_scene_runs_headless_and_repeats_exactly_with_a_seed_and_fixed_frame_time()
    {
        using var first = new TempDir();
        using var second = new TempDir();
        var (code, err) = await RunGame([.. SampleRun, "--data-dir", first.Path]);
        // Passing err as the message puts the game's own complaint into the test report when the
        // code is not 0.
        Assert.True(code == 0, err);
        Assert.True(File.Exists(first.Combine("prefs.db")));
        var log = LogFile.Texts(first.Combine("logs/debug.log"));
        // Milestones of the run, matched as whole log texts. They include a change of scene and an
        // object that outlives it, so the comparison below covers more than an idle scene.
        foreach (var line in new[] { "sample: tick 3", "sample: boom", "sample: children a frame later 2", "scene: 'sample two' loaded",
                                     "sample: keeper survived the load into 'sample two'", "shooting-range: quit after 600 frames" })
            Assert.Contains(line, log);

        (code, err) = await RunGame([.. SampleRun, "--data-dir", second.Path]);
        Assert.True(code == 0, err);
        // Line for line, the time column too (game time under a fixed frame time).
        Assert.Equal(LogFile.AfterRunStart(first.Combine("logs/debug.log")), LogFile.AfterRunStart(second.Combine("logs/debug.log")));
    }

    [Fact]
    public async Task Each_run_opens_its_part_of_the_log_with_what_it_was_asked_and_every_line_has_its_time()
    {
        using var dir = new TempDir();
        // Both runs use the same folder on purpose: the second must append its part to the log and
        // not replace it.
        Assert.True((await RunGame([.. SampleRun, "--data-dir", dir.Path])).Code == 0);
        Assert.True((await RunGame(["--headless", "--scene", "sample two", "--frames", "5", "--fixed-dt", "0.02", "--data-dir", dir.Path])).Code == 0);

        var file = File.ReadAllLines(dir.Combine("logs/debug.log"));
        // The line number is kept with the text, so the log can be cut into the two runs further
        // down.
        var starts = file.Select((l, i) => (Text: LogTime.Text(l), At: i)).Where(l => l.Text.StartsWith(LogFile.RunStart, StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, starts.Length);
        // Nothing may be logged ahead of the opening line, not even in a new file.
        Assert.Equal(0, starts[0].At);
        Assert.Matches(@"^shooting-range: run started: version \S+ \(.+\); options: --headless --scene sample --frames 600 --fixed-dt 0.0166 --seed 7 --data-dir \S+; data folder: /\S+$", starts[0].Text);
        // A name with a space is quoted as a shell would take it back.
        Assert.Contains("; options: --headless --scene 'sample two' --frames 5 --fixed-dt 0.02 --data-dir ", starts[1].Text);
        Assert.EndsWith($"; data folder: {Path.GetFullPath(dir.Path)}", starts[1].Text);
        // Every line has the column; under a fixed frame time it is game time: the sample ticks once a second.
        var seconds = file.Select(LogTime.Seconds).ToArray();
        // A line without a readable time gives null, so this also guards the steps below that take
        // the values as present.
        Assert.All(seconds, s => Assert.NotNull(s));
        var firstRun = seconds[..starts[1].At];
        // Comparing the times with their sorted selves shows that the clock never goes back within
        // the run. Equal times are allowed, as several lines can come from one frame.
        Assert.Equal(firstRun.Order(), firstRun);
        double tick3 = seconds[Array.FindIndex(file, l => LogTime.Text(l) == "sample: tick 3")]!.Value;
        // Frames of 0.0166 s do not land on 3 exactly: the first at or past it is number 181, at
        // 3.0046 s.
        Assert.InRange(tick3, 3.0, 3.1);
        // The second run's clock starts again.
        Assert.Equal("    0.000 " + starts[1].Text, file[starts[1].At]);
        // Five frames of 0.02 s give 0.100. The search starts at the second run's first line, so
        // the first run cannot satisfy it.
        Assert.Contains("    0.100 shooting-range: quit after 5 frames", file[starts[1].At..]);
    }

    [Fact]
    public async Task A_city_level_opened_directly_is_played_by_the_built_in_player_only_when_asked_and_repeats_exactly()
    {
        // 1800 frames of 0.0166 s are 29.88 s of game time, enough for the built-in player to win
        // level 1 and go on.
        string[] run = ["--headless", "--scene", "ShootingRange3City", "--frames", "1800", "--fixed-dt", "0.0166", "--seed", "5"];
        using var first = new TempDir();
        using var second = new TempDir();
        using var idle = new TempDir();
        // The scene is opened without passing through the menu, so the choices normally made there
        // have to be in the store beforehand. The three folders get the same ones, which the
        // comparison of the first two depends on.
        foreach (var dir in new[] { first, second, idle }) PlayerChoice.Write(dir.Path, level: 1);
        var (code, err) = await RunGame([.. run, "--autoplay", "--data-dir", first.Path]);
        Assert.True(code == 0, err);
        var log = LogFile.Texts(first.Combine("logs/debug.log"));
        // It wins the chosen level, then plays on with next level, as a player would.
        Assert.Contains(log, l => l.StartsWith("autoplay: city level 1: won", StringComparison.Ordinal));
        // The win alone would not show that play continues, so the press on the win panel is
        // checked too.
        Assert.Contains("autoplay: pressed \"HUD/Win panel/Next\"", log);
        using (var lockHeld = ShootingRange.Platform.Storage.InstanceLock.TryAcquire(first.Path))
        using (var store = ShootingRange.Platform.Storage.PrefStore.Open(first.Path, new ShootingRange.Platform.Logging.DebugLog()))
        {
            // The level on show is open; one past it too when the run ended after winning it.
            int open = store.ReadInt("CityLevel") - store.ReadInt("SelectedLevel");
            // "is 0 or 1" is one pattern, so it belongs to open alone. Being on level 2 with
            // CityLevel 2 gives 0; having just won it, with CityLevel 3, gives 1. A larger gap
            // would mean that levels were opened without being played.
            Assert.True(store.ReadInt("SelectedLevel") >= 2 && open is 0 or 1,
                $"level {store.ReadInt("SelectedLevel")}, open {store.ReadInt("CityLevel")}");
            // How many levels are won in the time is left open, so the cash is checked by a lower
            // bound and by its step of 250, not by an exact sum.
            Assert.True(store.ReadInt("TotalCash") >= 1500 && store.ReadInt("TotalCash") % 250 == 0, $"cash {store.ReadInt("TotalCash")}");
            Assert.True(store.ReadInt("score") >= 1000);
            Assert.Equal((1, 1), (store.ReadInt("SelectedGun"), store.ReadInt("GunBought1")));
        }
        (code, err) = await RunGame([.. run, "--autoplay", "--data-dir", second.Path]);
        Assert.True(code == 0, err);
        // Line for line, the time column too (game time under a fixed frame time).
        Assert.Equal(LogFile.AfterRunStart(first.Combine("logs/debug.log")), LogFile.AfterRunStart(second.Combine("logs/debug.log")));

        // Without --autoplay nothing plays, and nothing is written.
        (code, err) = await RunGame([.. run, "--data-dir", idle.Path]);
        Assert.True(code == 0, err);
        // This looks for a log text that is exactly "shooting". The program's own lines starting
        // with "shooting-range:" do not count as a match.
        Assert.DoesNotContain("shooting", LogFile.Texts(idle.Combine("logs/debug.log")));
        // The level choice must still read 1 and 1, with no cash or score added by the idle run.
        using (var lockHeld = ShootingRange.Platform.Storage.InstanceLock.TryAcquire(idle.Path))
        using (var store = ShootingRange.Platform.Storage.PrefStore.Open(idle.Path, new ShootingRange.Platform.Logging.DebugLog()))
            Assert.Equal((1, 1, 0, 0), (store.ReadInt("SelectedLevel"), store.ReadInt("CityLevel"), store.ReadInt("TotalCash"), store.ReadInt("score")));
    }

    [Fact]
    public async Task The_built_in_player_with_no_gun_in_hand_says_so_in_one_line_and_exits_with_1()
    {
        // The training range hands out its own gun; a location equips the one the menu gave.
        const string Scene = "ShootingRange3City";
        // A fresh data folder the menu never opened: no first gun was given.
        using var data = new TempDir();
        // No frame limit is given: the run has to end by itself when the built-in player gives up.
        using var game = ChildProcess.Game("--headless", "--autoplay", "--scene", Scene, "--data-dir", data.Path);
        var stdout = await game.ReadToEndAsync();
        Assert.Equal(1, await game.WaitForExitAsync());
        // Stdout must hold this one line and nothing more. The reason goes to stdout, while the
        // failure of the run is reported on stderr.
        Assert.Equal([$"autoplay: gave up in {Scene}: no gun in hand: the menu gives the first gun, so open the main menu once first"],
            stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("the built-in player could not finish its route", game.Stderr);
    }

    [Fact]
    public async Task The_built_in_player_passes_the_training_headless_and_the_pass_opens_the_desert_and_pays()
    {
        using var dir = new TempDir();
        // 5400 frames of 0.0166 s allow 89.64 s of game time for the training.
        var (code, err) = await RunGame(["--headless", "--scene", "ShootingRange2", "--autoplay", "--frames", "5400", "--fixed-dt", "0.0166", "--seed", "1", "--data-dir", dir.Path]);
        Assert.True(code == 0, err);
        var log = LogFile.Lines(dir.Combine("logs/debug.log"));
        // Exactly one, since an ending handled twice could also pay twice.
        Assert.Equal(1, log.Count(l => l == "ended"));
        Assert.Contains(log, l => l.StartsWith("autoplay: training: passed", StringComparison.Ordinal));
        // A fault in the log need not change the exit code, so it is looked for separately.
        Assert.DoesNotContain(log, l => l.StartsWith("fault", StringComparison.Ordinal));
        using var lockHeld = ShootingRange.Platform.Storage.InstanceLock.TryAcquire(dir.Path);
        using var store = ShootingRange.Platform.Storage.PrefStore.Open(dir.Path, new ShootingRange.Platform.Logging.DebugLog());
        Assert.True(store.ReadInt("shotshitted") >= 8, $"hits {store.ReadInt("shotshitted")}");
        // From an empty folder, the pass must leave the desert at level 1 and the cash at 1500.
        Assert.Equal((1, 1500), (store.ReadInt("DesertLevel"), store.ReadInt("TotalCash")));
    }

    [Theory]
    [InlineData("never", "Interstitial ad not ready at the moment! Please try again later!")]
    [InlineData("fail", "The ad did not finish due to an error.")]
    public async Task With_ads_that_never_come_or_fail_the_range_plays_on_and_says_so(string mode, string line)
    {
        using var dir = new TempDir();
        PlayerChoice.Write(dir.Path, level: 1);
        // Same scene, seed and length as the run that wins with working adverts, so what differs
        // here is the advert mode.
        var (code, err) = await RunGame("--headless", "--scene", "ShootingRange3City", "--autoplay", "--frames", "1800", "--fixed-dt", "0.0166", "--seed", "5",
            "--ads", mode, "--data-dir", dir.Path);
        Assert.True(code == 0, err);
        var log = LogFile.Lines(dir.Combine("logs/debug.log"));
        Assert.Contains("levelComplete", log);
        // The win panel's next level went on without adverts.
        Assert.True(log.Count(l => l == "scene: 'ShootingRange3City' loaded") >= 2, "next level was not loaded");
        Assert.Contains(line, log);
        // This text must be missing in both modes, as neither lets an advert finish.
        Assert.DoesNotContain("inside adsmge", log);
        // The load failure event belongs to "fail" alone: in "never" the advert simply does not
        // become ready.
        if (mode == "fail") Assert.Contains(log, l => l.StartsWith("HandleRewardedAdFailedToLoad event received with message: "));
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
    [InlineData("--ads sometimes", "bad value 'sometimes' for '--ads': expected ready, slow, never or fail")]
    [InlineData("--scene --headless", "option '--scene' needs a value (NAME), not the option '--headless'")]
    [InlineData("--data-dir --log --headless", "option '--data-dir' needs a value (DIR), not the option '--log'")]
    [InlineData("--frames 1\n2\u001b[31m", "bad value '1\\n2\\e[31m' for '--frames'")]   // control characters come out escaped
    [InlineData("--bo\rgus", "unknown option '--bo\\rgus'")]
    [InlineData("stray\u0007", "unexpected argument 'stray\\x07'")]
    [InlineData("--headless --data-dir /tmp/saves\uFFFD", "bad value '/tmp/saves\uFFFD' for '--data-dir': not valid UTF-8 text")]
    [InlineData("--headless --frame-report /proc/report.json", "cannot write '/proc/report.json' for '--frame-report': no file can be made in /proc")]
    [InlineData("--headless --frame-report /tmp", "cannot write '/tmp' for '--frame-report': it is a folder")]
    [InlineData("--headless --frame-report /tmp/no-such-folder-of-reports/run.json", "cannot write '/tmp/no-such-folder-of-reports/run.json' for '--frame-report': the folder /tmp/no-such-folder-of-reports does not exist")]
    [InlineData("--screenshot /dev/null/shots/x.png", "cannot write '/dev/null/shots/x.png' for '--screenshot': /dev/null is a file, not a folder")]
    [InlineData("--fps-cap -1", "bad value '-1' for '--fps-cap'")]
    [InlineData("--fps-cap fast", "bad value 'fast' for '--fps-cap': expected a whole number")]
    [InlineData("--vsync maybe", "bad value 'maybe' for '--vsync': expected on or off")]
    [InlineData("--quality 6", "bad value '6' for '--quality': must be from 0 to 5")]
    [InlineData("--render-off sky", "bad value 'sky' for '--render-off': expected names from textures,")]
    public async Task A_bad_option_is_one_line_and_exit_code_2(string args, string message)
    {
        // Splitting at single spaces means a row cannot hold an argument with a space in it. Other
        // control characters stay inside their argument: "--frames 1\n2" is still two arguments.
        var (code, err) = await RunGame(args.Split(' '));
        Assert.Equal(2, code);
        // One line, even for the rows with a newline in the value: if it were printed raw, the
        // message would break in two and fail here.
        var line = Assert.Single(err.TrimEnd().Split('\n'));
        // Only the beginning is compared, so a row may leave out the tail of the message, as
        // "--frames 0" does with its reason.
        Assert.StartsWith($"shooting-range: {message}", line);
        Assert.EndsWith("(see --help)", line);
    }

    [Theory]
    [InlineData("demo")]
    [InlineData("props range")]
    [InlineData("sample")]
    public async Task Autoplay_where_the_built_in_player_has_no_route_is_one_line_and_exit_code_2(string scene)
    {
        using var dir = new TempDir();
        // The large frame count makes no difference when the refusal comes before play. Exit code
        // 2 puts it with the bad options, not with failed runs.
        var (code, err) = await RunGame("--headless", "--autoplay", "--scene", scene, "--frames", "20000", "--data-dir", dir.Path);
        Assert.Equal(2, code);
        Assert.Equal($"shooting-range: --autoplay has no route from the scene '{scene}'; open the main menu, the training range or a location", Assert.Single(err.TrimEnd().Split('\n')));
    }

    [Fact]
    public async Task Version_names_the_commit_it_was_built_from_and_help_names_the_command_that_exists()
    {
        using var version = ChildProcess.Game("--version");
        var line = (await version.ReadToEndAsync()).TrimEnd();
        Assert.Equal(0, await version.WaitForExitAsync());
        // Built from a git checkout (as the tests are), the commit is there; the version is the project's.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "ShootingRange.slnx"))) root = root.Parent!;
        // The version is read from the build properties and not written here, so raising it does
        // not break the test.
        var props = File.ReadAllText(Path.Combine(root.FullName, "Directory.Build.props"));
        var number = System.Text.RegularExpressions.Regex.Match(props, "<Version>(.*)</Version>").Groups[1].Value;
        // Path.Exists is used because .git is a folder in a plain checkout but a file in a git
        // worktree. The doubled braces below are how an interpolated string writes the pattern's
        // {40}.
        if (Path.Exists(Path.Combine(root.FullName, ".git")))
            Assert.Matches($"^shooting-range {System.Text.RegularExpressions.Regex.Escape(number)} \\(commit [0-9a-f]{{40}}\\)$", line);
        else Assert.Equal($"shooting-range {number} (built outside a git checkout: no commit recorded)", line);

        using var help = ChildProcess.Game("--help");
        var usage = (await help.ReadToEndAsync()).Split('\n')[0];
        Assert.Equal(0, await help.WaitForExitAsync());
        Assert.StartsWith("Usage: ShootingRange.Desktop [options]", usage);
        // The usage line names a program, and this ties that name to a file that was really built.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "ShootingRange.Desktop.dll")), "the program the usage names");
    }

    /// <summary>
    /// The part after "+" is the commit. A "+" with nothing after it counts as no commit, and a
    /// null version gives "unknown" where the number would be.
    /// </summary>
    [Theory]
    [InlineData("0.1.0+0123abc", "shooting-range 0.1.0 (commit 0123abc)")]
    [InlineData("0.1.0", "shooting-range 0.1.0 (built outside a git checkout: no commit recorded)")]
    [InlineData("0.1.0+", "shooting-range 0.1.0 (built outside a git checkout: no commit recorded)")]
    [InlineData(null, "shooting-range unknown (built outside a git checkout: no commit recorded)")]
    public void The_version_line_reads_the_commit_from_the_informational_version(string? informational, string line) =>
        Assert.Equal(line, ShootingRange.Desktop.Options.VersionText("shooting-range", informational));

    [Fact]
    public async Task An_input_script_from_the_menu_buys_a_gun_sets_the_quality_and_starts_city_level_1()
    {
        using var dir = new TempDir();
        // The block closes the store and gives up the lock before the game starts. With a using
        // declaration they would stay held to the end of the test, and the game would refuse the
        // folder.
        using (var lockHeld = ShootingRange.Platform.Storage.InstanceLock.TryAcquire(dir.Path))
        using (var store = ShootingRange.Platform.Storage.PrefStore.Open(dir.Path, new ShootingRange.Platform.Logging.DebugLog()))
            store.WriteInt("TotalCash", 5000); // cash won earlier
        // The menu shows after five seconds of loading screen (302 frames of 0.0166 s).
        var script = dir.Combine("script.txt");
        // The presses start at frame 320, after the menu shows at 302, and are 5 frames apart to
        // let each screen open. The line on Level 2 is meant to fail and must not stop the ones
        // after it.
        File.WriteAllText(script, """
            at 320 press "Canvas/Main/Store"
            at 325 press "Canvas/Store/List/Cards/Gun 2"
            at 330 press "Canvas/Store/Buy"
            at 335 press "Canvas/Store/Back"
            at 340 press "Canvas/Main/Settings"
            at 345 press "Canvas/Settings/Box/Medium"
            at 350 press "Canvas/Settings/Box/Back"
            at 355 press "Canvas/Main/Play"
            at 360 press "Canvas/Mode/City"
            at 365 press "Canvas/Levels/Buttons/Level 2"   # still locked
            at 370 press "Canvas/Levels/Buttons/Level 1"
            """);
        // 400 frames leave 30 after the last press for the city scene to load.
        var (code, err) = await RunGame("--headless", "--frames", "400", "--fixed-dt", "0.0166", "--seed", "3", "--data-dir", dir.Path, "--input-script", script);
        Assert.True(code == 0, err);
        var log = LogFile.Texts(dir.Combine("logs/debug.log"));
        // The button is called Medium, but the quality level it sets goes by the name 'Good'.
        Assert.Contains("Quality settings set to 'Good'", log);
        Assert.Contains("1  CityLevel", log);
        // A press on a covered button is reported with what covers it and then passed over, so the
        // script still reaches Level 1.
        Assert.Contains("input script: press \"Canvas/Levels/Buttons/Level 2\" did nothing: it is covered by \"Lock 2\"", log);
        Assert.Contains("scene: 'ShootingRange3City' loaded", log);
        Assert.DoesNotContain(log, l => l.StartsWith("fault", StringComparison.Ordinal));
        using var again = ShootingRange.Platform.Storage.InstanceLock.TryAcquire(dir.Path);
        using var saved = ShootingRange.Platform.Storage.PrefStore.Open(dir.Path, new ShootingRange.Platform.Logging.DebugLog());
        // 5000 at the start less 4000 for gun 2.
        Assert.Equal(1000, saved.ReadInt("TotalCash"));
        // The script buys gun 2 only; the first gun was given by the menu.
        Assert.Equal(1, saved.ReadInt("GunBought1"));
        Assert.Equal(1, saved.ReadInt("GunBought2"));
        Assert.Equal(2, saved.ReadInt("SelectedGun"));
        Assert.Equal(2, saved.ReadInt("GunPressed"));
        Assert.Equal(1, saved.ReadInt("CityLevel"));
        Assert.Equal(0, saved.ReadInt("TownLevel"));
        Assert.Equal(1, saved.ReadInt("SelectedLevel"));
        // Compared exactly and without a tolerance, as the script visits the settings but presses
        // nothing there that names the sensitivity.
        Assert.Equal(0.001f, saved.ReadFloat("senstivity"));
    }

    [Fact]
    public async Task A_frame_report_that_cannot_be_written_at_the_end_is_one_line_and_exit_code_1()
    {
        using var dir = new TempDir();
        var report = dir.Combine("reports/run.json");
        // The folder has to exist when the game starts, or the option itself would be refused with
        // code 2 and the late failure would not be reached.
        Directory.CreateDirectory(dir.Combine("reports"));
        // --log sends the log to stderr, where the test can follow it. The two seconds are the
        // time the test has to swap the folder for a file.
        using var game = ChildProcess.Game("--headless", "--scene", "sample", "--quit-after", "2", "--log", "--frame-report", report, "--data-dir", dir.Combine("data"));
        // Checked and found fine at start; then the folder it needs is taken by a file.
        await WaitFor(() => game.Stderr.Contains("scene: 'sample' loaded"), game);
        // Directory.Delete without the recursive flag throws on a folder that is not empty, so
        // this step also relies on the report not being there yet.
        Directory.Delete(dir.Combine("reports"));
        File.WriteAllText(dir.Combine("reports"), "in the way");
        await game.ReadToEndAsync();
        Assert.Equal(1, await game.WaitForExitAsync());
        // Stderr holds the log as well here, so the single line is picked by its beginning and the
        // rest are left alone.
        var line = Assert.Single(game.Stderr.Split('\n'), l => l.StartsWith("shooting-range: cannot write the frame report", StringComparison.Ordinal));
        Assert.Contains(report, line);
        Assert.DoesNotContain("   at ", game.Stderr);
        // The game still went through its normal quit; only the report was lost.
        Assert.Contains("shooting-range: quit after", game.Stderr);
    }

    [Theory]
    [InlineData(null)]        // no DISPLAY at all
    [InlineData(":97")]       // a display nobody serves
    public async Task Without_a_display_the_game_says_so_and_suggests_headless(string? display)
    {
        using var dir = new TempDir();
        // WAYLAND_DISPLAY is cleared in both rows, or on a Wayland desktop the window could open
        // there and the test would not meet the missing display.
        using var game = ChildProcess.Start("ShootingRange.Desktop", new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null },
            "--frames", "5", "--data-dir", dir.Path);
        await game.ReadToEndAsync();
        Assert.Equal(1, await game.WaitForExitAsync());
        // Stderr must hold this one message only, with no trace or library output around it.
        var line = Assert.Single(game.Stderr.TrimEnd().Split('\n'));
        Assert.StartsWith("shooting-range: cannot open the window: ", line);
        Assert.EndsWith("; use --headless to run without one", line);
        // Nothing was set up for a game that could not start.
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    /// <summary>True when this process ignores the signal, so a game it starts inherits that.</summary>
    private static bool InheritsIgnored(int signal)
    {
        // Linux lists the ignored signals of a process as a hexadecimal mask on this line. Where
        // the line is missing, the answer is false and the test goes ahead.
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        // Signal n is bit n - 1: SIGINT, 2, is 0x2 and SIGTERM, 15, is 0x4000. The slice at 7
        // skips the label "SigIgn:".
        return line is not null && (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    // One signal, or a second soon after the first (an impatient Ctrl-C, a terminal's TERM after its HUP):
    // the close finishes either way.
    [Theory]
    [InlineData(2, 0, "SIGINT")]
    [InlineData(15, 0, "SIGTERM")]
    [InlineData(1, 0, "SIGHUP")]
    [InlineData(2, 15, "SIGINT")]
    [InlineData(15, 15, "SIGTERM")]
    [InlineData(1, 15, "SIGHUP")]
    [InlineData(2, 2, "SIGINT")]
    public async Task A_signal_ends_the_game_as_the_close_button_does_and_a_second_lets_the_close_finish(int first, int second, string name)
    {
        // A job a shell starts in the background has Ctrl-C ignored, and the game, started from it, keeps it
        // so, as a background program should: there is nothing to test then.
        if (InheritsIgnored(first) || (second != 0 && InheritsIgnored(second))) return;
        using var dir = new TempDir();
        // The 60 seconds are a backstop. A game that missed the signal would still exit with 0
        // then, so it is the log line below that proves the signal was taken.
        using var game = ChildProcess.Game("--headless", "--scene", "sample", "--quit-after", "60", "--data-dir", dir.Path, "--log");
        // Signalling sooner could hit a process that has not set up its handlers, and the default
        // action would kill it.
        await WaitFor(() => game.Stderr.Contains("scene: 'sample' loaded"), game);
        game.Signal(first);
        if (second != 0)
        {
            // Long enough for the first close to have begun in most runs, short enough to arrive
            // while it is still going on.
            await Task.Delay(10);
            // A close quicker than 10 ms has already finished: the second signal finds nothing, which is a pass too.
            game.TrySignal(second);
        }
        await game.ReadToEndAsync();

        Assert.Equal(0, await game.WaitForExitAsync());
        var log = LogFile.Texts(dir.Combine("logs/debug.log"));
        // The runtime hands each signal to a pool thread, so under load a second signal's handler can run before
        // the first's: the log then names the second, which closed the game just as well.
        string[] named = second == 0 || second == first ? [name] : [name, second == 15 ? "SIGTERM" : "SIGINT"];
        // For 2 then 15, either SIGINT or SIGTERM is accepted. When both signals are the same, or
        // there is one alone, a single name is left.
        Assert.Contains(log, l => named.Any(n => l == $"shooting-range: {n} received"));
        Assert.Contains(log, l => l.StartsWith("shooting-range: quit after ", StringComparison.Ordinal));
        // The store was closed: its journal was folded back and removed, as only a clean close does.
        Assert.False(File.Exists(dir.Combine("prefs.db-wal")));
        // Getting the lock shows that the game let go of the folder when it ended.
        using var free = ShootingRange.Platform.Storage.InstanceLock.TryAcquire(dir.Path);
        Assert.NotNull(free);
    }

    [Fact]
    public async Task An_unknown_scene_is_a_clear_error()
    {
        using var dir = new TempDir();
        var (code, err) = await RunGame("--headless", "--frames", "5", "--scene", "nowhere", "--data-dir", dir.Path);
        // An unknown scene gives 1 and not 2: the option is well formed, and the failure comes
        // when the scene is looked up.
        Assert.Equal(1, code);
        Assert.Contains("cannot open scene 'nowhere': no scene named 'nowhere' in the scene list", err);

        (code, err) = await RunGame("--headless", "--frames", "5", "--scene", "no\nwhere\u001b[2J", "--data-dir", dir.Path);
        Assert.Equal(1, code);
        // The whole of stderr is compared, so a raw newline or escape sequence from the name
        // anywhere in the output would fail.
        Assert.Equal("shooting-range: cannot open scene 'no\\nwhere\\e[2J': no scene named 'no\\nwhere\\e[2J' in the scene list", err.TrimEnd());
    }

    [Fact]
    public async Task A_second_copy_on_the_same_data_folder_says_so_and_leaves_the_store_alone()
    {
        using var dir = new TempDir();
        // The first copy must outlive the second, so it gets a long limit and not a frame count.
        // Disposing it at the end of the test cleans it up.
        using var first = ChildProcess.Game("--headless", "--scene", "sample", "--quit-after", "60", "--data-dir", dir.Path, "--log");
        // The first copy has the lock and its store once the scene is loaded.
        await WaitFor(() => File.Exists(dir.Combine("logs/debug.log")) && File.ReadAllText(dir.Combine("logs/debug.log")).Contains("scene: 'sample' loaded"), first);
        // Contents and write time are both taken, since rewriting the same bytes would change only
        // the time.
        var before = File.ReadAllBytes(dir.Combine("prefs.db"));
        var stamp = File.GetLastWriteTimeUtc(dir.Combine("prefs.db"));

        var (code, err) = await RunGame("--headless", "--frames", "5", "--data-dir", dir.Path);

        Assert.Equal(3, code);
        Assert.Contains("the game is already running on the data folder", err);
        Assert.Equal(before, File.ReadAllBytes(dir.Combine("prefs.db")));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(dir.Combine("prefs.db")));
        // A store that is merely in use must not be mistaken for a damaged one and moved aside.
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.db.damaged*"));
        // The first copy has to be running still, or the refusal would not have come from a live
        // lock.
        Assert.False(first.HasExited);
    }

    [Fact]
    public async Task A_damaged_store_is_moved_aside_the_player_is_told_and_play_goes_on()
    {
        using var dir = new TempDir();
        var garbage = new byte[4096];
        // The fixed seed makes the same garbage in every run, so a failure can be repeated.
        new Random(5).NextBytes(garbage);
        File.WriteAllBytes(dir.Combine("prefs.db"), garbage);

        var (code, err) = await RunGame("--headless", "--frames", "5", "--data-dir", dir.Path);

        // A damaged store is no reason to stop: the run goes on to its frame limit and ends
        // normally.
        Assert.Equal(0, code);
        Assert.Contains("Your saved progress file was damaged and has been moved aside as prefs.db.damaged-", err);
        var moved = Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.damaged-*"));
        // The old file must be kept byte for byte, so that whatever is in it can still be examined
        // or recovered.
        Assert.Equal(garbage, File.ReadAllBytes(moved));
        Assert.Contains(LogFile.Texts(dir.Combine("logs/debug.log")), l => l.StartsWith("store: damaged file moved aside to prefs.db.damaged-", StringComparison.Ordinal));
    }

    /// <summary>
    /// Polls until the condition holds, for up to 600 waits of 50 ms, about 30 s. It is meant for a
    /// process that should stay alive meanwhile: an exit seen before the condition fails at once,
    /// with stderr in the message, and does not use up the whole time.
    /// </summary>
    private static async Task WaitFor(Func<bool> condition, ChildProcess process)
    {
        for (int i = 0; i < 600 && !condition(); i++)
        {
            Assert.False(process.HasExited, "the first copy ended early: " + process.Stderr);
            await Task.Delay(50);
        }
        // The loop also ends when the tries run out, so the condition is asked once more to tell
        // success from a timeout.
        Assert.True(condition(), "the first copy never got going: " + process.Stderr);
    }
}
