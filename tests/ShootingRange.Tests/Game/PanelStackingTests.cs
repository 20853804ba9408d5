using ShootingRange.Game;
using ShootingRange.Game.Play;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.UI;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>
/// The shipped range scenes' panels as a player meets them: what lies on top of what, and which buttons a
/// click can still reach. Real scenes, real loader, real store.
/// </summary>
[Collection(nameof(GameCollection))]
public class PanelStackingTests
{
    private sealed class Range : IDisposable
    {
        public readonly TestHost T = new(new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()), prefs: true);

        public Range(string scene)
        {
            // As the level grid leaves it: city level 1 chosen, gun 1 owned and chosen.
            T.Prefs!.WriteInt("SelectedLevel", 1);
            T.Prefs.WriteInt("SelectedGun", 1);
            T.Prefs.WriteInt("GunBought1", 1);
            T.Host.LoadSceneNow(scene);
            T.Frames(1);
            T.Seconds(0.5);
        }

        public Host Host => T.Host;

        public SceneObject Find(string path) => Host.Find(path) ?? throw new InvalidOperationException("no " + path);

        public bool Pressable(string path) => Host.Ui.IsPressable(Find(path).GetComponent<Button>()!);

        /// <summary>Presses a button as a click would: only when a click could reach it.</summary>
        public void Press(string path)
        {
            var button = Find(path).GetComponent<Button>()!;
            Assert.True(Host.Ui.IsPressable(button), path + " cannot be pressed now: " + Host.Ui.WhyNotPressable(button));
            button.Click();
            T.Frames(1);
        }

        /// <summary>Taps Escape, the pause key, as a player would.</summary>
        public void Escape()
        {
            Host.Input.BeginFrame();
            Host.Input.ScriptKey(ShootingRange.Platform.Input.Key.Escape);
            T.Frames(1);
            Host.Input.BeginFrame();
            T.Frames(1);
        }

        public UiBox Box(string path) => Host.Ui.Items.Single(i => i.Object == Find(path)).Box;

