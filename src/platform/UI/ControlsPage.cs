using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Input;

namespace ShootingRange.Platform.UI;

/// <summary>
/// The controls page of the settings: a row for every action with the key or mouse button it is bound to.
/// Pressing a row's button waits for the next key or mouse button and binds it; one that another action
/// holds is refused and the page says which. The actions the pad has carry a pad button beside it, bound
/// the same way by the next pad press. Invert-Y, the field of view, the crosshair's colour, size and gap,
/// and a reset to the defaults sit beside them. The rows are built here, in two columns, under
/// <see cref="rows"/>; every change goes to the player's controls, which the desktop keeps in its settings file.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "the menu templates bind these operations by their lower-case names, as they bind the rules' own")]
public sealed class ControlsPage : Component
{
    /// <summary>The area the rows are laid out in (reference units from its top left).</summary>
    public SceneObject? rows;

    /// <summary>One line under the rows: what to press, what was bound, or why not.</summary>
    public Label? status;

    /// <summary>The page's back button: Escape stops working it while a key is awaited, so Escape can cancel.</summary>
    public Button? back;

    public Color StatusColor = new(0.85f, 0.9f, 0.95f);
    public Color RefusedColor = new(1f, 0.55f, 0.45f);

    private const float RowHeight = 36, ColumnWidth = 540, LabelWidth = 250, ButtonWidth = 230, PadButtonWidth = 86;

    private static readonly Color PadColor = new(0.62f, 0.86f, 1f);
    private const int LeftColumnRows = 13;

    private readonly Label?[] _keyLabels = new Label?[PlayerControls.ActionCount];
    private readonly Label?[] _padLabels = new Label?[PlayerControls.PadActions.Length];
    // The action waiting for a pad press, and the frame it began (the press that chose the row is no answer).
    private int _padListening = -1;
    private long _padSince;
    private Label? _invert, _fov, _colour, _size, _gap;
    private int _listening = -1;
    private bool _built;

    private PlayerControls Controls => Host.Input.Controls;

    protected override void OnStart()
    {
        Build();
        Refresh();
        Say("Choose an action to bind it to another key, mouse button or pad button.", false);
    }

    protected override void OnUpdate()
    {
        if (_padListening >= 0)
        {
            ListenToPad();
            return;
        }
        if (_listening < 0) return;
        var input = Host.Input;
        if (input.GetKeyDown(Key.Escape) && Controls[(GameAction)_listening] != Key.Escape)
        {
            Say($"{PlayerControls.ActionName((GameAction)_listening)} stays on {PlayerControls.KeyName(Controls[(GameAction)_listening])}.", false);
            StopListening();
            return;
        }
        for (var k = Key.A; k <= Key.MouseMiddle; k++)
        {
            if (!input.GetKeyDown(k)) continue;
            var action = (GameAction)_listening;
            var refused = Controls.TryBind(action, k);
            if (refused is null) Say($"{PlayerControls.ActionName(action)}: {PlayerControls.KeyName(k)}", false);
            else Say($"Not bound: {refused}.", true);
            StopListening();
            Refresh();
            return;
        }
    }

    // A pad button binds, B (or Esc) keeps what was bound; the keyboard and mouse are no answer here.
    private void ListenToPad()
    {
        var input = Host.Input;
        var action = (GameAction)_padListening;
        var was = Controls.Pad(action) ?? PadButton.A;
        if (Time.Frame == _padSince)
        {
            Host.Ui.PadCaptured = true;
            return;
        }
        for (var b = PadButton.A; b <= PadButton.Right; b++)
        {
            if (!input.GetPadDown(b)) continue;
            if (b == PadButton.B) Say($"{PlayerControls.ActionName(action)} stays on {PlayerControls.PadName(was)}.", false);
            else if (Controls.TryBindPad(action, b) is { } refused) Say($"Not bound: {refused}.", true);
            else Say($"{PlayerControls.ActionName(action)}: {PlayerControls.PadName(b)} on the pad", false);
            StopListening();
            Refresh();
            return;
        }
        if (input.GetKeyDown(Key.Escape))
        {
            Say($"{PlayerControls.ActionName(action)} stays on {PlayerControls.PadName(was)}.", false);
            StopListening();
            return;
        }
        Host.Ui.PadCaptured = true;
    }

