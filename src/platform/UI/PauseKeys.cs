using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Input;

namespace ShootingRange.Platform.UI;

/// <summary>
/// Pause as on a PC: Escape (or the pad's Start or B) presses the on-screen pause button, so the game pauses
/// through exactly its operations, and gives the mouse back; pressed again with the pause panel up, it
/// presses resume. The window losing focus pauses the same way and leaves the panel up for the player.
/// Nothing happens while the game is already stopped by something else (the lose panel, a full-screen
/// advert) or the pause button could not be clicked. Placed in play scenes only; menus do not pause.
/// </summary>
public sealed class PauseKeys : Component
{
    public Button? pauseButton;
    public Button? resumeButton;

    /// <summary>The panel the pause button opens.</summary>
    public SceneObject? pausePanel;

    // Only a focus once held can be lost: a window that opens behind another does not start paused.
    private bool _hadFocus;

    /// <summary>The newest pause keys created; with them in the scene, Escape is theirs and not the camera look's.</summary>
    public static PauseKeys? Instance;

    protected override void OnCreate() => ClassInstance.Replace(ref Instance, this);

    protected override void OnUpdate()
    {
        var input = Host.Input;
        bool focusLost = _hadFocus && !input.WindowFocused;
        _hadFocus = input.WindowFocused;
        bool panelUp = pausePanel is { ActiveInHierarchy: true };
        // The key bound to pause (Escape unless the player chose another), or the pad's pause button (Start) or B.
        if (input.Pressed(GameAction.Pause) || input.PadPressed(GameAction.Pause) || input.GetPadDown(PadButton.B))
        {
            if (panelUp) Press(resumeButton);
            else Pause();
        }
        else if (focusLost && !panelUp) Pause();
    }

    private void Pause()
    {
        // Stopped by something else: only the mouse is let go.
        if (Time.TimeScale <= 0 || pauseButton is null)
        {
            Host.Input.CursorLocked = false;
            return;
        }
        // The mouse is given back first: a click could not reach the button while it is taken. Resuming
        // takes it again, so the first click after fires.
        Host.Input.OweCursor();
        if (Host.Ui.IsPressable(pauseButton)) pauseButton.Click();
    }

    private void Press(Button? button)
    {
        if (button is not null && Host.Ui.IsPressable(button)) button.Click();
    }
}
