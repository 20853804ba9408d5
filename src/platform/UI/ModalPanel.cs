using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.UI;

/// <summary>
/// A panel that wants the player's attention: while it shows, the mouse is given back for its buttons
/// and cannot be taken for looking; once it has gone the camera look takes the mouse again. Its
/// full-screen shade (a child image) keeps presses off what lies beneath.
/// </summary>
public sealed class ModalPanel : Component
{
    protected override void OnUpdate() => Host.Input.LendCursor();
}
