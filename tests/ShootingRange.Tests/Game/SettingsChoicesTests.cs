/*
 * Drives the settings screen of the main menu through its buttons and checks that the screen and
 * the settings behind it agree. The caption switch acts on the host's audio and the soft flash
 * switch on KitOptions, while SettingsManager holds vibration. Each test opens the screen from the
 * main menu first, since the buttons live there.
 */
using ShootingRange.Game.Settings;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.UI;

namespace ShootingRange.Tests.Game;

[Collection(nameof(GameCollection))]
public class SettingsChoicesTests
{
    private const string Box = "Canvas/Settings/Box/";

    private static bool SoftFlash(MenuFixture m) => m.Host.Services.Get<KitOptions>().SoftPainFlash;

    [Theory]
    [InlineData("Captions", true, false)]
    [InlineData("Soft flash", false, true)]
    public void Each_switch_turns_its_choice_on_and_off_and_shows_which(string button, bool captions, bool soft)
    {
        using var m = new MenuFixture();
        m.Press("Canvas/Main/Settings");
        var choices = m.Get<SettingsChoices>("Canvas/Settings");
        // Both rows rely on the switches starting off; the button's text must say so as well.
        Assert.False(choices.ShowsOn(m.Find(Box + button)));
        Assert.Equal(SettingsChoices.OffText, m.Get<Label>(Box + button + "/Text").Text);
        m.Press(Box + button);
        m.T.Frames(1);
        Assert.Equal((captions, soft), (m.Host.Audio.Captions.Enabled, SoftFlash(m)));
        Assert.True(choices.ShowsOn(m.Find(Box + button)));
        // Turning one switch on must leave the other's display off, which would catch two buttons
        // wired to one choice.
        Assert.False(choices.ShowsOn(m.Find(Box + (button == "Captions" ? "Soft flash" : "Captions"))));
        m.Press(Box + button);
        m.T.Frames(1);
        Assert.Equal((false, false), (m.Host.Audio.Captions.Enabled, SoftFlash(m)));
        Assert.False(choices.ShowsOn(m.Find(Box + button)));
    }

    [Fact]
    public void Reset_puts_back_what_the_screen_shows_and_the_look_speed_is_kept_by_back_as_stored()
    {
        // A stored look speed of 0.15 differs from the value Reset leads to, so the last checks
        // can tell when it is written.
        using var m = new MenuFixture(p => p.WriteFloat("senstivity", 0.15f));
        m.Press("Canvas/Main/Settings");
        m.Press(Box + "High");
        m.Press(Box + "Volume down");
        m.Press(Box + "Vibration");
        m.Press(Box + "Captions");
        m.Press(Box + "Soft flash");
        var settings = m.Get<SettingsManager>("Menu");
        // Confirms that the presses moved these choices away from their reset values; without
        // this, Reset could pass by doing nothing.
        Assert.Equal((5, false, true, true), (m.Host.Quality.Level, settings.vibonbool, m.Host.Audio.Captions.Enabled, SoftFlash(m)));

        m.Press(Box + "Reset");
        m.T.Frames(2);
        Assert.Equal((3, true, false, false), (m.Host.Quality.Level, settings.vibonbool, m.Host.Audio.Captions.Enabled, SoftFlash(m)));
        Assert.Equal(1f, m.Get<Image>(Box + "Volume track/Volume bar").FillAmount);
        Assert.Equal(settings.vibon, m.Get<Image>(Box + "Vibration/Icon").Sprite);
        Assert.Equal(("High", "1"), (m.Get<Label>(Box + "Quality value").Text, m.Get<Label>(Box + "Sensitivity value").Text));
        Assert.True(m.Get<SettingsReadout>("Canvas/Settings").IsMarked(1));
        // The look speed is saved as the slider has always saved it: by back, under its own key.
        Assert.Equal(0.15f, m.Prefs.ReadFloat("senstivity"));
        m.Press(Box + "Back");
        // Reset changed the screen but left 0.15 in the preferences; only Back replaces it, with
        // 0.001.
        Assert.Equal(0.001f, m.Prefs.ReadFloat("senstivity"));
    }
}