    /// <summary>Waits for the next pad button for an action the pad has (a row's pad button).</summary>
    public void padlisten(int action)
    {
        if (PlayerControls.DefaultPad((GameAction)action) is null) return;
        _listening = -1;
        _padListening = action;
        _padSince = Time.Frame;
        Host.Ui.PadCaptured = true;
        if (back is not null) back.Cancel = false;
        var name = PlayerControls.ActionName((GameAction)action);
        Say($"Press a pad button for {name} (B or Esc keeps {PlayerControls.PadName(Controls.Pad((GameAction)action)!.Value)}).", false);
    }

    /// <summary>Waits for the next key or mouse button for an action (a row's button).</summary>
    public void listen(int action)
    {
        if (action < 0 || action >= PlayerControls.ActionCount) return;
        _padListening = -1;
        _listening = action;
        if (back is not null) back.Cancel = false;
        Say($"Press a key or mouse button for {PlayerControls.ActionName((GameAction)action)} (Esc keeps {PlayerControls.KeyName(Controls[(GameAction)action])}).", false);
    }

    /// <summary>Stops waiting for a key (leaving the page).</summary>
    public void stoplistening() => StopListening();

    public void toggleinverty()
    {
        Controls.SetInvertY(!Controls.InvertY);
        Refresh();
    }

    public void fov(int step)
    {
        Controls.SetFieldOfView(Controls.FieldOfView + 5 * step);
        Refresh();
    }

    public void crosshaircolour()
    {
        Controls.SetCrosshair(Controls.CrosshairColor + 1, Controls.CrosshairSize);
        Refresh();
    }

    public void crosshairsize(int step)
    {
        Controls.SetCrosshair(Controls.CrosshairColor, Controls.CrosshairSize + 0.25f * step);
        Refresh();
    }

    /// <summary>Opens or closes the crosshair's centre a step.</summary>
    public void crosshairgap(int step)
    {
        Controls.SetCrosshairGap(Controls.CrosshairGap + PlayerControls.CrosshairGapStep * step);
        Refresh();
    }

    public void resetcontrols()
    {
        Controls.Reset();
        StopListening();
        Refresh();
        Say("Every control is back to its default.", false);
    }

    private void StopListening()
    {
        _listening = -1;
        _padListening = -1;
        if (back is not null) back.Cancel = true;
    }

    private void Say(string text, bool refused)
    {
        if (status is null) return;
        status.Text = text;
        status.Color = refused ? RefusedColor : StatusColor;
    }

    private void Refresh()
    {
        for (int i = 0; i < _keyLabels.Length; i++)
            if (_keyLabels[i] is { } l) l.Text = PlayerControls.KeyName(Controls[(GameAction)i]);
        for (int i = 0; i < _padLabels.Length; i++)
            if (_padLabels[i] is { } l) l.Text = PlayerControls.PadName(Controls.Pad(PlayerControls.PadActions[i])!.Value);
        if (_invert is not null) _invert.Text = Controls.InvertY ? "On" : "Off";
        if (_fov is not null) _fov.Text = $"{Controls.FieldOfView:0}°";
        if (_colour is not null)
        {
            var (name, colour) = PlayerControls.CrosshairColors[Controls.CrosshairColor];
            _colour.Text = name;
            _colour.Color = colour;
        }
        if (_size is not null) _size.Text = $"{Controls.CrosshairSize:0.##}×";
        if (_gap is not null) _gap.Text = Controls.CrosshairGap == 0 ? "closed" : $"{Controls.CrosshairGap:0.#}";
    }

