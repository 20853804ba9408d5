using System.Numerics;
using ShootingRange.Game;
using ShootingRange.Game.Ads;
using ShootingRange.Game.Menus;
using ShootingRange.Game.Play;
using ShootingRange.Platform.Ads;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Input;
using ShootingRange.Platform.Kit;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>
/// Clicks in a range with a mouse, fed as the desktop feeds the mouse (position, button, presses) before
/// every frame: a click anywhere takes the mouse and the next one fires; a drag on the left half is the
/// stick's; a finger never takes it; and after any panel or advert has gone, the first click fires.
/// </summary>
[Collection(nameof(GameCollection))]
public class MouseClickTests
{
    private const double Dt = 1.0 / 60;
    private static readonly Vector2 Middle = new(640, 400);

    internal sealed class Range : IDisposable
    {
        public readonly TestHost T;
        private Vector2 _at = Middle;
        private bool _held;

        public Range(string scene = "ShootingRange3City", AdMode ads = AdMode.Never)
        {
            T = new TestHost(new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()), prefs: true, ads: ads, watchAds: false);
            PlayerChoice.Write(T.Prefs!);
            T.Host.LoadSceneNow(scene);
            Frames(40); // the gun comes up
        }

        public InputState Input => T.Host.Input;

        public int Shots => WeaponSet.Instance!.Current!.ShotsFired;

        private Vector2 _moved;

        public void Frames(int n, bool touch = false)
        {
            for (int i = 0; i < n; i++)
            {
                Input.BeginFrame();
                Input.SetPointer(_at, _held);
                // The mouse's own movement comes too, as the window reads it.
                Input.AddMouseDelta(_moved);
                _moved = Vector2.Zero;
                Input.PointerIsTouch = touch;
                T.Host.RunFrame(Dt);
            }
        }

        public void Press(Vector2 at, bool touch = false)
        {
            _moved += at - _at;
            (_at, _held) = (at, true);
            Frames(1, touch);
        }

        public void Drag(Vector2 to, int frames = 1, bool touch = false)
        {
            _moved += to - _at;
            _at = to;
            Frames(frames, touch);
        }

        public void Release(bool touch = false)
        {
            _held = false;
            Frames(2, touch);
        }

        public void Click(Vector2 at, bool touch = false)
        {
            Press(at, touch);
            Release(touch);
        }

        public void Key(Key key)
        {
            Input.BeginFrame();
            Input.SetKey(key, true, 1);
            Input.SetPointer(_at, _held);
            T.Host.RunFrame(Dt);
            Input.BeginFrame();
            Input.SetKey(key, false);
            Input.SetPointer(_at, _held);
            T.Host.RunFrame(Dt);
        }

