/*
 * Tests the UI system, pointer and key input, audio volumes, quality levels and the key hint on
 * small scenes built in code. Most tests put components on a TestHost, set the input for a frame,
 * run that frame, and then read the log or the component. Buttons report through the Clicks
 * component, whose log lines reach the host's log. Layout follows a 1280 by 720 reference screen
 * with y growing downwards, which is where the expected coordinates come from.
 */
using System.Numerics;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Input;
using ShootingRange.Platform.Rendering;
using ShootingRange.Platform.UI;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.UI;

/// <summary>
/// A target for button bindings that leaves a trace in the log. Bindings name its methods in
/// strings, "Press" and "Pick", so renaming one here breaks tests that the compiler will not point
/// to.
/// </summary>
public sealed class Clicks : Component
{
    public void Press() => Log.Write("press");
    public void Pick(int n) => Log.Write("pick " + n);
}

public class UiTests
{
    /// <summary>
    /// Both anchors are the same point, so nothing stretches and Size is the element's real size in
    /// reference units. Position moves its centre away from that anchor.
    /// </summary>
    private static SceneObject Element(TestHost t, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = t.Host.CreateObject(name, parent);
        o.AddComponent(new UiRect { AnchorMin = anchor, AnchorMax = anchor, Pivot = new Vector2(0.5f, 0.5f), Position = position, Size = size });
        return o;
    }

    /// <summary>
    /// A full click takes two frames, down and then up, because a button acts on the release. The
    /// point is in window pixels.
    /// </summary>
    private static void Click(TestHost t, Vector2 at)
    {
        t.Host.Input.BeginFrame();
        t.Host.Input.SetPointer(at, true);
        t.Frames(1);
        t.Host.Input.BeginFrame();
        t.Host.Input.SetPointer(at, false);
        t.Frames(1);
    }

