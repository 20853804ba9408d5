using ShootingRange.Game.Ads;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Menus;

/// <summary>
/// A menu button that opens a scene by its name, as the main menu's scene change does by index: at once,
/// then banner slot 1 hidden. By name, a scene added to the list moves no button to another scene.
/// </summary>
public sealed class SceneButton : Component
{
    public string scene = "";

    public void open()
    {
        Host.Scenes.Load(scene);
        AdsManager.Instance!.hidebannder();
    }
}
