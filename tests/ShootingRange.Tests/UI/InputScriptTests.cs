/*
 * Exercises the input script, a text of "at FRAME action" lines that drives the game without a
 * player, from parsing to the clicks, shots and scene changes it causes. InputScript.Parse turns
 * the text into a script, and a shared Run helper then repeats one order per frame: begin the
 * input frame, feed the script, run the host. Results are read from the host's log, the weapon and
 * the saved preferences. The last class leaves scripts aside and hands raw device readings to
 * InputState, checking that a press shorter than a frame is still seen.
 */
using System.Numerics;
using ShootingRange.Game;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Input;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.UI;
using ShootingRange.Tests.Kit;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.UI;

public class InputScriptTests
{
    /// <summary>
    /// Forwards to the loop in InputScriptGameTests, so both classes feed a script in the same
    /// order and count frames alike.
    /// </summary>
    private static void Run(TestHost t, InputScript script, int frames) => InputScriptGameTests.Run(t, script, frames);

    [Theory]
    [InlineData("at 5 jump", 1, "unknown action 'jump'")]
    [InlineData("# fine\n\nat 0 fire", 3, "FRAME must be a whole number from 1")]
    [InlineData("at -2 fire", 1, "FRAME must be a whole number from 1")]
    [InlineData("at soon fire", 1, "FRAME must be a whole number from 1")]
    [InlineData("at 5 press Canvas/Play", 1, "the object path goes in double quotes")]
    [InlineData("at 5 press \"Canvas/Play", 1, "a double quote is not closed")]
    [InlineData("at 5 press \"Canvas//Play\"", 1, "is not an object path")]
    [InlineData("at 5 press \"A\" \"B\"", 1, "unexpected 'B'")]
    [InlineData("at 5 click 10", 1, "expected 'at FRAME click X Y'")]
    [InlineData("at 5 click 10 NaN", 1, "Y must be a number, not 'NaN'")]
    [InlineData("at 5 key Banana", 1, "unknown key 'Banana'")]
    [InlineData("at 5 key 12", 1, "unknown key '12'")]
    [InlineData("at 5 hold W", 1, "expected 'at FRAME hold NAME FRAMES'")]
    [InlineData("at 5 hold W 0", 1, "FRAMES must be a whole number from 1")]
    [InlineData("at 5 look 1", 1, "expected 'at FRAME look DX DY'")]
    [InlineData("at 5 fire 2 3", 1, "unexpected '3'")]
    [InlineData("press \"A\"", 1, "a line starts with 'at FRAME'")]
    [InlineData("at 5", 1, "expected 'at FRAME' and an action")]
    [InlineData("at 5 wait", 1, "expected 'at FRAME wait \"OBJECT PATH\" or wait scene \"NAME\"'")]
    [InlineData("at 5 wait Canvas/Play", 1, "the object path goes in double quotes")]
    [InlineData("at 5 wait scene menu", 1, "the scene's name goes in double quotes")]
    [InlineData("at 5 wait \"A\" 3", 1, "unexpected '3'")]
    public void A_bad_line_is_named_with_its_number_and_what_is_wrong(string text, int line, string problem)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"line {line}: ", e.Message);
        Assert.Contains(problem, e.Message);
        // The message must fit on one log line, even when the script it complains about has
        // several.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// The text mixes line endings, leading spaces, a trailing comment and unsorted frames on
    /// purpose. The parser has to put the actions in frame order itself.
    /// </summary>
    [Fact]
    public void Good_lines_read_in_any_order_with_comments_names_and_digits()
    {
        var s = InputScript.Parse("at 9 key esc # leave\n  at 3 hold Shift 4\r\nat 4 press \"Canvas/Buttons/Play Again\"\nat 2 key 7\nat 6 fire 10\nat 1 look -3.5 2\n");
        // Six actions are read. The last frame is the latest release rather than the highest "at":
        // fire starts at 6 and lasts 10 frames, so it ends at 16, past the key at 9.
        Assert.Equal(6, s.Count);
        Assert.Equal(16, s.LastFrame);
        var input = new InputState();
        var ui = new UiSystem();
        var seen = new List<string>();
        // Twelve frames cover each action's start but stop before fire is let go at 16. Down and
        // up are edges, so a held input shows up in the list once: Shift goes down at 3, is held 4
        // frames and comes up at 7.
        for (long f = 1; f <= 12; f++)
        {
            // Clears the edges and the look movement of the previous frame. Without it the look
            // from frame 1 would not be confined to that frame.
            input.BeginFrame();
            s.Feed(input, ui, f);
            if (input.GetKeyDown(Key.Digit7)) seen.Add($"{f} 7");
            if (input.GetKeyDown(Key.LeftShift)) seen.Add($"{f} shift down");
            if (input.GetKeyUp(Key.LeftShift)) seen.Add($"{f} shift up");
            if (input.GetKeyDown(Key.Escape)) seen.Add($"{f} esc");
            if (input.FirePressed) seen.Add($"{f} fire");
            if (input.LookDelta != Vector2.Zero) seen.Add($"{f} look {input.LookDelta.X}");
        }
        Assert.Equal(["1 look -3.5", "2 7", "3 shift down", "6 fire", "7 shift up", "9 esc"], seen);
    }

    /// <summary>
    /// The script is fed inside the game loop, where garbage on every frame would bring collections
    /// and stutter. Parsing may allocate; feeding may not.
    /// </summary>
    [Fact]
    public void Feeding_a_read_script_allocates_nothing()
    {
        // Two long holds stay active throughout, while clicks fall on frames 1, 4, 7 and so on and
        // looks on 2, 5, 8. The measured frames therefore meet starting, running and ending
        // actions, not an idle script.
        var lines = new List<string> { "at 1 hold W 100000", "at 1 fire 100000" };
        for (int f = 1; f < 2000; f += 3) lines.Add($"at {f} click {f % 1280} 300");
        for (int f = 2; f < 2000; f += 3) lines.Add($"at {f} look 1 -1");
        var script = InputScript.Parse(lines);
        var input = new InputState();
        var ui = new UiSystem();
        long frame = 0;
        // The delegate and its captured variables are created once, before the measuring, so they
        // do not count against the script.
        Assert.Equal(0, Allocations.Steady(() =>
        {
            input.BeginFrame();
            script.Feed(input, ui, ++frame);
        }, frames: 400));
        // Guards against a hollow pass: both 100000-frame holds must still be down, which shows
        // that the script really was being fed.
        Assert.True(input.GetKey(Key.W) && input.FireHeld);
    }

    /// <summary>
    /// Builds the smallest menu that can be clicked: a 200 by 80 button in the middle of the 1280
    /// by 720 reference screen, covering x 540 to 740 and y 320 to 400. A click writes "press" to
    /// the host's log. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (TestHost T, Button Play, Clicks Clicks) Menu()
    {
        var t = new TestHost();
        var canvas = t.Host.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        var clicks = (Clicks)t.Host.CreateObject("Logic").AddComponent(new Clicks());
        var play = t.Host.CreateObject("Play", canvas.Transform);
        play.AddComponent(new UiRect { AnchorMin = new(0.5f, 0.5f), AnchorMax = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Size = new(200, 80) });
        play.AddComponent(new Image());
        var button = (Button)play.AddComponent(new Button { OnClick = [new OperationBinding(clicks, "Press")] });
        return (t, button, clicks);
    }


    /// <summary>
    /// Each row names a state of the menu, the one line the script must log, and whether the
    /// button's own action runs. A scripted press obeys the same obstacles as a real pointer, and
    /// says which one stopped it.
    /// </summary>
    [Theory]
    [InlineData("shown", "input script: pressed \"Canvas/Play\"", true)]
    [InlineData("hidden", "input script: press \"Canvas/Play\" did nothing: it is hidden", false)]
    [InlineData("canvas off", "input script: press \"Canvas/Play\" did nothing: it is hidden", false)]
    [InlineData("not interactable", "input script: press \"Canvas/Play\" did nothing: it is disabled", false)]
    [InlineData("disabled", "input script: press \"Canvas/Play\" did nothing: it is disabled", false)]
    [InlineData("covered", "input script: press \"Canvas/Play\" did nothing: it is covered by \"Panel\"", false)]
    [InlineData("mouse taken", "input script: press \"Canvas/Play\" did nothing: the mouse is taken for looking", false)]
    [InlineData("off screen", "input script: press \"Canvas/Play\" did nothing: it is off screen", false)]
    public void A_scripted_press_clicks_only_where_a_click_would(string state, string line, bool clicked)
    {
        var (t, play, _) = Menu();
        using var owned = t;
        var canvas = t.Host.Find("Canvas")!;
        // "shown" matches no case and leaves the menu as built.
        switch (state)
        {
            case "hidden": play.Owner.SetActive(false); break;
            case "canvas off": canvas.GetComponent<Canvas>()!.Enabled = false; break;
            case "not interactable": play.Interactable = false; break;
            case "disabled": play.Enabled = false; break;
            case "covered":
                // Made after the button under the same canvas, so it lies in front. Having no
                // UiRect it fills the canvas, and its Image catches the press.
                var panel = t.Host.CreateObject("Panel", canvas.Transform);
                panel.AddComponent(new Image());
                break;
            case "mouse taken": t.Host.Input.CursorLocked = true; break;
            // Moves the centre from x 640 to 2640, beyond the right edge at 1280.
            case "off screen": play.Owner.GetComponent<UiRect>()!.Position = new Vector2(2000, 0); break;
        }
        // The pointer goes down in frame 3 and up in frame 4. The button acts on the release, so
        // stopping after 3 frames would miss the click.
        Run(t, InputScript.Parse("at 3 press \"Canvas/Play\""), 4);
        Assert.Equal(clicked ? [line, "press"] : [line], t.Log);
    }

    [Fact]
    public void A_scripted_click_is_down_one_frame_and_up_the_next_at_reference_coordinates_scaled_to_the_window()
    {
        var (t, _, _) = Menu();
        using var owned = t;
        // Twice the reference size: the scripted 640 360 becomes pixel 1280 720, the middle of the
        // button, and 10 10 becomes 20 20, which hits nothing. Unscaled, the first click would
        // miss.
        t.Host.Input.ScreenSize = new Vector2(2560, 1440);
        Run(t, InputScript.Parse("at 2 click 640 360\nat 5 click 10 10\nat 8 press \"Nowhere/At all\""), 9);
        Assert.Equal(["press", "input script: press \"Nowhere/At all\" did nothing: there is no such object"], t.Log);
        Assert.Equal(new Vector2(20, 20), t.Host.Input.PointerPosition); // stays where it last clicked
    }

}

