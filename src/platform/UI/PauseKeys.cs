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

    /// <summary>
    /// The back buttons of the pages opened over the pause panel (settings, controls): on one of them the
    /// pause key steps back a page, as Escape does, and never resumes.
    /// </summary>
    public List<Button> pageBacks = new();

    // Whether a page showed when the last frame ended: the interface answers Escape before this runs, so a
    // page that has just closed must not let the same press resume the game too.
    private bool _onPage;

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
        bool wasOnPage = _onPage;
        var page = ShownPage();
        _onPage = page is not null;
        // The key bound to pause (Escape unless the player chose another), or the pad's pause button (Start) or B.
        if (input.Pressed(GameAction.Pause) || input.PadPressed(GameAction.Pause) || input.GetPadDown(PadButton.B))
        {
            // Escape itself was answered by the page's back button already; another key goes back the same way.
            if (wasOnPage || page is not null)
            {
                if (page is not null && !input.GetKeyDown(Key.Escape)) Press(page);
                _onPage = ShownPage() is not null;
            }
            else if (panelUp) Press(resumeButton);
            else Pause();
        }
        else if (focusLost && !panelUp && page is null) Pause();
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

    private Button? ShownPage()
    {
        for (int i = 0; i < pageBacks.Count; i++)
            if (pageBacks[i] is { } back && back.Owner.ActiveInHierarchy) return back;
        return null;
    }

    private void Press(Button? button)
    {
        if (button is not null && Host.Ui.IsPressable(button)) button.Click();
    }
}
