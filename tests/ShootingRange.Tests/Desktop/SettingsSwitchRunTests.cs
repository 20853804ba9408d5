using ShootingRange.Desktop;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Desktop;

public class SettingsSwitchRunTests
{
    private static async Task<DesktopSettings> PlayAndRead(TempDir dir, string script)
    {
        var file = dir.Combine("script.txt");
        File.WriteAllText(file, script);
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
}