/// <summary>
/// Shares a collection with the other game tests because they reach the weapon through the static
/// WeaponSet.Instance. xUnit does not run classes of one collection in parallel, so they cannot
/// replace it under each other.
/// </summary>
[Collection(nameof(ShootingRange.Tests.Game.GameCollection))]
public class InputScriptGameTests
{
    /// <summary>Frames as the game's loop runs them with a script: begin, feed, run.</summary>
    internal static void Run(TestHost t, InputScript script, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Must come before Feed, or it would wipe the edges the script has just set.
            t.Host.Input.BeginFrame();
            // Time.Frame still counts the frames already run, so the one about to run is one
            // higher. The scene's name is passed for "wait scene" lines.
            script.Feed(t.Host.Input, t.Host.Ui, t.Host.Time.Frame + 1, t.Host.Scenes.CurrentName);
            t.Frames(1);
        }
    }

    [Fact]
    public void A_script_run_headless_presses_the_menu_button_and_fires_a_shot_in_the_range()
    {
        var content = new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry());
        using var t = new TestHost(content, prefs: true);
        t.Host.LoadSceneNow("main menu");
        // Past the menu's five-second loading screen (250 frames of 0.02 s) to city level 1.
        var script = InputScript.Parse("at 260 press \"Canvas/Main/Play\"\nat 262 press \"Canvas/Mode/City\"\n" +
            "at 264 press \"Canvas/Levels/Buttons/Level 1\"\nat 305 fire\nat 310 look 30 0");
        // Stops one frame short of the shot at 305, so the weapon's count can be taken first and
        // the single frame after it tested alone.
        Run(t, script, 304);
        Assert.Equal("ShootingRange3City", t.Host.Scenes.CurrentName);
        Assert.Contains("input script: pressed \"Canvas/Levels/Buttons/Level 1\"", t.Log);
        var weapon = WeaponSet.Instance!.Current!;
        int before = weapon.ShotsFired;
        Run(t, script, 1);
        Assert.Equal(before + 1, weapon.ShotsFired);
        Assert.Equal(1, t.Prefs!.ReadInt("shootsFired"));
        // A scripted look turns the view.
        float yaw = WeaponSet.Instance.GetComponentInParent<CameraLook>()!.Yaw;
        // Runs frames 306 to 315, which take in the look at 310. The unchanged shot count below
        // also shows that fire lasted for one shot.
        Run(t, script, 10);
        Assert.NotEqual(yaw, WeaponSet.Instance.GetComponentInParent<CameraLook>()!.Yaw);
        Assert.Equal(before + 1, weapon.ShotsFired);
    }

    [Fact]
    public void Waits_hold_the_script_through_the_loading_screens_and_the_lines_after_them_come_as_late()
    {
        var content = new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry());
        using var t = new TestHost(content, prefs: true);
        t.Host.LoadSceneNow("main menu");
        // Written as if the game were always ready: the menu's loading screen lasts 250 frames of 0.02 s.
        var script = InputScript.Parse("""
            at 1 wait "Canvas/Main/Play"
            at 1 press "Canvas/Main/Play"
            at 3 press "Canvas/Mode/City"
            at 5 press "Canvas/Levels/Buttons/Level 1"
            at 6 wait scene "ShootingRange3City"
            at 46 fire
            """);
        // Ten frames short of the loading screen's end, so the first wait must still be holding
        // everything back, including the press written for the same frame.
        Run(t, script, 240);
        Assert.DoesNotContain(t.Log, l => l.StartsWith("input script:", StringComparison.Ordinal));
        // Once a wait is met, later lines shift by the time it took. With some 250 frames of delay
        // the level press comes near frame 255, and the shot 40 frames after the level's wait
        // ends. The 120 frames leave room for both.
        Run(t, script, 120);
        Assert.Equal("ShootingRange3City", t.Host.Scenes.CurrentName);
        Assert.Equal(["input script: pressed \"Canvas/Main/Play\"", "input script: pressed \"Canvas/Mode/City\"", "input script: pressed \"Canvas/Levels/Buttons/Level 1\""],
            t.Log.Where(l => l.StartsWith("input script:", StringComparison.Ordinal)));
        // The shot 40 frames after the level is on show (the gun in hand by then), whenever that was.
        Assert.Equal(1, t.Prefs!.ReadInt("shootsFired"));
    }
}

