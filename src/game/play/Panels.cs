using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Play;

/// <summary>
/// Shows a panel the player has to answer, giving the mouse back so its buttons can be clicked; while it
/// shows the mouse cannot be taken, and once it has gone the camera look takes it again.
/// </summary>
public static class Panels
{
    public static void Show(Host host, SceneObject panel)
    {
        panel.SetActive(true);
        // A panel the scene did not make modal asks only for the mouse: the HUD under it (the pause button) still works.
        if (panel.GetComponent<ModalPanel>() is null) panel.AddComponent(new ModalPanel { Blocks = false });
        host.Input.LendCursor();
    }

    /// <summary>The lose panel of a lost level, alone: the reload panel (its count and its video) has nothing left to do.</summary>
    public static void ShowLost(Host host, GameManager manager)
    {
        manager.reloadpanal?.SetActive(false);
        Show(host, manager.losepanal!);
    }
}
