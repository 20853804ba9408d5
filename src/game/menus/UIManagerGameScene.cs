using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Menus;

/// <summary>The training range's panels (passed, start prompt, failed) and its try-again and menu buttons.</summary>
public sealed class UIManagerGameScene : Component
{
    public SceneObject? win;
    public SceneObject? pointtostart;
    public SceneObject? lose;
    public static UIManagerGameScene? instance;

    protected override void OnCreate() => ClassInstance.Keep(ref instance, this);

    public void tryagain() => Host.Scenes.Load("ShootingRange2");

    public void nextmod() => Host.Scenes.Load("main menu");

    public void backtomenu() => Host.Scenes.LoadInBackground("main menu");
}
