using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Menus;

/// <summary>Fills a bar over the loading screen's wait, in game time, so the player sees it coming to an end.</summary>
public sealed class LoadingBar : Component
{
    public Image? bar;
    public float seconds = Loading.Seconds;

    private float _elapsed;

    protected override void OnStart() => bar!.FillAmount = 0;

    protected override void OnUpdate()
    {
        _elapsed += Time.DeltaTime;
        bar!.FillAmount = seconds > 0 ? _elapsed / seconds : 1;
    }
}