    [Fact]
    public void Layout_scales_the_reference_resolution_to_the_window_and_follows_anchors()
    {
        using var t = new TestHost();
        t.Host.Input.ScreenSize = new Vector2(2560, 1440); // twice the reference size
        var canvas = t.Host.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        var corner = t.Host.CreateObject("Corner", canvas.Transform);
        // Pinned to the top right corner. In reference units its right edge is 10 in from the side
        // and its top 10 down; doubled, that gives x = 2560 - 20 - 200 = 2340, y = 20 and a size
        // of 200 by 80.
        corner.AddComponent(new UiRect { AnchorMin = new(1, 0), AnchorMax = new(1, 0), Pivot = new(1, 0), Position = new(-10, 10), Size = new(100, 40) });
        var stretch = t.Host.CreateObject("Stretch", canvas.Transform);
        // With anchors at opposite corners Size is added to the parent's size: 1280 - 40 by 720 -
        // 40 is 1240 by 680, or 2480 by 1360 in the window. The centred pivot splits the rest into
        // margins of 20, which is 40 pixels.
        stretch.AddComponent(new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 1), Pivot = new(0.5f, 0.5f), Size = new(-40, -40) });
        var inner = t.Host.CreateObject("Inner", stretch.Transform); // no rect: fills its parent
        t.Frames(1);

        // The boxes exist once a frame has run the layout, so Items is read after Frames.
        var items = t.Host.Ui.Items;
        Assert.Equal(new UiBox(new Vector2(2560 - 20 - 200, 20), new Vector2(200, 80)), items.Single(i => i.Object == corner).Box);
        var s = items.Single(i => i.Object == stretch).Box;
        Assert.Equal(new UiBox(new Vector2(40, 40), new Vector2(2480, 1360)), s);
        Assert.Equal(s, items.Single(i => i.Object == inner).Box);
    }

    [Fact]
    public void The_front_most_element_takes_the_press_and_an_overlay_blocks_what_lies_under_it()
    {
        using var t = new TestHost();
        var canvas = t.Host.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        var clicks = (Clicks)t.Host.CreateObject("Logic").AddComponent(new Clicks());
        var a = Element(t, "A", canvas.Transform, new(0.5f, 0.5f), Vector2.Zero, new(200, 80));
        a.AddComponent(new Image());
        a.AddComponent(new Button { OnClick = [new OperationBinding(clicks, "Press")] });
        // Centred at (640, 560) and 80 high, it starts at y 520, clear of A, which ends at 400.
        // The 7 is the argument handed to Pick.
        var b = Element(t, "B", canvas.Transform, new(0.5f, 0.5f), new(0, 200), new(200, 80));
        b.AddComponent(new Button { OnClick = [new OperationBinding(clicks, "Pick", 7)] });
        var center = new Vector2(640, 360);

        Click(t, center);
        Click(t, center + new Vector2(0, 200));
        Assert.Equal(["press", "pick 7"], t.Log);

        // A full-screen loading overlay comes up over everything: a second press does nothing.
        var overlay = t.Host.CreateObject("Loading", canvas.Transform);
        // Without a UiRect the overlay fills the canvas, and as the last child it is in front.
        // Being see-through does not let presses pass.
        overlay.AddComponent(new Image { Color = new ShootingRange.Platform.Color(0, 0, 0, 0.8f) });
        t.Lines.Clear();
        Click(t, center);
        Assert.Empty(t.Log);

        // An image that does not catch presses lets them through.
        overlay.GetComponent<Image>()!.RaycastTarget = false;
        Click(t, center);
        Assert.Equal(["press"], t.Log);

        // Pressing one button and letting go over another clicks neither.
        t.Lines.Clear();
        // Written out instead of using Click, because the pointer has to move between the press
        // and the release.
        t.Host.Input.BeginFrame();
        t.Host.Input.SetPointer(center, true);
        t.Frames(1);
        t.Host.Input.BeginFrame();
        t.Host.Input.SetPointer(center + new Vector2(0, 200), false);
        t.Frames(1);
        Assert.Empty(t.Log);
    }

    [Fact]
    public void A_slider_is_dragged_within_its_range_and_an_image_fill_stays_between_0_and_1()
    {
        using var t = new TestHost();
        var canvas = t.Host.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        var o = Element(t, "Slider", canvas.Transform, new(0.5f, 0.5f), Vector2.Zero, new(400, 40));
        var slider = (Slider)o.AddComponent(new Slider { MinValue = 0.1f, MaxValue = 2f });
        t.Frames(1);
        t.Host.Input.BeginFrame();
        // The slider is 400 wide around x 640, so it runs from 440 to 840. Halfway gives 0.1 + 0.5
        // * (2 - 0.1) = 1.05.
        t.Host.Input.SetPointer(new Vector2(440 + 200, 360), true); // the middle
        t.Frames(1);
        Assert.Equal(1.05f, slider.Value, 3);
        t.Host.Input.BeginFrame();
        // The button has stayed down since the last frame, so the slider keeps following a pointer
        // that has left its box, and the value stops at the maximum.
        t.Host.Input.SetPointer(new Vector2(2000, 360), true); // dragged far past the end
        t.Frames(1);
        Assert.Equal(2f, slider.Value);
        // Values set from code are held to the range as well, not just dragged ones.
        slider.Value = -5;
        Assert.Equal(0.1f, slider.Value);

        var image = new Image { FillAmount = 3 };
        Assert.Equal(1f, image.FillAmount);
        // NaN needs its own handling: Math.Clamp hands it back unchanged, and it would go on into
        // the drawing of the fill.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void A_press_on_no_element_taps_the_3D_object_under_it()
    {
        using var t = new TestHost();
        var cam = t.Host.CreateObject("Camera");
        cam.AddComponent(new Camera());
        var crate = t.Host.CreateObject("Crate");
        // Five units straight ahead of the camera, so the ray through the middle of the screen
        // meets it. There is no canvas to take the press first.
        crate.Transform.Position = new Vector3(0, 0, -5);
        crate.AddComponent(new ShootingRange.Platform.Physics.BoxCollider());
        crate.AddComponent(new Physics.PhysicsLog());
        t.Frames(1);
        Click(t, new Vector2(640, 360));
        Assert.Equal(["Crate tapped"], t.Log);
        Assert.False(t.Host.Ui.PointerOnUi);
    }
}

