/*
 * Drives the settings screen through its buttons and checks that volume, vibration, quality and
 * sensitivity reach the audio, the quality level, the camera look and the store. Each test opens
 * the screen from the main menu with OpenSettings, presses buttons by path and, where a value
 * follows a control from frame to frame, runs frames before reading it. Sensitivity is saved on
 * leaving the screen, so tests read the store only after Back or Escape.
 */
using ShootingRange.Game.Settings;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.UI;

namespace ShootingRange.Tests.Game;

[Collection(nameof(GameCollection))]
public class SettingsTests
{
    /// <summary>
    /// Values the screen should open with have to be given in before; writing them after this
    /// returns would come too late for the opening.
    /// </summary>
    private static MenuFixture OpenSettings(Action<ShootingRange.Platform.Storage.PrefStore>? before = null)
    {
        var m = new MenuFixture(before);
        m.Press("Canvas/Main/Settings");
        return m;
    }

    /// <summary>
    /// Ends in a slash, so a control's name can be appended directly.
    /// </summary>
    private const string Box = "Canvas/Settings/Box/";

    [Fact]
    public void The_volume_label_follows_the_bar_one_frame_late_in_single_precision_steps()
    {
        using var m = OpenSettings();
        var label = m.Get<Label>(Box + "Volume value");
        var shown = new List<string> { label.Text };
        m.Press(Box + "Volume up"); // at 1 the bar stays at 1
        Assert.Equal("100", label.Text);
        for (int i = 0; i < 10; i++)
        {
            m.Press(Box + "Volume down");
            m.T.Frames(1);
            shown.Add(label.Text);
        }
        // Repeated subtraction of a tenth in single precision falls just under the round values:
        // after two steps the volume is about 0.79999995, and with the fraction dropped the label
        // reads 79.
        Assert.Equal(["100", "90", "79", "69", "59", "49", "39", "29", "19", "9", "0"], shown);
        // The bar ends at exactly 0, so the run upwards starts without the error gathered on the
        // way down.
        Assert.Equal(0f, m.Host.Audio.MasterVolume);
        shown.Clear();
        shown.Add(label.Text);
        for (int i = 0; i < 10; i++)
        {
            m.Press(Box + "Volume up");
            m.T.Frames(1);
            shown.Add(label.Text);
        }
        // Adding tenths from 0 lands on or slightly above each round value, so dropping the
        // fraction gives even tens here.
        Assert.Equal(["0", "10", "20", "30", "40", "50", "60", "70", "80", "90", "100"], shown);

        // One frame late: the label shows the volume from before this frame's step.
        m.Get<SettingsManager>("Menu").sounddecrease();
        m.T.Frames(1);
        Assert.Equal("100", label.Text);
        m.T.Frames(1);
        Assert.Equal("90", label.Text);
    }

    [Fact]
    public void Vibration_toggled_twice_is_on_again_with_its_icon()
    {
        using var m = OpenSettings();
        var icon = m.Get<Image>(Box + "Vibration/Icon");
        m.Press(Box + "Vibration");
        Assert.False(SettingsManager.instance!.vibonbool);
        Assert.Equal(UiSprite.VibrationOff, icon.Sprite);
        m.Press(Box + "Vibration");
        Assert.True(SettingsManager.instance.vibonbool);
        Assert.Equal(UiSprite.Vibration, icon.Sprite);
    }

    [Theory]
    [InlineData("Low", 0, "Quality settings set to 'Fastest'")]
    [InlineData("Medium", 3, "Quality settings set to 'Good'")]
    [InlineData("High", 5, "Quality settings set to 'Fantastic'")]
    public void A_quality_button_sets_its_level_at_once_and_logs_it(string button, int level, string line)
    {
        using var m = OpenSettings();
        // Level 1 is none of the tested levels 0, 3 and 5, so each case has to make a real change.
        m.Host.Quality.Level = 1;
        m.Press(Box + button);
        Assert.Equal(level, m.Host.Quality.Level);
        Assert.Equal(line, m.Log[^1]);
    }

    [Fact]
    public void Sensitivity_steps_drive_the_camera_look_and_back_saves_it()
    {
        using var m = OpenSettings(p => p.WriteFloat("senstivity", 0.1f));
        var slider = m.Get<Slider>(Box + "Sensitivity");
        var look = m.Get<CameraLook>("Sensitivity look");
        Assert.Equal(0.1f, slider.Value);
        m.Press(Box + "Sensitivity up");
        m.Press(Box + "Sensitivity up");
        // Two presses take 0.1 to 0.11, or 0.005 a press; the comparison is to five decimals
        // because the steps are added in single precision.
        Assert.Equal(0.11f, look.sensitivity, 5);
        m.Press(Box + "Back");
        Assert.Equal(0.11f, m.Prefs.ReadFloat("senstivity"), 5);
        // Exact this time: the stored number has to be the very one the camera uses, not a rounded
        // copy.
        Assert.Equal(look.sensitivity, m.Prefs.ReadFloat("senstivity"));
        Assert.Equal(look.sensitivity.ToString(System.Globalization.CultureInfo.InvariantCulture), m.Log[^1]);
        Assert.True(m.Shown("Canvas/Main"));
        Assert.True(m.Host.Input.CursorVisible);
    }

    [Fact]
    public void The_slider_keeps_to_its_ends_and_a_missing_value_opens_at_the_lowest()
    {
        // Nothing is seeded, so the saved sensitivity is missing and the slider has to open at its
        // minimum.
        using var m = OpenSettings();
        var slider = m.Get<Slider>(Box + "Sensitivity");
        var look = m.Get<CameraLook>("Sensitivity look");
        Assert.Equal(slider.MinValue, slider.Value);
        // The camera look is read only after a frame has run, since it takes its value from the
        // slider while frames run.
        m.T.Frames(1);
        Assert.Equal(slider.MinValue, look.sensitivity);
        m.Press(Box + "Sensitivity down"); // already at the bottom; the pointer stays in view
        Assert.Equal(slider.MinValue, slider.Value);
        Assert.True(m.Host.Input.CursorVisible);
        // Set directly to the top end, so a single press is enough to test the upper limit.
        slider.Value = slider.MaxValue;
        m.Press(Box + "Sensitivity up");
        Assert.Equal(slider.MaxValue, slider.Value);
        // Escape is the back button, so it keeps the value too.
        m.Key(ShootingRange.Platform.Input.Key.Escape);
        Assert.Equal(slider.MaxValue, m.Prefs.ReadFloat("senstivity"));
    }
}
