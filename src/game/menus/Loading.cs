using ShootingRange.Game.Ads;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Menus;

/// <summary>The loading screen: five seconds of game time, then the main menu and the top banner.</summary>
public sealed class Loading : Component
{
    public const float Seconds = 5;

    public SceneObject? mainmenu;
    public SceneObject? looading;

    protected override void OnStart() => StartSequence(Run());

    private IEnumerator<Wait> Run()
    {
        yield return Wait.ForSeconds(Seconds);
        mainmenu!.SetActive(true);
        looading!.SetActive(false);
        AdsManager.Instance!.showbanner();
    }
}
