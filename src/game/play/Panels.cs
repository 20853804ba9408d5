using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Play;

/// <summary>Shows a panel the player has to answer, giving the mouse back so its buttons can be clicked.</summary>
public static class Panels
{
    public static void Show(Host host, SceneObject panel)
    {
        panel.SetActive(true);
        host.Input.CursorLocked = false;
    }
}
