using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.UI;

/// <summary>
/// A panel that wants the player's attention: while it shows, the mouse is given back for its buttons
/// and cannot be taken for looking. Its full-screen shade (a child image) keeps presses off what lies beneath.
/// </summary>
public sealed class ModalPanel : Component
{
    protected override void OnUpdate()
    {
        if (Host.Input.CursorLocked) Host.Input.CursorLocked = false;
    }
}
