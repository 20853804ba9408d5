/*
 * Runs the game as a child process with a scripted or simulated player and judges it from outside,
 * by exit code, error output, debug log and the settings file left on disk. The scripted tests
 * write their input into a temporary folder, start the child, read its output to the end and only
 * then look at the exit code and files. The window test has no script: it sends clicks through
 * FakeX while the game runs and follows progress with Until, which polls the live error output.
 */
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Desktop;

/// <summary>The executable with an input script, and clicks that come faster than frames in the window.</summary>
[Collection(nameof(WindowCollection))]
public class InputScriptRunTests
{
    [Theory]
    [InlineData("at 3 press \"Canvas/Buttons/Play\"\nat 9 launch", "line 2: unknown action 'launch' (press, click, key, hold, look, fire, pad, stick, wait): at 9 launch")]
    [InlineData(null, "cannot be read")]
    // Control bytes of the script's own text are shown escaped, as in an option.
    [InlineData("at 3 prss \"\u001b[2J\rx\"", "line 1: unknown action 'prss' (press, click, key, hold, look, fire, pad, stick, wait): at 3 prss \"\\e[2J\\rx\"")]
    public async Task A_bad_script_is_one_line_naming_the_line_and_exit_code_2(string? text, string message)
    {
        using var dir = new TempDir();
        var file = dir.Combine("script.txt");
        // A null text leaves the path without a file, which is the "cannot be read" case.
        if (text is not null) File.WriteAllText(file, text);
        using var game = ChildProcess.Game("--headless", "--frames", "5", "--input-script", file, "--data-dir", dir.Combine("data"));
        await game.ReadToEndAsync();
        Assert.Equal(2, await game.WaitForExitAsync());
        // The trailing newline is trimmed so that it does not count as a second line; a stack
        // trace or any further message would fail here.
        var line = Assert.Single(game.Stderr.TrimEnd().Split('\n'));
        Assert.StartsWith($"shooting-range: input script {file}: ", line);
        Assert.Contains(message, line);
        // The test only names this folder and never creates it, so its absence shows that the run
        // stopped before writing any data.
        Assert.False(Directory.Exists(dir.Combine("data")), "nothing was started");
    }

