using ShootingRange.Platform.Input;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.UI;
using Range = ShootingRange.Tests.Game.PanelStackingTests.Range;

namespace ShootingRange.Tests.Game;

/// <summary>
/// The settings screen opened from the pause panel of a shipped range: the range stays paused under it,
/// what is changed there is in force once play resumes, and backing out (Escape, the pad's B) returns to
/// the pause panel, never straight into play.
/// </summary>
[Collection(nameof(GameCollection))]
public class PauseSettingsTests
{
    private static void Tap(Range r, Key? key = null, PadButton? pad = null)
    {
        r.Host.Input.BeginFrame();
        if (key is { } k) r.Host.Input.ScriptKey(k);
        if (pad is { } p) r.Host.Input.ScriptPad(p);
        r.T.Frames(1);
        r.Host.Input.BeginFrame();
        r.T.Frames(1);
    }

    private static bool Shows(Range r, string path) => r.Find(path).ActiveInHierarchy;

    [Theory]
    [InlineData("ShootingRange3City")]
    [InlineData("ShootingRange3Desert")]
    [InlineData("ShootingRange3Town")]
    [InlineData("ShootingRange2")]
    public void Settings_changed_over_the_pause_are_in_force_when_play_resumes(string scene)
    {
        using var r = new Range(scene);
        r.Escape();
        Assert.True(Shows(r, "HUD/Pause panel"));
        r.Press("HUD/Pause panel/Settings");
        Assert.True(Shows(r, "HUD/Settings"));
        Assert.False(Shows(r, "HUD/Pause panel"));
        Assert.Equal(0, r.Host.Time.TimeScale);
        var ads = ShootingRange.Game.Ads.AdsManager.Instance!.Requests;
        // In a location the pause's banner leaves the settings page clear (the training range shows none).
        if (scene != "ShootingRange2") Assert.Equal("hidebannder2", ads[^1]);

        float volume = r.Host.Audio.MasterVolume;
        r.Press("HUD/Settings/Box/Volume down");
        r.Press("HUD/Settings/Box/Low");
        r.Press("HUD/Settings/Box/Captions");
        r.Press("HUD/Settings/Box/Sensitivity up");
        r.Press("HUD/Settings/Box/Sensitivity up");
        r.T.Frames(2);
        float slider = r.Find("HUD/Settings/Box/Sensitivity").GetComponent<Slider>()!.Value;
        // Still paused while the screen is up.
        Assert.Equal(0, r.Host.Time.TimeScale);

        r.Escape();
        Assert.True(Shows(r, "HUD/Pause panel"));
        Assert.False(Shows(r, "HUD/Settings"));
        if (scene != "ShootingRange2") Assert.Equal("showbanner2", ads[^1]);
        Assert.Equal(0, r.Host.Time.TimeScale);
        // Back keeps the look speed, as on the menu's screen.
        Assert.Equal(slider, r.Host.Prefs.ReadFloat("senstivity"));

        r.Escape();
        Assert.False(Shows(r, "HUD/Pause panel"));
        Assert.Equal(1, r.Host.Time.TimeScale);
        r.T.Frames(3);
        Assert.Equal(volume - 0.1f, r.Host.Audio.MasterVolume, 4);
        Assert.Equal(0, r.Host.Quality.Level);
        Assert.True(r.Host.Audio.Captions.Enabled);
        Assert.Equal(slider, r.Find("Player/Eye").GetComponent<CameraLook>()!.sensitivity);
        r.Host.Audio.Captions.Enabled = false;

        // The pause's reset reaches the same switches as the menu's.
        r.Escape();
        r.Press("HUD/Pause panel/Settings");
        r.Press("HUD/Settings/Box/Vibration");
        r.Press("HUD/Settings/Box/Reset");
        r.T.Frames(2);
        Assert.Equal((1f, true), (r.Host.Audio.MasterVolume, r.Find("HUD/Settings/Sound").GetComponent<ShootingRange.Game.Settings.SettingsManager>()!.vibonbool));
    }

    [Fact]
    public void Each_back_key_steps_back_one_page_from_the_controls_to_the_pause()
    {
        using var r = new Range("ShootingRange3City");
        r.Escape();
        r.Press("HUD/Pause panel/Settings");
        r.Press("HUD/Settings/Box/Controls");
        Assert.True(Shows(r, "HUD/Controls"));

        r.Escape();
        Assert.True(Shows(r, "HUD/Settings"));
        Assert.False(Shows(r, "HUD/Controls"));

        // The pad's B and a pause key of the player's own go back the same way.
        Tap(r, pad: PadButton.B);
        Assert.True(Shows(r, "HUD/Pause panel"));
        Assert.Equal(0, r.Host.Time.TimeScale);

        r.Press("HUD/Pause panel/Settings");
        Assert.Null(r.Host.Input.Controls.TryBind(GameAction.Pause, Key.P));
        Tap(r, Key.P);
        Assert.True(Shows(r, "HUD/Pause panel"));
        Assert.Equal(0, r.Host.Time.TimeScale);
        Tap(r, Key.P);
        Assert.Equal(1, r.Host.Time.TimeScale);
        r.Host.Input.Controls.Reset();
    }
}
