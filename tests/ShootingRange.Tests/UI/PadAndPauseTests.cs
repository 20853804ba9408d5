using System.Numerics;
using ShootingRange.Game;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Input;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.UI;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.UI;

public class PadInputTests
{
    /// <summary>
    /// Past the dead zone the length is rescaled: 0.575 gives (0.575 - 0.15) / (1 - 0.15) = 0.5.
    /// The dead zone works on the length of the vector and not on each axis, so 0.8, -0.8 with
    /// length 1.13 is cut to length 1, or 0.707 on both axes. The device's Y is negated on the way.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]      // inside the dead zone: a worn stick does not drift
    [InlineData(0.15f, 0f, 0f, 0f)]
    [InlineData(0.575f, 0f, 0.5f, 0f)]  // the rest of the travel is stretched to 0 … 1
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, 1f)]       // the device's up is forward
    [InlineData(0.8f, -0.8f, 0.707f, 0.707f)] // a diagonal past the edge still reads at most 1
    public void The_left_stick_has_a_round_dead_zone_and_reads_forward_as_positive(float x, float y, float moveX, float moveY)
    {
        var input = new InputState { PadDeadZone = 0.15f };
        input.SetPadSticks(new Vector2(x, y), Vector2.Zero);
        Assert.Equal(moveX, input.PadMove.X, 2);
        Assert.Equal(moveY, input.PadMove.Y, 2);
    }

    [Theory]
    [InlineData(PadButton.B)]
    [InlineData(PadButton.Start)]
    public void B_and_Start_are_Escape_and_the_triggers_aim_and_fire(PadButton button)
    {
        var input = new InputState();
        input.BeginFrame();
        input.SetPad(button, true);
        input.SetPad(PadButton.LeftTrigger, true);
        input.SetPad(PadButton.RightTrigger, true);
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.True(input.AimHeld && input.FirePressed);
        // The triggers are not set again in this frame and stay held, as pad buttons keep their
        // state across BeginFrame. FirePressed is an edge and ends after one frame.
        input.BeginFrame();
        input.SetPad(button, false);
        Assert.True(input.GetKeyUp(Key.Escape));
        Assert.True(input.FireHeld && !input.FirePressed);
    }
}

