using ShootingRange.Game;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.UI;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

[Collection(nameof(GameCollection))]
public class MenuTests
{
    [Fact]
    public void The_menu_opens_the_range_and_the_range_goes_back_to_the_menu()
    {
        var content = new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry());
        using var t = new TestHost(content, prefs: true);
        t.Host.LoadSceneNow("main menu");
        t.Frames(2);
        t.Host.Find("Canvas/Buttons/Play")!.GetComponent<Button>()!.Click();
        t.Frames(3);
        Assert.Equal("test range", t.Host.Scenes.CurrentName);
        t.Frames(30);
        Assert.Equal(0, ShootingRange.Game.Play.levelhandlers.instance!.counter); // level 1's goal is running
        t.Host.RunGuarded(new ShootingRange.Platform.Hosting.OperationBinding(ShootingRange.Game.Menus.Levels.instance!, "mainmenu"));
        t.Frames(3);
        Assert.Equal("main menu", t.Host.Scenes.CurrentName);
        Assert.DoesNotContain(t.Log, l => l.StartsWith("fault", StringComparison.Ordinal));
    }
}