        /// <summary>Clicks a button where it is drawn, as the player would.</summary>
        public void ClickButton(string path)
        {
            var items = T.Host.Ui.Items;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                if (items[i].Object.Path != path) continue;
                Click(items[i].Box.Center);
                return;
            }
            Assert.Fail($"\"{path}\" is not on screen");
        }

        public void Dispose() => T.Dispose();
    }

    [Theory]
    [InlineData(300, 400)] // on the stick's half, over a target
    [InlineData(640, 400)]
    [InlineData(1000, 400)]
    public void A_click_anywhere_on_the_range_takes_the_mouse_and_the_next_click_fires(float x, float y)
    {
        using var r = new Range();
        var look = FpsPlayer.Instance!.Owner.GetComponentInChildren<CameraLook>()!;
        var (yaw, pitch) = (look.Yaw, look.Pitch);
        r.Drag(new Vector2(100, 100));
        // The way the mouse went to the click, in the same frame as the press, is no turn.
        r.Click(new Vector2(x, y));
        Assert.True(r.Input.CursorLocked, "the click took the mouse");
        Assert.Equal((yaw, pitch), (look.Yaw, look.Pitch));
        Assert.Equal(0, r.Shots);
        r.Click(new Vector2(x, y));
        Assert.Equal(1, r.Shots);
    }

    [Fact]
    public void A_drag_from_the_left_half_walks_without_taking_the_mouse_and_a_finger_never_takes_it()
    {
        using var r = new Range();
        var player = FpsPlayer.Instance!.Owner.Transform;
        var start = player.Position;
        r.Press(new Vector2(300, 500));
        r.Drag(new Vector2(300, 430), frames: 30);
        Assert.True(TouchStick.Instance!.Value.Y > 0.5f, "the stick leans forward");
        r.Release();
        Assert.True(Vector3.Distance(player.Position, start) > 0.5f, "the player walked");
        Assert.False(r.Input.CursorLocked);

        foreach (var at in new[] { new Vector2(300, 400), Middle, new Vector2(1000, 400) })
        {
            r.Click(at, touch: true);
            Assert.False(r.Input.CursorLocked, $"a tap at {at} took the mouse");
        }
        Assert.Equal(0, r.Shots);
    }

    public static TheoryData<string> Closings => new() { "Escape again", "resume button", "next level", "play again", "advert" };

    [Theory]
    [MemberData(nameof(Closings))]
    public void After_a_panel_or_advert_has_gone_the_first_click_fires(string closing)
    {
        using var r = new Range(ads: closing == "advert" ? AdMode.Ready : AdMode.Never);
        r.Click(Middle);
        Assert.True(r.Input.CursorLocked);
        switch (closing)
        {
            case "Escape again":
            case "resume button":
                r.Key(Platform.Input.Key.Escape);
                r.Frames(2);
                Assert.False(r.Input.CursorLocked, "paused, the mouse is free for the panel");
                if (closing == "Escape again") r.Key(Platform.Input.Key.Escape);
                else r.ClickButton("HUD/Pause panel/Resume");
                break;
            case "next level":
            case "play again":
                var goal = levelhandlers.instance!;
                while (!goal.won) goal.levelstart();
                r.Frames(180);
                Assert.False(r.Input.CursorLocked, "the win panel has the mouse");
                r.ClickButton(closing == "next level" ? "HUD/Win panel/Next" : "HUD/Win panel/Retry");
                r.Frames(120);
                Assert.NotSame(goal, levelhandlers.instance);
                break;
            case "advert":
                r.Frames(120); // it loads
                AdsManager.Instance!.ShowInterstitialAd();
                r.Frames(1);
                var ad = r.T.Host.Ads.FullScreen;
                Assert.NotNull(ad);
                while (!ad.CanClose) r.Frames(1);
                Assert.False(r.Input.CursorLocked, "the advert has the mouse");
                r.Click(AdLayout.CloseButton(r.Input.ScreenSize).Center);
                Assert.Null(r.T.Host.Ads.FullScreen);
                break;
        }
        r.Frames(3);
        int before = r.Shots;
        r.Click(Middle);
        Assert.Equal(before + 1, r.Shots);
    }

    [Fact]
    public void The_mouse_is_not_taken_while_a_panel_is_up_nor_in_a_level_started_from_the_menu()
    {
        // The training's start prompt (a panel of its own, not a modal one in the scene) keeps the mouse
        // for its buttons; once answered, the mouse is taken again.
        using var r = new Range("ShootingRange2");
        r.Click(new Vector2(1000, 400));
        Assert.True(r.Input.CursorLocked);
        var prompt = UIManagerGameScene.instance!.pointtostart!;
        Panels.Show(r.T.Host, prompt);
        r.Frames(30);
        Assert.False(r.Input.CursorLocked, "the prompt has the mouse");
        r.ClickButton("HUD/Prompt/Not now");
        r.Frames(3);
        Assert.False(prompt.ActiveSelf);
        Assert.True(r.Input.CursorLocked, "taken again once the prompt has gone");

        // Paused and left for the menu: the next range opens with the mouse free, and a click takes it.
        r.Key(Platform.Input.Key.Escape);
        r.T.Host.LoadSceneNow("main menu");
        r.Frames(10);
        r.T.Host.LoadSceneNow("ShootingRange3City");
        r.Frames(40);
        Assert.False(r.Input.CursorLocked);
    }
}