public class InputAndAudioTests
{
    [Fact]
    public void The_left_button_is_touch_0_through_its_phases_and_keys_go_down_for_one_frame()
    {
        var input = new InputState();
        var phases = new List<TouchPhase?>();
        // One input frame. The phase is read after the new state is set, and null stands for no
        // touch at all.
        void Frame(Vector2 p, bool held, bool space)
        {
            input.BeginFrame();
            input.SetPointer(p, held);
            input.SetKey(Key.Space, space);
            phases.Add(input.TouchCount > 0 ? input.GetTouch(0).Phase : null);
        }
        // The five frames in turn: pressed, held still, moved 20 to the right, let go without
        // moving, idle. Space is released in the third while the pointer is still down, so the two
        // are tracked apart.
        Frame(new(10, 10), true, true);
        Assert.True(input.GetKeyDown(Key.Space));
        Frame(new(10, 10), true, true);
        Assert.False(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));
        Frame(new(30, 10), true, false);
        Assert.True(input.GetKeyUp(Key.Space));
        Frame(new(30, 10), false, false);
        Frame(new(30, 10), false, false);
        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended, null], phases);
    }

    [Fact]
    public void One_shots_overlap_and_the_master_volume_stays_between_0_and_1()
    {
        using var t = new TestHost();
        var backend = (RecordingAudioBackend)t.Host.Audio.Backend;
        var clip = new AudioClip("blip", new float[100]);
        var source = (AudioSource)t.Host.CreateObject("Speaker").AddComponent(new AudioSource { Volume = 0.5f, Pitch = 1.2f });
        // Both sounds must be on record, so the second does not cut off the first. The volume
        // given to a shot multiplies the source's: 0.5 * 1 = 0.5 and 0.5 * 0.5 = 0.25, with the
        // pitch of 1.2 unchanged.
        source.PlayOneShot(clip);
        source.PlayOneShot(clip, 0.5f);
        Assert.Equal([new PlayedSound(clip, 0.5f, 1.2f), new PlayedSound(clip, 0.25f, 1.2f)], backend.Played);
        t.Host.Audio.MasterVolume = 4;
        Assert.Equal(1f, backend.MasterVolume);
        t.Host.Audio.MasterVolume = -1;
        Assert.Equal(0f, t.Host.Audio.MasterVolume);
    }

    /// <summary>
    /// Shadows and effects start at level 2 and fine detail at 5. The last two rows are out of
    /// range: 9 behaves as 5 and -2 as 0.
    /// </summary>
    [Theory]
    [InlineData(0, TextureFiltering.Off, false, false, false)]
    [InlineData(1, TextureFiltering.NearestNoMipmaps, false, false, false)]
    [InlineData(2, TextureFiltering.BilinearNoMipmaps, true, true, false)]
    [InlineData(3, TextureFiltering.Bilinear, true, true, false)]
    [InlineData(4, TextureFiltering.Trilinear, true, true, false)]
    [InlineData(5, TextureFiltering.Trilinear, true, true, true)]
    [InlineData(9, TextureFiltering.Trilinear, true, true, true)]
    [InlineData(-2, TextureFiltering.Off, false, false, false)]
    public void Quality_levels_change_what_the_renderer_does(int level, TextureFiltering textures, bool shadows, bool effects, bool perPixel)
    {
        var q = new QualitySettings { Level = level };
        Assert.Equal((textures, shadows, effects, perPixel), (q.Textures, q.Shadows, q.Effects, q.FineDetail));
        // Drawing smaller and stretching back costs more than it saves under a software rasteriser.
        Assert.Equal(1f, q.RenderScale);
        // The level itself is clamped, not just the settings derived from it.
        Assert.InRange(q.Level, 0, 5);
    }
}

public class ControlsHintTests
{
    /// <summary>
    /// The third row lists near misses that must stay untouched: an unknown name, a number, a comma
    /// list, empty braces and an unclosed brace. Enum.TryParse accepts numbers and comma lists, so
    /// a lookup resting on it alone would replace "{3}" and "{WalkForward,Jump}".
    /// </summary>
    [Theory]
    [InlineData("{WalkForward} {WalkLeft} {WalkBack} {WalkRight} walk", "W A S D walk")]
    [InlineData("{Reload} reloads, {Fire} fires", "R reloads, Left mouse fires")]
    [InlineData("{Nope} {3} {WalkForward,Jump} {} {Reload", "{Nope} {3} {WalkForward,Jump} {} {Reload")]
    [InlineData("no placeholders", "no placeholders")]
    public void Placeholders_become_the_bound_keys_and_anything_else_stays_as_written(string format, string expected)
        => Assert.Equal(expected, ControlsHint.Fill(format, new PlayerControls()));

    [Fact]
    public void The_hint_follows_a_rebinding_at_once()
    {
        using var t = new TestHost();
        var o = t.Host.CreateObject("Keys");
        var label = new Label();
        o.AddComponent(label);
        o.AddComponent(new ControlsHint { Format = "{WalkForward} walk" });
        // The hint fills its label when the frame runs.
        t.Frames(1);
        Assert.Equal("W walk", label.Text);

        // Null from TryBind means the key was accepted. No frame runs before the next check, so
        // the label has to change during the rebinding itself, which also matters while the game
        // is paused.
        Assert.Null(t.Host.Input.Controls.TryBind(GameAction.WalkForward, Key.I));
        Assert.Equal("I walk", label.Text);
    }
}