    [Theory]
    [InlineData("fifo", "cannot be read: it is a pipe (FIFO), not a file")]
    [InlineData("folder", "cannot be read: it is a folder, not a file")]
    [InlineData("/dev/zero", "cannot be read: it is a device, not a file")]
    [InlineData("big", "cannot be read: it is larger than 16384 KiB")]
    public async Task Only_a_regular_file_of_bounded_size_is_read_as_a_script(string kind, string message)
    {
        // Elsewhere the cases pass unchecked, since they lean on mkfifo and /dev/zero.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var file = kind.StartsWith('/') ? kind : dir.Combine("script.txt");
        // 0x180 is octal 600, read and write for the owner. Opening a pipe that has no writer
        // blocks, so a game that did so before checking the file's kind would hang here instead of
        // exiting.
        if (kind == "fifo") Assert.Equal(0, MakeFifo(file, 0x180));
        if (kind == "folder") Directory.CreateDirectory(file);
        // The "# " prefix puts the file two bytes over the limit and makes it a plain comment, so
        // size is the only reason to refuse it.
        if (kind == "big") File.WriteAllText(file, "# " + new string('x', (int)ShootingRange.Platform.Input.InputScript.MaxBytes));
        using var game = ChildProcess.Game("--headless", "--frames", "5", "--input-script", file, "--data-dir", dir.Combine("data"));
        await game.ReadToEndAsync();
        Assert.Equal(2, await game.WaitForExitAsync());
        Assert.Equal($"shooting-range: input script {file}: {message}", Assert.Single(game.Stderr.TrimEnd().Split('\n')));
        Assert.False(Directory.Exists(dir.Combine("data")), "nothing was started");
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    internal static extern int MakeFifo(string path, int mode);

    [Fact]
    public async Task A_script_run_headless_opens_the_range_from_the_menu_and_fires()
    {
        using var dir = new TempDir();
        var file = dir.Combine("script.txt");
        // The menu shows after five seconds of loading screen (302 frames of 0.0166 s).
        File.WriteAllText(file, "# menu, then one shot\nat 310 press \"Canvas/Main/Play\"\nat 312 press \"Canvas/Mode/City\"\n" +
            "at 314 press \"Canvas/Levels/Buttons/Level 1\"\nat 360 fire\nat 361 press \"HUD/Pause panel/Menu\"\n");
        // The fixed step ties frame numbers to game time: frame 310 comes at about 5.15 s, just
        // past the loading screen, however fast the machine is.
        using var game = ChildProcess.Game("--headless", "--frames", "365", "--fixed-dt", "0.0166", "--input-script", file, "--data-dir", dir.Path);
        await game.ReadToEndAsync();
        Assert.True(await game.WaitForExitAsync() == 0, game.Stderr);
        var log = LogFile.Lines(dir.Combine("logs/debug.log"));
        Assert.Contains("input script: pressed \"Canvas/Main/Play\"", log);
        Assert.Contains("scene: 'ShootingRange3City' loaded", log);
        // Exactly one entry must equal the whole word, so a second shot fails as surely as none.
        Assert.Single(log, "shooting");
        Assert.Contains("input script: press \"HUD/Pause panel/Menu\" did nothing: it is hidden", log);
    }

    [Fact]
    public async Task The_controls_page_rebinds_refuses_a_taken_key_and_the_settings_file_keeps_it()
    {
        using var dir = new TempDir();
        var file = dir.Combine("script.txt");
        // Each rebinding takes two steps, a press on the row and then the key for it. Jump gets
        // the free F; Reload is offered E.
        File.WriteAllText(file, """
            at 310 press "Canvas/Main/Settings"
            at 315 press "Canvas/Settings/Box/Controls"
            at 320 press "Canvas/Controls/Box/Rows/Bind Jump"
            at 325 key F
            at 330 press "Canvas/Controls/Box/Rows/Bind Reload"
            at 335 key E
            at 340 press "Canvas/Controls/Box/Rows/Invert Y"
            """);
        using var game = ChildProcess.Game("--headless", "--frames", "345", "--fixed-dt", "0.0166", "--input-script", file, "--data-dir", dir.Path);
        await game.ReadToEndAsync();
        Assert.True(await game.WaitForExitAsync() == 0, game.Stderr);
        // Loaded after the child has exited, so this sees what reached the disk.
        var settings = ShootingRange.Desktop.SettingsFile.Load(dir.Path, new ShootingRange.Platform.Logging.DebugLog(), out var notice);
        Assert.Null(notice);
        Assert.Equal("F", settings.Controls.Bindings!["jump"]);
        Assert.Equal("R", settings.Controls.Bindings["reload"]); // E is the next gun's: refused
        Assert.True(settings.Controls.InvertY);
    }

    [WindowFact]
    public async Task Clicks_that_begin_and_end_between_two_frames_press_buttons_in_the_window()
    {
        using var dir = new TempDir();
        // Written before the start, because the game opens straight into the range without passing
        // the menu.
        PlayerChoice.Write(dir.Path, level: 1);
        using var game = ChildProcess.Game("--scene", "ShootingRange3City", "--quit-after", "40", "--ads", "never", "--log", "--data-dir", dir.Path);
        await Until(game, "scene: 'ShootingRange3City' loaded");
        await Task.Delay(1500);
        using var x = new FakeX();
        // The pause button at the top right, then the pause panel's menu button. On a loaded machine the
        // window can be slow to draw its first frames, so the pair is tried a few times; a click that
        // lands is never lost, which is what this checks.
        for (int attempt = 0; attempt < 4 && !game.Stderr.Contains("scene: loading 'main menu'"); attempt++)
        {
            // These are fixed window pixels, so a change to the default window size or the layout
            // can move the buttons away from them.
            x.MoveTo(1212, 32);
            // The pause lets frames see the pointer in its new place, leaving the click as the
            // only thing quicker than a frame.
            await Task.Delay(300);
            x.FastClick();
            await Task.Delay(700);
            x.MoveTo(520, 520);
            await Task.Delay(300);
            x.FastClick();
            // Waits up to 1.5 s for the menu to start loading, so a slow success is not followed
            // by another pair of clicks.
            for (int i = 0; i < 30 && !game.Stderr.Contains("scene: loading 'main menu'"); i++) await Task.Delay(50);
        }
        await Until(game, "scene: loading 'main menu'");
    }

    /// <summary>
    /// Polls for about 20 s (400 waits of 50 ms) and fails at once, with the output so far, if the
    /// game ends first.
    /// </summary>
    private static async Task Until(ChildProcess game, string line)
    {
        for (int i = 0; i < 400 && !game.Stderr.Contains(line); i++)
        {
            Assert.False(game.HasExited, $"the game ended before \"{line}\": {game.Stderr}");
            await Task.Delay(50);
        }
        // Looks once more, as the line may have arrived during the last wait.
        Assert.True(game.Stderr.Contains(line), $"no \"{line}\" in: {game.Stderr}");
    }
}