/// <summary>A press and release that both arrive between two frames still make a click, a shot and a key press.</summary>
[Collection(nameof(KitCollection))]
public class TapBetweenFramesTests
{
    [Theory]
    // Readings of (down, presses since the last reading) → what the game sees in each frame (D down, U up).
    [InlineData("1/1 1/0 0/0 0/0", "DDUU")] // an ordinary press held two frames
    [InlineData("0/1 0/0 0/0", "DUU")]      // a tap between frames: down one frame, then up
    [InlineData("1/0 1/1 1/0 0/0", "DUDU")] // held, let go and pressed again in between: a second press
    [InlineData("0/2 0/0 0/0 0/0 0/0", "DUDUU")] // two taps in one gap: both show
    [InlineData("0/9 0/0 0/0 0/0 0/0 0/0", "DUDUUU")] // a burst is cut short but ends up
    public void Readings_become_frames_where_every_change_lasts_a_frame(string readings, string seen)
    {
        // SetKey takes the state at the reading and the presses counted since the last one. For
        // "0/2" the key reads as up, yet frames 1 and 3 show it down with an up between them. The
        // trailing 0/0 readings give queued changes frames to play out. Nine presses still yield
        // two downs, so a burst cannot keep the key busy long after the hand has stopped.
        var input = new InputState();
        var frames = "";
        foreach (var r in readings.Split(' '))
        {
            var parts = r.Split('/');
            input.BeginFrame();
            input.SetKey(Key.R, parts[0] == "1", int.Parse(parts[1]));
            frames += input.GetKey(Key.R) ? "D" : "U";
        }
        Assert.Equal(seen, frames);
    }

