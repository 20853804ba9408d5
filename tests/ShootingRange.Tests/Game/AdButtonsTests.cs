/*
 * Follows ad requests from a pressed button to the advert on screen and, for the rewarded video,
 * to the cash in the preferences. The first test uses the menu fixture, the others build a host
 * with the real content and load a range into it. Adverts run on host time, so the tests let
 * seconds pass for banners to appear and videos to finish. Key and Click stand in for the person
 * at the controls.
 */
using ShootingRange.Dev;
using ShootingRange.Game;
using ShootingRange.Platform.Ads;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.UI;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>The ad buttons where the scenes put them, on the real content.</summary>
[Collection(nameof(GameCollection))]
public class AdButtonsTests
{
    [Fact]
    public void The_menus_video_button_owes_cash_plays_the_rewarded_video_and_the_finished_video_pays()
    {
        using var m = new MenuFixture(ads: AdMode.Ready);
        m.T.Seconds(1);
        Assert.Contains(m.Host.Ads.Banners, b => b.OnScreen && b.Position == AdPosition.Top); // the loading screen's banner
        m.Press("Canvas/Main/Cash video");
        // The debt is noted at the press, before the video has ended; the finished video then pays
        // 1500 and sets the key back to 0.
        Assert.Equal(1, m.Prefs.ReadInt("cashforgun"));
        Assert.Equal("Rewarded_Android", m.Host.Ads.FullScreen?.PlacementId);
        m.T.Seconds(10.5);
        Assert.Equal((0, 1500), (m.Prefs.ReadInt("cashforgun"), m.Prefs.ReadInt("TotalCash")));
        // The label groups thousands with U+202F, a narrow no-break space, so an ordinary space
        // here would not match.
        Assert.Equal("1\u202F500", m.Get<Label>("Canvas/Cash/Amount").Text);
    }

    [Fact]
    public void In_the_range_pausing_shows_the_rectangle_resuming_hides_it_and_the_win_panel_offers_the_cash_video()
    {
        using var t = new TestHost(new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()), prefs: true, ads: AdMode.Ready);
        PlayerChoice.Write(t.Prefs!);
        t.Host.LoadSceneNow("ShootingRange3City");
        t.Seconds(1.2);
        var banners = t.Host.Ads.Banners;
        Click(t, "HUD/Pause button");
        t.Seconds(1.1);
        // Game time stands still here, yet the rectangle must be on screen all the same.
        Assert.Equal(0, t.Host.Time.TimeScale);
        Assert.Single(banners, b => b.OnScreen && b.Position == AdPosition.BottomLeft && b.Size == AdSize.MediumRectangle);
        Click(t, "HUD/Pause panel/Resume");
        Assert.DoesNotContain(banners, b => b.OnScreen);
        Assert.Equal(0.001f, t.Prefs!.ReadFloat("senstivity"));

        // The panel is switched on directly, so the button can be tried without playing the level
        // to a win.
        t.Host.Find("HUD/Win panel")!.SetActive(true);
        t.Frames(1);
        Click(t, "HUD/Win panel/Cash video");
        Assert.Equal(1, t.Prefs.ReadInt("cashforgun"));
        Assert.Equal("Rewarded_Android", t.Host.Ads.FullScreen?.PlacementId);
    }

    [Fact]
    public void F9_opens_the_developer_panel_over_any_scene_its_buttons_ask_the_coordinator_and_F9_closes_it()
    {
        var content = new ContentLoader(ContentLoader.DefaultRoot, DevComponents.CreateRegistry());
        using var t = new TestHost(content, prefs: true, ads: AdMode.Ready);
        // The panel comes from a template handed to the host, not from a scene's own content,
        // which is how it can open over different scenes.
        t.Host.DeveloperPanel = content.LoadTemplate("templates/developer-panel.json");
        PlayerChoice.Write(t.Prefs!);
        t.Host.LoadSceneNow("ShootingRange3City");
        t.Seconds(1.2);
        Key(t, ShootingRange.Platform.Input.Key.F9);
        Assert.True(t.Host.DeveloperPanelOpen);
        t.Host.LoadSceneNow("kit range");
        t.Frames(2);
        Assert.True(t.Host.DeveloperPanelOpen); // it stays open across a load
        Click(t, "Developer panel/Panel/Show top banner");
        Click(t, "Developer panel/Panel/Video interstitial");
        // The manager records requests in order, so the last two must be the two clicks just made,
        // banner first.
        Assert.Equal(["showbanner", "ShowInterstitialAd"], ShootingRange.Game.Ads.AdsManager.Instance!.Requests.TakeLast(2));
        Assert.Equal("Interstitial_Android", t.Host.Ads.FullScreen?.PlacementId);
        // Gives the interstitial 12.5 s to run before F9 is pressed again.
        t.Seconds(12.5);
        Key(t, ShootingRange.Platform.Input.Key.F9);
        Assert.False(t.Host.DeveloperPanelOpen);
        Assert.Null(t.Host.Find("Developer panel"));
    }

    /// <summary>
    /// Holds the key for one frame and releases it in the next. Each change follows its own
    /// BeginFrame, so the press and the release fall in separate input frames and a later call
    /// counts as a new press.
    /// </summary>
    private static void Key(TestHost t, ShootingRange.Platform.Input.Key key)
    {
        t.Host.Input.BeginFrame();
        t.Host.Input.SetKey(key, true);
        t.Frames(1);
        t.Host.Input.BeginFrame();
        t.Host.Input.SetKey(key, false);
        t.Frames(1);
    }

    /// <summary>
    /// Calls the button's Click directly, without a pointer, so it first asserts that the interface
    /// would accept a press now. The frame afterwards lets the result take effect. A path that
    /// finds nothing fails the test with a null reference.
    /// </summary>
    private static void Click(TestHost t, string path)
    {
        var button = t.Host.Find(path)!.GetComponent<Button>()!;
        Assert.True(t.Host.Ui.IsPressable(button), path + " cannot be pressed now");
        button.Click();
        t.Frames(1);
    }
}
