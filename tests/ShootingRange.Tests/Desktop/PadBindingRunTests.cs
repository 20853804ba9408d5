using ShootingRange.Desktop;
using ShootingRange.Platform.Input;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Desktop;

public class PadBindingRunTests
{
    [Fact]
    public async Task A_pad_button_bound_on_the_controls_page_is_kept_in_the_settings_file_for_the_next_run()
    {
        using var dir = new TempDir();
        var file = dir.Combine("script.txt");
        // The menu shows after five seconds of loading screen (302 frames of 0.0166 s).
        File.WriteAllText(file, """
            at 320 press "Canvas/Main/Settings"
            at 322 press "Canvas/Settings/Box/Controls"
            at 324 press "Canvas/Controls/Box/Rows/Pad Reload"
            at 326 pad Y
            """);
        using (var game = ChildProcess.Game("--headless", "--frames", "340", "--fixed-dt", "0.0166", "--seed", "1", "--data-dir", dir.Path, "--input-script", file))
        {
            await game.ReadToEndAsync();
            Assert.True(await game.WaitForExitAsync() == 0, game.Stderr);
        }
        var saved = SettingsFile.Load(dir.Path, new ShootingRange.Platform.Logging.DebugLog(), out _);
        Assert.Equal("Y", saved.Controls.PadBindings!["reload"]);
        // The keys' own property is left as it was: the pad's bindings are a property of their own.
        Assert.Equal("R", saved.Controls.Bindings!["reload"]);
        Assert.Contains("\"padBindings\"", File.ReadAllText(dir.Combine(SettingsFile.FileName)));

        // The next run starts with it.
        var controls = new PlayerControls();
        Assert.Empty(controls.PadFromFile(saved.Controls.PadBindings));
        Assert.Equal(PadButton.Y, controls.Pad(GameAction.Reload));
    }
}
