/*
 * Steps a TestHost by hand and asks the two questions that decide whether the 3D scene can be
 * skipped. The theory builds a canvas with three children, runs a frame, then compares the index
 * from UiRenderer.Backdrop with the backdrop object's own place in the item list. The other test
 * follows AdRenderer.CoversWindow before, during and after a rewarded video.
 */
using System.Numerics;
using ShootingRange.Desktop.Window;
using ShootingRange.Platform.Ads;
using ShootingRange.Platform.UI;
using ShootingRange.Tests.Support;
using PColor = ShootingRange.Platform.Color;

namespace ShootingRange.Tests.Desktop;

/// <summary>The window leaves out the 3D scene only under an interface backdrop that truly hides all of it.</summary>
public class BackdropTests
{
    /// <summary>
    /// The first two cases must hide the scene. The others change one property of the plain
    /// backdrop, so a failing row names the property that was misjudged.
    /// </summary>
    public enum Case { OpaqueGradient, OpaquePlain, Translucent, Inset, HalfFilled, Inactive, OnAButton, Ring }

    [Theory]
    [InlineData(Case.OpaqueGradient, true)]
    [InlineData(Case.OpaquePlain, true)]
    [InlineData(Case.Translucent, false)]
    [InlineData(Case.Inset, false)]
    [InlineData(Case.HalfFilled, false)]
    [InlineData(Case.Inactive, false)]
    [InlineData(Case.OnAButton, false)]
    [InlineData(Case.Ring, false)]
    public void Only_an_opaque_fill_over_the_whole_window_hides_the_scene(Case c, bool hides)
    {
        using var t = new TestHost();
        var canvas = t.Host.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        var hud = t.Host.CreateObject("Hud", canvas.Transform);
        // A small translucent item placed ahead of the backdrop among the canvas's children, so
        // the list also holds an image that must not be chosen.
        hud.AddComponent(new UiRect { AnchorMin = new(0, 0), AnchorMax = new(0, 0), Pivot = new(0, 0), Size = new(200, 40) });
        hud.AddComponent(new Image { Color = new PColor(0, 0, 0, 0.5f) });
        var back = t.Host.CreateObject("Back", canvas.Transform);
        // With anchors at 0 and 1, Size is added to the window's own size. Inset's -2 about a
        // centred pivot therefore leaves a strip of 1 at each edge, enough to show the scene.
        back.AddComponent(new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 1), Pivot = new(0.5f, 0.5f), Size = c == Case.Inset ? new Vector2(-2, -2) : Vector2.Zero });
        back.AddComponent(new Image
        {
            Sprite = c switch { Case.OpaqueGradient => UiSprite.Gradient, Case.Ring => UiSprite.Ring, _ => UiSprite.None },
            Color = c == Case.Translucent ? new PColor(0.2f, 0.3f, 0.4f, 0.98f) : new PColor(0.2f, 0.3f, 0.4f),
            Fill = c == Case.HalfFilled ? FillMethod.LeftToRight : FillMethod.None,
            FillAmount = c == Case.HalfFilled ? 0.5f : 1,
        });
        if (c == Case.OnAButton) back.AddComponent(new Button());
        if (c == Case.Inactive) back.SetActive(false);
        // Text in front of the backdrop is still drawn.
        var title = t.Host.CreateObject("Title", canvas.Transform);
        title.AddComponent(new UiRect { AnchorMin = new(0.5f, 0.5f), AnchorMax = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Size = new(400, 80) });
        title.AddComponent(new Label { Text = "Loading" });
        // The frame has to run before Items is read, as it takes in the objects just made.
        t.Frames(1);

        var items = t.Host.Ui.Items;
        int backdrop = UiRenderer.Backdrop(items, 1280, 720);
        Assert.Equal(hides ? items.ToList().FindIndex(i => i.Object == back) : -1, backdrop);
        // The title must come later in the list than the backdrop, or drawing from the backdrop
        // onwards would lose it.
        if (hides) Assert.True(backdrop < items.ToList().FindIndex(i => i.Object == title));
    }

    [Fact]
    public void A_full_screen_advert_hides_the_scene_while_it_is_up_and_not_after()
    {
        using var t = new TestHost(ads: AdMode.Ready, watchAds: false);
        var ads = t.Host.Ads;
        ads.Video.Initialize("game", testMode: true);
        t.Seconds(1.1);
        Assert.False(AdRenderer.CoversWindow(ads));
        ads.Video.Show("Rewarded_Android");
        Assert.True(AdRenderer.CoversWindow(ads));
        ads.FullScreen!.Close();
        // The answer is asked for again only after a frame has run on the closed advert.
        t.Frames(1);
        Assert.False(AdRenderer.CoversWindow(ads));
    }
}
