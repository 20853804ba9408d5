using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.UI;

/// <summary>
/// A panel that wants the player's attention: while it shows, the mouse is given back for its buttons
/// and cannot be taken for looking; once it has gone the camera look takes the mouse again. Its
/// full-screen shade (a child image) keeps presses off what lies beneath.
/// </summary>
public sealed class ModalPanel : Component
{
    /// <summary>
    /// Whether it takes every input from what lies beneath. A panel that only asks for the mouse (a prompt the
    /// player may also pause over) leaves the HUD under it working.
    /// </summary>
    public bool Blocks = true;

    protected override void OnUpdate() => Host.Input.LendCursor();
}
