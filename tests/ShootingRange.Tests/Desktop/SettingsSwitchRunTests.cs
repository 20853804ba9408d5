/*
 * Runs the headless game as a child process on scripted menu presses and checks which settings end
 * up in its data folder. PlayAndRead plays one run to its end and loads the saved file; a second
 * call with the same TempDir starts from what the first run left, which is how values are shown to
 * carry over. The crosshair test drives its own process, because it must see the file while the
 * game is still running. The fixed frame time and seed keep the scripts' frame numbers in step
 * with the screens.
 */
using ShootingRange.Desktop;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Desktop;

public class SettingsSwitchRunTests
{
    /// <summary>
    /// A non-zero exit fails here with the game's error output, so a crash is not mistaken for
    /// wrong settings. The script file is overwritten by the next call on the same folder, while
    /// the saved settings stay.
    /// </summary>
    private static async Task<DesktopSettings> PlayAndRead(TempDir dir, string script)
    {
        var file = dir.Combine("script.txt");
        File.WriteAllText(file, script);
        // 340 frames of 0.0166 s are about 5.6 s: past the loading screen, with a few frames left
        // after the last press at 334. A longer script needs a higher count, or its late presses
        // are not played.
        using var game = ChildProcess.Game("--headless", "--frames", "340", "--fixed-dt", "0.0166", "--seed", "1", "--data-dir", dir.Path, "--input-script", file);
        await game.ReadToEndAsync();
        Assert.True(await game.WaitForExitAsync() == 0, game.Stderr);
        return SettingsFile.Load(dir.Path, new ShootingRange.Platform.Logging.DebugLog(), out _);
    }

    [Fact]
    public async Task Captions_and_the_soft_flash_switched_on_the_screen_are_kept_and_a_reset_turns_them_off_for_the_next_run()
    {
        using var dir = new TempDir();
        // The menu shows after five seconds of loading screen (302 frames of 0.0166 s).
        var on = await PlayAndRead(dir, """
            at 320 press "Canvas/Main/Settings"
            at 322 press "Canvas/Settings/Box/Captions"
            at 324 press "Canvas/Settings/Box/Soft flash"
            """);
        Assert.Equal((true, true), (on.Accessibility.Captions, on.Accessibility.SoftPainFlash));
        var reset = await PlayAndRead(dir, """
            at 320 press "Canvas/Main/Settings"
            at 322 press "Canvas/Settings/Box/High"
            at 324 press "Canvas/Settings/Box/Reset"
            """);
        // The quality back where the run began is not written: the game's own default stays in force.
        Assert.Equal((false, false, (int?)null), (reset.Accessibility.Captions, reset.Accessibility.SoftPainFlash, reset.Quality));
    }

    [Fact]
    public async Task The_volume_vibration_and_sound_shares_left_in_one_run_open_the_next()
    {
        using var dir = new TempDir();
        var first = await PlayAndRead(dir, """
            at 320 press "Canvas/Main/Settings"
            at 322 press "Canvas/Settings/Box/Volume down"
            at 324 press "Canvas/Settings/Box/Volume down"
            at 326 press "Canvas/Settings/Box/Vibration"
            at 328 press "Canvas/Settings/Box/Display"
            at 330 press "Canvas/Display/Box/Rows/Effects volume down"
            at 332 press "Canvas/Display/Box/Rows/Interface volume down"
            at 334 press "Canvas/Display/Box/Rows/Interface volume down"
            """);
        // Two steps of 0.1 down from full give 0.8 for the volume and the interface share, and one
        // step gives 0.9 for effects.
        Assert.Equal((0.8f, 0.9f, 0.8f, false), (first.Sound.Volume, first.Sound.Effects, first.Sound.Interface, first.Sound.Vibration), new RoundedTuple());
        // The next run's screen opens at what was left: one step down from there is 0.7, and vibration comes back on.
        var second = await PlayAndRead(dir, """
            at 320 press "Canvas/Main/Settings"
            at 322 press "Canvas/Settings/Box/Volume down"
            at 324 press "Canvas/Settings/Box/Vibration"
            """);
        Assert.Equal((0.7f, 0.9f, 0.8f, true), (second.Sound.Volume, second.Sound.Effects, second.Sound.Interface, second.Sound.Vibration), new RoundedTuple());
    }

    /// <summary>
    /// Steps of 0.1 are not exact in a float, so the three shares are compared within 0.0001 and
    /// only the switch exactly.
    /// </summary>
    private sealed class RoundedTuple : IEqualityComparer<(float, float, float, bool)>
    {
        public bool Equals((float, float, float, bool) a, (float, float, float, bool) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f && MathF.Abs(a.Item3 - b.Item3) < 1e-4f && a.Item4 == b.Item4;

        /// <summary>
        /// Tuples that Equals accepts must hash alike even when their floats differ slightly, so
        /// one value serves for all.
        /// </summary>
        public int GetHashCode((float, float, float, bool) t) => 0;
    }

    [Fact]
    public async Task The_crosshair_gap_stepped_on_the_controls_page_is_written_at_the_press()
    {
        using var dir = new TempDir();
        var file = dir.Combine("script.txt");
        File.WriteAllText(file, """
            at 320 press "Canvas/Main/Settings"
            at 322 press "Canvas/Settings/Box/Controls"
            at 324 press "Canvas/Controls/Box/Rows/Crosshair gap up"
            at 326 press "Canvas/Controls/Box/Rows/Crosshair gap up"
            at 328 press "Canvas/Controls/Box/Rows/Crosshair gap down"
            at 330 press "Canvas/Controls/Box/Rows/Crosshair gap up"
            """);
        using (var game = ChildProcess.Game("--headless", "--fixed-dt", "0.0166", "--seed", "1", "--data-dir", dir.Path, "--input-script", file))
        {
            // The run goes on until it is killed, so only a write made at the press can be in the file.
            var path = dir.Combine(SettingsFile.FileName);
            var guard = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            // Up, up, down, up is a net two steps: 8, 10, 12, 10, 12. An early exit or the 60 s
            // guard also ends the wait, and the check on the loaded file then decides.
            while (!(File.Exists(path) && File.ReadAllText(path).Contains("\"crosshairGap\": 12", StringComparison.Ordinal)) && DateTime.UtcNow < guard && !game.HasExited)
                await Task.Delay(50);
            await game.KillAsync();
        }
        var saved = SettingsFile.Load(dir.Path, new ShootingRange.Platform.Logging.DebugLog(), out _);
        Assert.Equal(ShootingRange.Platform.Input.PlayerControls.DefaultCrosshairGap + 4, saved.Controls.CrosshairGap);
    }
}