    private void Build()
    {
        if (_built || rows is null) return;
        _built = true;
        for (int i = 0; i < PlayerControls.ActionCount; i++)
        {
            var at = Cell(i);
            Text(PlayerControls.ActionName((GameAction)i), at, LabelWidth, TextAlign.Left);
            // An action the pad has shares the width with its pad button, drawn in the pad's own colour.
            int pad = Array.IndexOf(PlayerControls.PadActions, (GameAction)i);
            float keyWidth = pad < 0 ? ButtonWidth : ButtonWidth - PadButtonWidth - 4;
            _keyLabels[i] = PressButton("Bind " + (GameAction)i, at + new Vector2(LabelWidth, 0), keyWidth, "listen", i);
            if (pad < 0) continue;
            var padLabel = PressButton("Pad " + (GameAction)i, at + new Vector2(LabelWidth + ButtonWidth - PadButtonWidth, 0), PadButtonWidth, "padlisten", i)!;
            padLabel.Color = PadColor;
            _padLabels[pad] = padLabel;
        }
        int row = PlayerControls.ActionCount;
        var invert = Cell(row++);
        Text("Invert Y", invert, LabelWidth, TextAlign.Left);
        _invert = PressButton("Invert Y", invert + new Vector2(LabelWidth, 0), ButtonWidth, "toggleinverty", null);
        _fov = Stepper("Field of view", Cell(row++), "fov");
        var colour = Cell(row++);
        Text("Crosshair colour", colour, LabelWidth, TextAlign.Left);
        _colour = PressButton("Crosshair colour", colour + new Vector2(LabelWidth, 0), ButtonWidth, "crosshaircolour", null);
        _size = Stepper("Crosshair size", Cell(row++), "crosshairsize");
        _gap = Stepper("Crosshair gap", Cell(row++), "crosshairgap");
    }

    // Rows fill the left column first, then the right.
    private static Vector2 Cell(int i) =>
        i < LeftColumnRows ? new Vector2(0, i * RowHeight) : new Vector2(ColumnWidth, (i - LeftColumnRows) * RowHeight);

    private Label? Stepper(string title, Vector2 at, string operation)
    {
        Text(title, at, LabelWidth, TextAlign.Left);
        PressButton(title + " down", at + new Vector2(LabelWidth, 0), 56, operation, -1)!.Text = "−";
        var value = Text("", at + new Vector2(LabelWidth + 60, 0), ButtonWidth - 120, TextAlign.Center);
        PressButton(title + " up", at + new Vector2(LabelWidth + ButtonWidth - 56, 0), 56, operation, 1)!.Text = "+";
        return value;
    }

    private SceneObject Place(string name, Vector2 at, float width)
    {
        var o = Host.CreateObject(name, rows!.Transform);
        o.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, Position = at, Size = new Vector2(width, RowHeight - 4) });
        return o;
    }

    private Label Text(string text, Vector2 at, float width, TextAlign align)
    {
        var o = Place(text.Length > 0 ? text + " label" : "Value", at, width);
        return (Label)o.AddComponent(new Label { Text = text, FontSize = 21, Color = new Color(0.93f, 0.95f, 0.97f), Align = align });
    }

    private Label? PressButton(string name, Vector2 at, float width, string operation, int? argument)
    {
        var o = Place(name, at, width);
        o.AddComponent(new Image { Sprite = UiSprite.Rounded, Color = new Color(0.12f, 0.16f, 0.22f, 0.9f) });
        o.AddComponent(new Button
        {
            OnClick = [new OperationBinding(this, operation, argument)],
            ClickSound = Kit.KitContent.Of(Host).Sound(Kit.KitSound.UiClick),
            Hover = new Color(1f, 0.9f, 0.7f),
            Pressed = new Color(0.78f, 0.63f, 0.38f),
        });
        var text = Host.CreateObject("Text", o.Transform);
        return (Label)text.AddComponent(new Label { Text = "", FontSize = 21, Color = new Color(1f, 0.88f, 0.55f), Align = TextAlign.Center });
    }
}