/// <summary>
/// GameManager.Instance and WeaponSet.Instance are static, so these tests share a collection with
/// the other game tests, and xUnit does not run them at the same time.
/// </summary>
[Collection(nameof(ShootingRange.Tests.Game.GameCollection))]
public class PadAndPauseTests
{
    /// <summary>
    /// Loads a scene from the game's content with a preference store and lets it run 30 frames. The
    /// player's choice has to be written before the load, because the location reads it to pick its
    /// level. The caller disposes the host.
    /// </summary>
    private static TestHost Open(string scene)
    {
        var t = new TestHost(new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()), prefs: true);
        // A location plays the level the player chose; the menu and the training need no choice.
        if (scene.StartsWith("ShootingRange3", StringComparison.Ordinal)) PlayerChoice.Write(t.Prefs!);
        t.Host.LoadSceneNow(scene);
        t.Frames(30);
        return t;
    }

    /// <summary>
    /// Presses a key for one frame and runs a second frame in which it comes up. Without that
    /// second frame, two taps in a row would read as one long hold.
    /// </summary>
    private static void Tap(TestHost t, Key key)
    {
        t.Host.Input.BeginFrame();
        t.Host.Input.ScriptKey(key);
        t.Frames(1);
        t.Host.Input.BeginFrame();
        t.Frames(1);
    }

    [Theory]
    [InlineData("ShootingRange3City")]
    [InlineData("ShootingRange2")]
    public void Escape_pauses_the_range_through_the_pause_button_and_again_resumes(string scene)
    {
        using var t = Open(scene);
        var panel = t.Host.Find("HUD/Pause panel")!;
        // Locked by hand first, so that finding it free after the pause proves that pausing
        // released it.
        t.Host.Input.CursorLocked = true;
        Tap(t, Key.Escape);
        Assert.Equal(0f, t.Host.Time.TimeScale);
        Assert.True(panel.ActiveInHierarchy);
        Assert.False(t.Host.Input.CursorLocked); // the mouse is given back
        // Input is still read while the time scale is 0; otherwise the pause could not be left
        // with the same key.
        Tap(t, Key.Escape);
        Assert.Equal(1f, t.Host.Time.TimeScale);
        Assert.False(panel.ActiveInHierarchy);
    }

    [Fact]
    public void Losing_focus_pauses_and_coming_back_leaves_the_panel_up()
    {
        using var t = Open("ShootingRange3City");
        var panel = t.Host.Find("HUD/Pause panel")!;
        t.Host.Input.WindowFocused = false;
        t.Frames(3);
        Assert.Equal(0f, t.Host.Time.TimeScale);
        Assert.True(panel.ActiveInHierarchy);
        // Focus coming back must not resume by itself: the range stays stopped until the player
        // acts.
        t.Host.Input.WindowFocused = true;
        t.Frames(3);
        Assert.Equal(0f, t.Host.Time.TimeScale);
        Assert.True(panel.ActiveInHierarchy);
    }

    [Fact]
    public void Escape_leaves_a_game_stopped_by_something_else_and_the_menu_alone()
    {
        using (var t = Open("ShootingRange3City"))
        {
            // Losing ends the game without the pause panel, so Escape must not bring that panel
            // up. The block disposes this host before the menu is opened, which keeps one game
            // alive at a time.
            t.Host.RunGuarded(new OperationBinding(ShootingRange.Game.Play.GameManager.Instance!, "lose"));
            t.Frames(1);
            Tap(t, Key.Escape);
            Assert.False(t.Host.Find("HUD/Pause panel")!.ActiveInHierarchy);
        }
        using (var t = Open("main menu"))
        {
            Tap(t, Key.Escape);
            Assert.Equal(1f, t.Host.Time.TimeScale);
        }
    }

    // Pins the shipped menu on purpose: the focus walks the drawn cards of the city and the desert.
    [Fact]
    public void A_scripted_pad_drives_the_menu_with_a_visible_focus_and_plays_city_level_1()
    {
        using var t = Open("main menu");
        // 30 frames from Open and 230 here make 260, so the script's first line, at 261, acts in
        // the very next frame.
        t.Frames(230); // the loading screen's five seconds
        // Stick Y is positive upwards in a script, the reverse of the raw device value given to
        // SetPadSticks: "0 -1" moves the focus down and "0 1" moves it up. The number after it is
        // how many frames the stick is held.
        var script = InputScript.Parse("""
            at 261 pad Down
            at 263 pad A
            at 266 stick left 0 -1 2
            at 269 stick left 0 1 2
            at 271 pad Left
            at 274 pad A
            at 277 pad A
            at 340 pad RT
            at 345 stick right 1 0 10
            at 360 pad Start
            """);
        var ui = t.Host.Ui;
        // Runs up to and including the given frame. The numbers are absolute, so the calls must go
        // forwards; one for a frame already passed runs nothing.
        void To(long frame) => InputScriptGameTests.Run(t, script, (int)(frame - t.Host.Time.Frame));
        To(261);
        Assert.True(ui.FocusShown);
        Assert.Equal("Play", ui.Focused!.Owner.Name); // the first button of the front panel
        To(264);
        Assert.Equal("City", ui.Focused!.Owner.Name); // the ring follows to the panel Play opened
        To(270);
        Assert.Equal("Desert", ui.Focused!.Owner.Name); // the stick in a menu: down to Back, up to the nearest above
        To(272);
        Assert.Equal("City", ui.Focused!.Owner.Name);
        To(275);
        Assert.Equal("Level 1", ui.Focused!.Owner.Name); // not the grid's back button
        To(320);
        Assert.Equal("ShootingRange3City", t.Host.Scenes.CurrentName);
        Assert.False(ui.FocusShown); // in play A jumps again
        // Two frames before the trigger at 340, so the magazine and yaw read here are from before
        // the shot and the turn. Running on to 356 covers both, as the stick is held from 345 to
        // 354.
        To(338);
        var gun = WeaponSet.Instance!.Current!;
        int magazine = gun.Magazine;
        float yaw = Look().Yaw;
        To(356);
        Assert.Equal(magazine - 1, gun.Magazine);
        Assert.NotEqual(yaw, Look().Yaw);
        To(362);
        Assert.Equal(0f, t.Host.Time.TimeScale); // Start pauses, as Escape does
        Assert.True(t.Host.Find("HUD/Pause panel")!.ActiveInHierarchy);

        static CameraLook Look() => WeaponSet.Instance!.GetComponentInParent<CameraLook>()!;
    }

    [Fact]
    public void The_pad_walks_down_the_store_list_scrolling_it_and_leaves_it_at_the_end()
    {
        using var t = Open("main menu");
        t.Frames(230);
        // Calls the button directly, so no pad focus is shown before the first Down.
        t.Host.Find("Canvas/Main/Store")!.GetComponent<Button>()!.Click();
        var lines = new List<string>();
        // Fourteen presses, four frames apart, from 265 to 317. The loop below runs 58 frames from
        // 261 to 318, one more than the last press needs.
        for (int f = 265; f < 265 + 4 * 14; f += 4) lines.Add($"at {f} pad Down");
        var script = InputScript.Parse(lines);
        var ui = t.Host.Ui;
        var seen = new List<string>();
        for (int i = 0; i < 4 * 14 + 2; i++)
        {
            InputScriptGameTests.Run(t, script, 1);
            // Records a name when the focus moves, not once a frame. The first Down shows the
            // focus on Gun 1, ten more reach Gun 31 (1 + 10 × 3), and the twelfth reaches Back.
            // The last two presses add nothing, which shows that the focus neither wraps round nor
            // gets lost.
            if (ui.FocusShown && (seen.Count == 0 || seen[^1] != ui.Focused!.Owner.Name)) seen.Add(ui.Focused!.Owner.Name);
        }
        // Gun 1 first, one row down each time (three guns a row), the list scrolling under the ring, then Back.
        Assert.Equal(["Gun 1", "Gun 4", "Gun 7", "Gun 10", "Gun 13", "Gun 16", "Gun 19", "Gun 22", "Gun 25", "Gun 28", "Gun 31", "Back"], seen);
    }
}
