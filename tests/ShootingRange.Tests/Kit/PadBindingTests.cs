/*
 * Checks rebinding of gamepad buttons at three levels: the rules in PlayerControls, the effect on
 * InputState, and a reload in a running KitScene. Bindings start from defaults and change through
 * TryBindPad, which returns null on success or the reason for refusal, or through PadFromFile,
 * which returns a list of problems. Only the last class builds a scene, so only it joins
 * KitCollection.
 */
using ShootingRange.Platform.Input;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Kit;

/// <summary>The pad's buttons for the actions it has: bound and refused as the keys are, kept by name in the settings file.</summary>
public class PadBindingTests
{
    /// <summary>
    /// A null in the last column means the binding is accepted. Binding Fire to RightTrigger, which
    /// it already has, is accepted too but raises no Changed event; a refused row leaves the
    /// default button in place and also raises none.
    /// </summary>
    [Theory]
    [InlineData(GameAction.Fire, PadButton.Y, null)]
    [InlineData(GameAction.Fire, PadButton.RightTrigger, null)] // its own button again
    [InlineData(GameAction.Reload, PadButton.A, "A is already bound to Jump")]
    [InlineData(GameAction.Aim, PadButton.RightShoulder, "RB is already bound to Next gun")]
    [InlineData(GameAction.Pause, PadButton.B, "B goes back")]
    [InlineData(GameAction.Jump, PadButton.Up, "D-pad up moves between buttons")]
    [InlineData(GameAction.WalkForward, PadButton.Y, "the pad has no button for Walk forward")]
    [InlineData(GameAction.Pause, PadButton.Back, null)]
    public void A_pad_button_is_refused_when_another_action_holds_it_or_the_menus_keep_it(GameAction action, PadButton button, string? refused)
    {
        var c = new PlayerControls();
        int changes = 0;
        c.Changed += () => changes++;
        Assert.Equal(refused, c.TryBindPad(action, button));
        Assert.Equal(refused is null ? button : PlayerControls.DefaultPad(action), c.Pad(action));
        Assert.Equal(refused is null && button != PlayerControls.DefaultPad(action) ? 1 : 0, changes);
    }

    [Fact]
    public void Pad_bindings_from_the_file_are_checked_round_trip_and_go_back_with_the_reset()
    {
        var c = new PlayerControls();
        // Entries are judged one by one: the good reload entry is applied although the other four
        // are reported, and refused actions keep their defaults. The text "7" matters because .NET
        // enum parsing accepts numbers, so a plain parse would let it through.
        var problems = c.PadFromFile(new Dictionary<string, string> { ["reload"] = "Y", ["walkForward"] = "A", ["jump"] = "B", ["fire"] = "7", ["aim"] = "Trigger" });
        Assert.Equal(["no pad button for 'walkForward'", "pad button 'B' cannot be bound to jump", "pad button '7' cannot be bound to fire", "pad button 'Trigger' cannot be bound to aim"], problems);
        Assert.Equal((PadButton.Y, PadButton.A, PadButton.RightTrigger), (c.Pad(GameAction.Reload), c.Pad(GameAction.Jump), c.Pad(GameAction.Fire)));
        Assert.Null(c.Pad(GameAction.Sprint));

        var back = new PlayerControls();
        // The saved form must load into fresh controls without a problem, and it carries the Y set
        // for reload.
        Assert.Empty(back.PadFromFile(c.PadToFile()));
        Assert.Equal(PadButton.Y, back.Pad(GameAction.Reload));
        // One button for two actions: the file is not to be trusted, the defaults are.
        Assert.Equal(["one pad button is bound to two actions; the default pad buttons are used"], back.PadFromFile(new Dictionary<string, string> { ["reload"] = "A" }));
        // The file named only reload, yet A clashes with the default of Jump, so unnamed actions
        // count in the check too. The whole set falls back, which replaces the Y loaded before
        // with X.
        Assert.Equal(PadButton.X, back.Pad(GameAction.Reload));

        c.Reset();
        foreach (var a in PlayerControls.PadActions) Assert.Equal(PlayerControls.DefaultPad(a), c.Pad(a));
    }

    [Fact]
    public void A_rebound_pad_button_drives_its_action_and_the_old_one_no_longer_does()
    {
        var input = new InputState();
        Assert.Null(input.Controls.TryBindPad(GameAction.Fire, PadButton.Y));
        Assert.Null(input.Controls.TryBindPad(GameAction.Pause, PadButton.Back));
        // BeginFrame opens each new input frame and must come before the buttons are set. The old
        // buttons are held first, to show that neither fires nor pauses any more.
        input.BeginFrame();
        input.SetPad(PadButton.RightTrigger, true);
        input.SetPad(PadButton.Start, true);
        Assert.False(input.FireHeld || input.GetKey(Key.Escape));
        input.BeginFrame();
        input.SetPad(PadButton.RightTrigger, false);
        input.SetPad(PadButton.Start, false);
        input.SetPad(PadButton.Y, true);
        input.SetPad(PadButton.Back, true);
        // The pause button goes back in the menus as Escape does.
        Assert.True(input.FirePressed && input.FireHeld && input.GetKeyDown(Key.Escape));
        // With no change in the buttons, the new frame keeps Fire held but ends its pressed state,
        // which lasts one frame only.
        input.BeginFrame();
        Assert.True(input.FireHeld);
        Assert.False(input.FirePressed);
    }
}

[Collection(nameof(KitCollection))]
public class BoundPadInPlayTests
{
    [Fact]
    public void A_reload_rebound_to_Y_reloads_from_Y_and_no_longer_from_X()
    {
        using var s = new KitScene();
        var gun = s.Equip(1);
        // Two rounds leave room in the magazine, so the reload has something to do. X is tried
        // first, while it could still wrongly start one, and only then Y.
        gun.Magazine = 2;
        var input = s.T.Host.Input;
        Assert.Null(input.Controls.TryBindPad(GameAction.Reload, PadButton.Y));
        input.BeginFrame();
        input.SetPad(PadButton.X, true);
        s.T.Frames(1);
        Assert.False(gun.IsReloading);
        input.BeginFrame();
        input.SetPad(PadButton.X, false);
        input.SetPad(PadButton.Y, true);
        s.T.Frames(1);
        Assert.True(gun.IsReloading);
    }
}
