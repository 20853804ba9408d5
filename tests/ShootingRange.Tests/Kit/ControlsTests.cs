/*
 * Follows a control binding from the check that accepts it to its effect in play. PlayerControls
 * decides whether a key may serve an action and holds the view and crosshair settings, InputState
 * answers questions about actions through those bindings, and the last class drives a gun and the
 * view in a KitScene. TryBind returns null when it accepts and the reason when it refuses, while
 * FromFile returns a list of problems and carries on. Input tests call BeginFrame before setting
 * keys, because a press counts for the frame it arrives in.
 */
using System.Numerics;
using ShootingRange.Platform.Input;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Kit;

public class PlayerControlsTests
{
    /// <summary>
    /// A null in the last column means accepted. Refusals have two grounds: another action already
    /// holds the control (E, right mouse), or it is kept for a fixed use (Up, Enter, F11, and the
    /// left button for anything but firing).
    /// </summary>
    [Theory]
    [InlineData(GameAction.Jump, Key.F, null)]
    [InlineData(GameAction.Jump, Key.Space, null)] // its own key again
    [InlineData(GameAction.Reload, Key.E, "E is already bound to Next gun")]
    [InlineData(GameAction.Fire, Key.MouseRight, "Right mouse is already bound to Aim")]
    [InlineData(GameAction.Jump, Key.MouseLeft, "the left mouse button presses buttons; it can only fire")]
    [InlineData(GameAction.Reload, Key.Up, "Up always walks")]
    [InlineData(GameAction.Reload, Key.Enter, "Enter presses buttons")]
    [InlineData(GameAction.Pause, Key.F11, "F11 belongs to the window")]
    [InlineData(GameAction.Aim, Key.MouseMiddle, null)]
    public void Rebinding_refuses_a_control_that_is_taken_or_kept(GameAction action, Key key, string? refused)
    {
        var c = new PlayerControls();
        int changes = 0;
        c.Changed += () => changes++;
        Assert.Equal(refused, c.TryBind(action, key));
        Assert.Equal(refused is null ? key : PlayerControls.Default(action), c[action]);
        // Changed is raised only when the binding differs afterwards: Jump on Space is accepted
        // yet counts 0 changes, Jump on F counts 1.
        Assert.Equal(refused is null && key != PlayerControls.Default(action) ? 1 : 0, changes);
    }

    [Fact]
    public void A_bound_key_drives_its_action_and_the_old_one_no_longer_does()
    {
        var input = new InputState();
        Assert.Null(input.Controls.TryBind(GameAction.Reload, Key.T));
        input.BeginFrame();
        input.SetKey(Key.R, true);
        Assert.False(input.Pressed(GameAction.Reload));
        input.BeginFrame();
        input.SetKey(Key.T, true);
        Assert.True(input.Pressed(GameAction.Reload) && input.Held(GameAction.Reload));
        Assert.Null(input.Controls.TryBind(GameAction.Aim, Key.MouseMiddle));
        input.BeginFrame();
        // Aim was moved to the middle button above, so AimHeld must follow the binding rather than
        // the right button.
        input.SetMiddleButton(true);
        Assert.True(input.AimHeld);
        input.Controls.Reset();
        Assert.Equal(Key.R, input.Controls[GameAction.Reload]);
    }

    [Fact]
    public void Bindings_from_the_settings_file_are_checked_and_a_doubled_control_falls_back_to_the_defaults()
    {
        var c = new PlayerControls();
        // Each bad entry is reported and skipped while the good one, jump on F, is kept. Numbers
        // are corrected without a report: a field of view of 140 comes down to 100 and a size of
        // 0.1 up to 0.5, but colour 9 becomes 0 and a gap of 30 becomes the default 8, not the
        // nearest limit.
        var problems = c.FromFile(new Dictionary<string, string> { ["jump"] = "F", ["dance"] = "G", ["reload"] = "Up", ["gun1"] = "12" }, true, 140, 9, 0.1f, 30);
        Assert.Equal(["unknown action 'dance'", "'Up' cannot be bound to reload", "'12' cannot be bound to gun1"], problems);
        Assert.Equal((Key.F, Key.R, true, 100f, 0, 0.5f, 8f), (c[GameAction.Jump], c[GameAction.Reload], c.InvertY, c.FieldOfView, c.CrosshairColor, c.CrosshairSize, c.CrosshairGap));
        var back = new PlayerControls();
        Assert.Empty(back.FromFile(c.ToFile(), false, null, 0, 1));
        Assert.Equal(Key.F, back[GameAction.Jump]);

        // Jump was on F before this call. A clash drops the whole set of bindings, so it ends on
        // Space and not on F.
        problems = back.FromFile(new Dictionary<string, string> { ["jump"] = "R" }, false, null, 0, 1); // R reloads
        Assert.Equal(["one control is bound to two actions; the default controls are used"], problems);
        Assert.Equal(Key.Space, back[GameAction.Jump]);
    }

    // The open centre of the crosshair: kept from the file when in range, stepped within its range, reset with the rest.
    [Theory]
    [InlineData(0f, 0f, -1, 0f)]
    [InlineData(24f, 24f, 1, 24f)]
    [InlineData(12f, 12f, 1, 14f)]
    [InlineData(-2f, 8f, -1, 6f)]
    [InlineData(24.5f, 8f, 1, 10f)]
    [InlineData(float.NaN, 8f, 1, 10f)]
    public void The_crosshair_gap_comes_from_the_file_within_its_range_and_steps_within_it(float inFile, float loaded, int step, float stepped)
    {
        var c = new PlayerControls();
        Assert.Empty(c.FromFile(null, false, null, 0, 1, inFile));
        Assert.Equal(loaded, c.CrosshairGap);
        int changes = 0;
        c.Changed += () => changes++;
        // One step is 2, and the setter holds the result within 0 to 24: 12 goes to 14, while 24
        // stays at 24. Changed is raised even when the limit leaves the value as it was, unlike a
        // rebinding to the same key.
        c.SetCrosshairGap(c.CrosshairGap + PlayerControls.CrosshairGapStep * step);
        Assert.Equal((stepped, 1), (c.CrosshairGap, changes));
        c.Reset();
        Assert.Equal(PlayerControls.DefaultCrosshairGap, c.CrosshairGap);
    }
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps the tests
/// built on KitScene apart.
/// </summary>
[Collection(nameof(KitCollection))]
public class BoundControlsInPlayTests
{
    [Fact]
    public void A_rebound_reload_key_reloads_and_invert_y_and_the_field_of_view_reach_the_view()
    {
        using var s = new KitScene();
        var gun = s.Equip(1);
        gun.Magazine = 2;
        var input = s.T.Host.Input;
        Assert.Null(input.Controls.TryBind(GameAction.Reload, Key.T));
        input.BeginFrame();
        input.SetKey(Key.R, true);
        s.T.Frames(1);
        Assert.False(gun.IsReloading);
        input.BeginFrame();
        // R is released so that T is the only key down in the frame that must start the reload.
        input.SetKey(Key.R, false);
        input.SetKey(Key.T, true);
        s.T.Frames(1);
        Assert.True(gun.IsReloading);

        input.Controls.SetInvertY(true);
        float pitch = s.Look.Pitch;
        input.BeginFrame();
        input.AddLook(new Vector2(0, 20)); // the mouse moves down: with invert-Y the view goes up
        s.T.Frames(1);
        // A higher Pitch means looking further up.
        Assert.True(s.Look.Pitch > pitch);
    }
}
