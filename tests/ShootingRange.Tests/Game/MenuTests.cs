using ShootingRange.Game;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.UI;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

[Collection(nameof(GameCollection))]
public class MenuTests
{
    private static TestHost OnTheMenu()
    {
        var t = new TestHost(new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()), prefs: true);
        t.Host.LoadSceneNow("main menu");
        t.Frames(2);
        return t;
    }

    [Fact]
    public void The_menu_opens_the_range_and_the_range_goes_back_to_the_menu()
    {
        using var t = OnTheMenu();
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

    [Fact]
    public void The_training_button_opens_the_training_range_by_its_index()
    {
        using var t = OnTheMenu();
        t.Host.Find("Canvas/Buttons/Training")!.GetComponent<Button>()!.Click();
        t.Frames(3);
        Assert.Equal("ShootingRange2", t.Host.Scenes.CurrentName);
        t.Frames(30);
        Assert.True(ShootingRange.Game.Play.GameManager.Instance!.train);
        Assert.DoesNotContain(t.Log, l => l.StartsWith("fault", StringComparison.Ordinal));
        Assert.Equal(0, t.Prefs!.ReadInt("TotalCash") + t.Prefs.ReadInt("DesertLevel") + t.Prefs.ReadInt("SelectedGun")); // opening it writes no progress
    }
}