    [Fact]
    public void A_tapped_key_goes_down_and_up_in_two_frames()
    {
        var input = new InputState();
        input.BeginFrame();
        // The key is already up again at this reading; the press count alone makes it go down.
        input.SetKey(Key.R, false, presses: 1);
        Assert.True(input.GetKeyDown(Key.R));
        input.BeginFrame();
        input.SetKey(Key.R, false);
        Assert.True(input.GetKeyUp(Key.R));
        Assert.False(input.GetKey(Key.R));
    }

    [Fact]
    public void A_click_between_frames_presses_the_button_under_the_pointer()
    {
        using var t = new TestHost();
        var canvas = t.Host.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        var clicks = (Clicks)t.Host.CreateObject("Logic").AddComponent(new Clicks());
        var b = t.Host.CreateObject("B", canvas.Transform);
        b.AddComponent(new UiRect { AnchorMin = new(0.5f, 0.5f), AnchorMax = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Size = new(200, 80) });
        b.AddComponent(new Button { OnClick = [new OperationBinding(clicks, "Press")] });
        var input = t.Host.Input;
        input.BeginFrame();
        // The button needs a press and a release in separate frames. This reading gives the press,
        // and the next one, at the same point with no new presses, gives the release over the same
        // button.
        input.SetPointer(new Vector2(640, 360), false, presses: 1);
        t.Frames(1);
        input.BeginFrame();
        input.SetPointer(new Vector2(640, 360), false);
        t.Frames(1);
        Assert.Equal(["press"], t.Log);
    }

    [Fact]
    public void A_click_between_frames_with_the_mouse_taken_fires_a_shot()
    {
        using var s = new KitScene();
        var gun = s.Equip(1);
        var input = s.T.Host.Input;
        // With the cursor locked the left button belongs to the gun, not to the UI.
        input.CursorLocked = true;
        s.T.Frames(2);
        int before = gun.Magazine;
        input.BeginFrame();
        input.SetPointer(new Vector2(640, 360), false, presses: 1);
        s.T.Frames(1);
        input.BeginFrame();
        input.SetPointer(new Vector2(640, 360), false);
        s.T.Frames(1);
        // Exactly one round is gone: the tap is neither lost nor repeated in the frame that
        // releases it.
        Assert.Equal(before - 1, gun.Magazine);
    }
}
