using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.UI;

/// <summary>Lets a button show, hide or toggle an object (a panel) without any code of the game's.</summary>
public sealed class ShowHide : Component
{
    public SceneObject? Target;

    public void Show() => Target!.SetActive(true);

    public void Hide() => Target!.SetActive(false);

    public void Toggle() => Target!.SetActive(!Target.ActiveSelf);
}