        public void Dispose() => T.Dispose();
    }

    /// <summary>Brings up the panel a player may pause over.</summary>
    private static void Bring(Range r, string panel)
    {
        switch (panel)
        {
            case "reload":
                var gun = ClassInstance.Live(Weapon.Instance)!;
                gun.Magazine = 0;
                gun.Reserve = 0;
                r.T.Frames(2);
                Assert.True(r.Find("HUD/Reload panel").ActiveInHierarchy);
                break;
            case "prompt":
                FpsPlayer.Instance!.Transform.Position = r.Find("Start points/Start 1").Transform.Position + new System.Numerics.Vector3(0, 0.95f, 0);
                r.T.Frames(3);
                Assert.True(r.Find("HUD/Prompt").ActiveInHierarchy);
                break;
            case "win":
                var goal = levelhandlers.instance!;
                for (int i = 0; i < goal.limit; i++) goal.levelstart();
                r.T.Seconds(2.5);
                Assert.True(r.Find("HUD/Win panel").ActiveInHierarchy);
                break;
            case "passed" or "failed":
                // Every target gone as it starts walking; the pass mark reads the lifetime hits.
                r.T.Prefs!.WriteInt("shotshitted", panel == "passed" ? 8 : 0);
                GameManager.Instance!.starttraining();
                var targets = r.Find("Targetsss").Transform;
                for (int i = 0; i < (int)(67 / TestHost.Dt) && !r.Find("HUD/Report").ActiveInHierarchy; i++)
                {
                    r.T.Frames(1);
                    for (int k = 0; k < targets.ChildCount; k++) r.Host.Destroy(targets.GetChild(k).Owner);
                }
                r.T.Frames(2);
                break;
        }
    }

    [Theory]
    [InlineData("ShootingRange3City", "reload", false)] // out of ammunition, the countdown running: the panel keeps the HUD off
    [InlineData("ShootingRange2", "prompt", true)] // standing on a start pad, asked whether to start
    public void Escape_over_a_panel_puts_the_pause_panel_on_top_and_resume_works_unless_the_panel_holds_the_HUD(string scene, string panel, bool pauses)
    {
        using var r = new Range(scene);
        Bring(r, panel);
        r.Escape();
        Assert.Equal(pauses, r.Find("HUD/Pause panel").ActiveInHierarchy);
        if (!pauses)
        {
            // Escape goes through the pause button, which the panel covers: play (and the countdown) goes on under it.
            Assert.Equal(1, r.Host.Time.TimeScale);
            Assert.False(r.Pressable("HUD/Pause button"));
            return;
        }
        Assert.Equal(0, r.Host.Time.TimeScale);
        Assert.True(r.Pressable("HUD/Pause panel/Menu"));
        r.Press("HUD/Pause panel/Resume");
        Assert.Equal(1, r.Host.Time.TimeScale);
        Assert.False(r.Find("HUD/Pause panel").ActiveInHierarchy);
    }

    [Theory]
    [InlineData("ShootingRange3City")]
    [InlineData("ShootingRange2")]
    public void The_pause_panels_buttons_sit_in_its_middle(string scene)
    {
        using var r = new Range(scene);
        r.Press("HUD/Pause button");
        float middle = r.Box("HUD/Pause panel").Center.X;
        foreach (var button in new[] { "HUD/Pause panel/Resume", "HUD/Pause panel/Menu" })
            Assert.InRange(r.Box(button).Center.X, middle - 1, middle + 1);
    }

    [Theory]
    [InlineData("ShootingRange3City", "win", "HUD/Win panel/Next", "ShootingRange3City", false)]
    [InlineData("ShootingRange3City", "win", "HUD/Win panel/Retry", "ShootingRange3City", false)]
    [InlineData("ShootingRange2", "passed", "HUD/Report/Passed/Try again", "ShootingRange2", true)]
    [InlineData("ShootingRange2", "failed", "HUD/Report/Failed/Try again", "ShootingRange2", true)]
    public void Pausing_on_the_last_panel_does_not_carry_into_the_next_run(string scene, string panel, string button, string next, bool pauses)
    {
        using var r = new Range(scene);
        Bring(r, panel);
        Assert.True(r.Find(button).ActiveInHierarchy);
        // The training's report leaves the pause button free; the win panel holds the HUD, so Escape, which
        // goes through that button, reaches nothing under it.
        float before = r.Host.Time.TimeScale;
        r.Escape();
        Assert.Equal(pauses, r.Find("HUD/Pause panel").ActiveInHierarchy);
        Assert.Equal(pauses ? 0 : before, r.Host.Time.TimeScale);
        r.Press(button);
        r.T.Frames(5);
        Assert.Equal(next, r.Host.Scenes.CurrentName);
        Assert.Equal(1, r.Host.Time.TimeScale);
        Assert.DoesNotContain(r.T.Log, l => l.StartsWith("fault", StringComparison.Ordinal));
    }

    /// <summary>Elements drawn after a panel's box (on top of it) that are not its own and cross it.</summary>
    private static List<string> DrawnOver(Host host, string box)
    {
        var items = host.Ui.Items;
        var panel = host.Find(box)!;
        int at = -1;
        for (int i = 0; i < items.Count; i++) if (items[i].Object == panel) at = i;
        Assert.True(at >= 0, box + " is not laid out");
        var over = new List<string>();
        for (int i = at + 1; i < items.Count; i++)
        {
            var o = items[i].Object;
            bool own = false;
            for (var x = o; x is not null; x = x.Transform.Parent?.Owner) own |= x == panel;
            if (own || !o.ActiveInHierarchy) continue;
            var a = items[i].Box;
            var b = items[at].Box;
            bool crosses = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
            if (crosses && (o.GetComponent<Image>() is not null || o.GetComponent<Label>() is { Text.Length: > 0 })) over.Add(o.Name);
        }
        return over;
    }

    [Theory]
    [InlineData("Canvas/Main/Settings", "Canvas/Settings/Box")]
    [InlineData("Canvas/Settings/Box/Controls", "Canvas/Controls/Box")]
    [InlineData("Canvas/Main/Quit", "Canvas/Quit/Box")]
    [InlineData("Canvas/Main/More", "Canvas/More/Box")]
    public void Nothing_of_the_menu_is_drawn_over_an_open_panel(string open, string box)
    {
        using var m = new MenuFixture();
        if (open.StartsWith("Canvas/Settings/", StringComparison.Ordinal)) m.Press("Canvas/Main/Settings");
        m.Press(open);
        Assert.Empty(DrawnOver(m.Host, box));
    }

    [Fact]
    public void The_cash_comes_back_when_the_controls_page_is_left()
    {
        using var m = new MenuFixture();
        m.Press("Canvas/Main/Settings");
        m.Press("Canvas/Settings/Box/Controls");
        m.Key(ShootingRange.Platform.Input.Key.Escape); // back, as the page's back button
        Assert.True(m.Shown("Canvas/Settings"));
        Assert.True(m.Shown("Canvas/Cash"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 600)]
    public void Two_captions_sit_below_every_panel_of_the_ranges(int width, int height)
    {
        // A win or a loss is captioned with the hit before it; the panel comes up while both still show.
        float scale = ShootingRange.Desktop.Window.CaptionsView.Scale(width, height);
        float top = ShootingRange.Desktop.Window.CaptionsView.FirstLineTop(2, height, scale) - 5 * scale;
        float bottom = top + 2 * ShootingRange.Desktop.Window.CaptionsView.Step * scale;
        Assert.True(bottom <= height, $"captions end at {bottom}, below the window");
        foreach (var (scene, panels) in new[]
        {
            ("ShootingRange3City", new[] { "Reload panel", "Pause panel", "Lose panel", "Win panel", "Closing panel" }),
            ("ShootingRange2", new[] { "Prompt", "Pause panel", "Report" }),
        })
        {
            using var r = new Range(scene);
            var canvas = r.Find("HUD").GetComponent<Canvas>()!;
            var screen = new UiBox(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(width, height));
            float ui = MathF.Min(width / canvas.ReferenceResolution.X, height / canvas.ReferenceResolution.Y);
            foreach (var panel in panels)
            {
                float panelBottom = r.Find("HUD/" + panel).GetComponent<UiRect>()!.Place(screen, ui).Max.Y;
                Assert.True(panelBottom <= top, $"{scene} {panel} ends at {panelBottom}, under captions from {top}");
            }
        }
    }
}
