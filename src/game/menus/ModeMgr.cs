using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Menus;

/// <summary>Puts game time back to normal speed when its scene starts (a level may have left it paused), and quits.</summary>
public sealed class ModeMgr : Component
{
    protected override void OnStart() => Time.TimeScale = 1;

    public void exitt() => Host.Quit();
}
