using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Samples;

/// <summary>The stand-in main menu's buttons: open a scene of the list by its index, or quit.</summary>
public sealed class SceneLinks : Component
{
    protected override void OnStart() => Time.TimeScale = 1;

    public void open(int index) => Host.Scenes.LoadInBackground(index);

    public void quit() => Host.Quit();
}
