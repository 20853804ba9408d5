using System.Numerics;
using ShootingRange.Platform.Input;
using ShootingRange.Platform.UI;

namespace ShootingRange.Tests.Game;

/// <summary>The controls page's pad buttons on the real menu, fed through the headless host's pad as the window feeds it.</summary>
[Collection(nameof(GameCollection))]
public class PadRebindPageTests
{
    private const string Rows = "Canvas/Controls/Box/Rows/";

    private static MenuFixture OpenControls()
    {
        var m = new MenuFixture();
        m.Press("Canvas/Main/Settings");
        m.Press("Canvas/Settings/Box/Controls");
        return m;
    }

    private static void Pad(MenuFixture m, PadButton button)
    {
        m.Host.Input.BeginFrame();
        m.Host.Input.SetPad(button, true);
        m.T.Frames(1);
        m.Host.Input.BeginFrame();
        m.Host.Input.SetPad(button, false);
        m.T.Frames(1);
    }

    private static string Status(MenuFixture m) => m.Get<Label>("Canvas/Controls/Box/Status").Text;

    [Fact]
    public void A_pad_press_binds_a_taken_one_is_refused_and_the_reset_brings_the_defaults_back()
    {
        using var m = OpenControls();
        var reload = m.Get<Label>(Rows + "Pad Reload/Text");
        Assert.Equal(("X", "RT", "Start"), (reload.Text, m.Get<Label>(Rows + "Pad Fire/Text").Text, m.Get<Label>(Rows + "Pad Pause/Text").Text));
        // Walking is the stick's: its row has no pad button.
        Assert.Null(m.Host.Find(Rows + "Pad WalkForward"));

        m.Press(Rows + "Pad Reload");
        Assert.Equal("Press a pad button for Reload (B or Esc keeps X).", Status(m));
        Pad(m, PadButton.Y);
        Assert.Equal(("Y", "Reload: Y on the pad"), (reload.Text, Status(m)));
        Assert.Equal(PadButton.Y, m.Host.Input.Controls.Pad(GameAction.Reload));

        m.Press(Rows + "Pad Fire");
        Pad(m, PadButton.A);
        Assert.Equal("Not bound: A is already bound to Jump.", Status(m));
        Assert.Equal("RT", m.Get<Label>(Rows + "Pad Fire/Text").Text);

        // B keeps what was bound, and the page's own back button is not worked by it while waiting.
        m.Press(Rows + "Pad Fire");
        Pad(m, PadButton.B);
        Assert.Equal("Fire stays on RT.", Status(m));
        Assert.True(m.Shown("Canvas/Controls"));

        m.Press("Canvas/Controls/Box/Reset");
        Assert.Equal("X", reload.Text);
        Assert.Equal(PadButton.X, m.Host.Input.Controls.Pad(GameAction.Reload));
    }

    [Fact]
    public void Chosen_with_the_pad_the_A_that_chose_the_row_is_no_answer_and_the_next_press_binds_with_the_focus_held_still()
    {
        using var m = OpenControls();
        var jump = m.Get<Button>(Rows + "Pad Jump");
        m.Host.Ui.Focused = jump;
        m.Host.Ui.MoveFocus(Vector2.Zero);
        m.T.Frames(1);
        Assert.True(m.Host.Ui.FocusShown);
        Pad(m, PadButton.A);
        Assert.Equal("Press a pad button for Jump (B or Esc keeps A).", Status(m));
        // While it waits, the d-pad moves nothing and A presses nothing: the press is the answer.
        Pad(m, PadButton.Down);
        Assert.Equal("Not bound: D-pad down moves between buttons.", Status(m));
        Assert.Same(jump, m.Host.Ui.Focused);
        m.Press(Rows + "Pad Jump");
        Pad(m, PadButton.Y);
        Assert.Equal(("Jump: Y on the pad", "Y"), (Status(m), m.Get<Label>(Rows + "Pad Jump/Text").Text));
        Assert.Same(jump, m.Host.Ui.Focused);
    }
}
