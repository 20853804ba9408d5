using ShootingRange.Game.Settings;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Rendering;
using ShootingRange.Platform.UI;

namespace ShootingRange.Tests.Game;

/// <summary>The settings' display and sound page on the shipped main menu, over a stand-in for the window.</summary>
[Collection(nameof(GameCollection))]
public class DisplayPageTests
{
    /// <summary>
    /// Keeps what the page sets in plain properties, so the tests can read it back without opening
    /// a real window. It starts as 1280×720 with vsync on and a cap of 120, and the expected steps
    /// below count from there.
    /// </summary>
    private sealed class StandInDisplay : IDisplayControl
    {
        public DisplayMode Mode { get; set; }
        public int Width { get; private set; } = 1280;
        public int Height { get; private set; } = 720;
        public IReadOnlyList<(int Width, int Height)> Sizes { get; } = [(640, 360), (1280, 720), (1920, 1080)];
        public bool Vsync { get; set; } = true;
        public int FrameCap { get; set; } = 120;

        /// <summary>
        /// Choosing a size also leaves full screen or borderless, which the window size test relies
        /// on.
        /// </summary>
        public void Resize(int width, int height)
        {
            Mode = DisplayMode.Window;
            (Width, Height) = (width, height);
        }
    }

    private const string Rows = "Canvas/Display/Box/Rows/";

    /// <summary>
    /// The display is set before the page is opened, and null stands for a host with no window. The
    /// caller owns the fixture and must dispose it.
    /// </summary>
    private static MenuFixture Open(IDisplayControl? display)
    {
        var m = new MenuFixture();
        m.Host.Display = display;
        m.Press("Canvas/Main/Settings");
        m.Press("Canvas/Settings/Box/Display");
        Assert.True(m.Shown("Canvas/Display"));
        return m;
    }

    /// <summary>
    /// Reads the text of a label in the page's rows; the fixture's own Shown, used in Open, instead
    /// tells whether an object is visible.
    /// </summary>
    private static string Shown(MenuFixture m, string row) => m.Get<Label>(Rows + row).Text;

    [Theory]
    [InlineData(0, "Quality settings set to 'Fastest'")]
    [InlineData(1, "Quality settings set to 'Fast'")]
    [InlineData(2, "Quality settings set to 'Simple'")]
    [InlineData(3, "Quality settings set to 'Good'")]
    [InlineData(4, "Quality settings set to 'Beautiful'")]
    [InlineData(5, "Quality settings set to 'Fantastic'")]
    public void Each_of_the_six_quality_buttons_sets_its_level_and_logs_its_own_line(int level, string line)
    {
        using var m = Open(null);
        // Starts from a level other than the one under test, so the press has to change something:
        // level 2 starts from 4, the rest from 2.
        m.Host.Quality.Level = level == 2 ? 4 : 2;
        m.Press(Rows + "Quality " + QualitySettings.Names[level]);
        Assert.Equal(level, m.Host.Quality.Level);
        Assert.Equal(line, m.Log[^1]);
        // The marks are compared after a frame, and exactly one of the six buttons may carry the
        // marked colour.
        m.T.Frames(1);
        var marked = m.Get<DisplayPage>("Canvas/Display").Marked;
        for (int i = 0; i < 6; i++)
            Assert.Equal(i == level, m.Get<Image>(Rows + "Quality " + QualitySettings.Names[i]).Color == marked);
        // The main screen's three buttons carry the same names as the page, --help and docs/options.md.
        Assert.Equal(["Lowest", "High", "Ultra"],
            new[] { "Low", "Medium", "High" }.Select(b => m.Get<Label>("Canvas/Settings/Box/" + b + "/Text").Text));
    }

    [Fact]
    public void The_window_choices_apply_at_once_and_read_back_on_the_page()
    {
        var display = new StandInDisplay();
        using var m = Open(display);
        m.Press(Rows + "Borderless");
        Assert.Equal(DisplayMode.Borderless, display.Mode);
        m.Press(Rows + "Full screen");
        Assert.Equal(DisplayMode.FullScreen, display.Mode);
        // From full screen the first step comes back to a window of the size in force.
        m.Press(Rows + "Window size up");
        Assert.Equal((DisplayMode.Window, 1280, 720), (display.Mode, display.Width, display.Height));
        m.Press(Rows + "Window size up");
        m.Press(Rows + "Window size up");
        // The first of these two steps goes from 1280×720 to 1920×1080, the largest size, and the
        // second changes nothing.
        Assert.Equal((1920, 1080), (display.Width, display.Height));
        m.Press(Rows + "Window size down");
        m.Press(Rows + "Window size down");
        m.Press(Rows + "Window size down");
        // Two steps down reach 640×360 and the third stays there.
        Assert.Equal((640, 360), (display.Width, display.Height));
        m.Press(Rows + "Vsync");
        Assert.False(display.Vsync);

        var caps = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            m.Press(Rows + "Frame cap up");
            caps.Add(display.FrameCap);
        }
        // From 120 the cap goes to 144, then 240, then 0, which means no cap and is the end of the
        // row, so further presses leave it at 0.
        Assert.Equal([144, 240, 0, 0, 0], caps);
        m.T.Frames(1);
        Assert.Equal(("640×360", "Off", "none"), (Shown(m, "Window size value"), m.Get<Label>(Rows + "Vsync/Text").Text, Shown(m, "Frame cap value")));
        // Down from no cap returns to the highest number, 240.
        m.Press(Rows + "Frame cap down");
        Assert.Equal(240, display.FrameCap);
    }

    [Fact]
    public void The_effects_and_interface_shares_step_by_tenths_within_their_range()
    {
        using var m = Open(null);
        for (int i = 0; i < 3; i++) m.Press(Rows + "Effects volume down");
        m.Press(Rows + "Interface volume up");
        // Three steps down take effects from 1 to 0.7, and a step up from 1 stays at 1. The
        // comparison is exact, so small float errors must not pile up over the steps.
        Assert.Equal((0.7f, 1f), (m.Host.Audio.EffectsVolume, m.Host.Audio.InterfaceVolume));
        // Ten steps empty the share; the other two check that it does not go below 0.
        for (int i = 0; i < 12; i++) m.Press(Rows + "Interface volume down");
        Assert.Equal(0f, m.Host.Audio.InterfaceVolume);
        m.T.Frames(1);
        // The labels show shares as whole percentages, 0.7 as 70.
        Assert.Equal(("70", "0"), (Shown(m, "Effects volume value"), Shown(m, "Interface volume value")));
        // Without a window the display rows say why they do nothing.
        Assert.Equal("no window", Shown(m, "Window size value"));
        m.Host.Audio.EffectsVolume = m.Host.Audio.InterfaceVolume = 1;
    }
}
