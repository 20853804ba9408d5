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
    internal sealed class Range : IDisposable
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

    [Fact]
    public void The_pause_panel_lies_over_the_training_prompt_whose_buttons_wait_until_resumed()
    {
        using var r = new Range("ShootingRange2");
        FpsPlayer.Instance!.Transform.Position = r.Find("Start points/Start 1").Transform.Position + new System.Numerics.Vector3(0, 0.95f, 0);
        r.T.Frames(3);
        Assert.True(r.Pressable("HUD/Prompt/Start"));
        r.Press("HUD/Pause button");
        Assert.True(r.Find("HUD/Prompt").ActiveInHierarchy);
        int pause = -1, prompt = -1;
        for (int i = 0; i < r.Host.Ui.Items.Count; i++)
        {
            if (r.Host.Ui.Items[i].Object == r.Find("HUD/Pause panel")) pause = i;
            if (r.Host.Ui.Items[i].Object == r.Find("HUD/Prompt")) prompt = i;
        }
        Assert.True(prompt >= 0 && prompt < pause, $"the prompt is drawn at {prompt}, the pause panel at {pause}");
        Assert.False(r.Pressable("HUD/Prompt/Start"));
        Assert.False(r.Pressable("HUD/Prompt/Not now"));
        r.Press("HUD/Pause panel/Resume");
        Assert.True(r.Pressable("HUD/Prompt/Start"));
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
        // The developer scenes' button shows only in a developer start.
        using var m = new MenuFixture(setup: h => h.Developer = true);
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

    [Fact]
    public void A_countdown_that_ends_in_defeat_leaves_only_the_lose_panel_on_show()
    {
        using var r = new Range("ShootingRange3City");
        Bring(r, "reload");
        var count = r.Find("HUD/Reload panel").GetComponent<countdownreload>()!;
        r.T.Seconds(5.2); // five real seconds: lost, the lose panel two game seconds (and an advert) away
        Assert.True(GameManager.Instance!.lost);
        Assert.False(r.Find("HUD/Lose panel").ActiveInHierarchy);
        // The count is over: its panel has gone at once, so no click in the meantime reloads a lost level.
        Assert.False(r.Find("HUD/Reload panel").ActiveInHierarchy);
        Assert.DoesNotContain(r.Host.Ui.Items, i => IsUnder(i.Object, "Reload panel"));
        count.reloadd();
        Assert.Equal(0, r.T.Prefs!.ReadInt("getbullets"));
        Assert.DoesNotContain("Reloadbtn", r.T.Log);
        r.T.Seconds(2.1);
        Assert.True(r.Find("HUD/Lose panel").ActiveInHierarchy);
        Assert.Equal(0, r.Host.Time.TimeScale);
        Assert.Same(r.Find("HUD/Lose panel"), r.Host.Ui.Modal);
        Assert.False(r.Find("HUD/Reload panel").ActiveInHierarchy);
        Assert.All(r.Host.Ui.Items, i => Assert.False(i.Covered && IsUnder(i.Object, "Lose panel")));
        Assert.True(r.Pressable("HUD/Lose panel/Retry"));
    }

    private static bool IsUnder(SceneObject o, string name)
    {
        for (var x = o; x is not null; x = x.Parent) if (x.Name == name) return true;
        return false;
    }

    [Fact]
    public void A_level_won_on_its_last_round_takes_the_reload_panel_down_and_cannot_be_lost_by_its_count()
    {
        using var r = new Range("ShootingRange3City");
        Bring(r, "reload"); // the last round is in flight when the gun shows empty
        Bring(r, "win");
        Assert.False(r.Find("HUD/Reload panel").ActiveInHierarchy);
        r.T.Seconds(8); // far past the end of the count
        Assert.False(GameManager.Instance!.lost);
        Assert.False(r.Find("HUD/Lose panel").ActiveInHierarchy);
        Assert.Equal(1, r.Host.Time.TimeScale);
        Assert.Same(r.Find("HUD/Win panel"), r.Host.Ui.Modal);
        Assert.True(r.Pressable("HUD/Win panel/Next"));
    }

    [Theory]
    [InlineData("W")] // walk
    [InlineData("fire")] // a key bound to fire, or a script's trigger
    [InlineData("aim")]
    public void Keys_of_play_wait_under_the_win_panel(string what)
    {
        using var r = new Range("ShootingRange3City");
        Bring(r, "win");
        var player = FpsPlayer.Instance!;
        var set = WeaponSet.Instance!;
        var before = player.Transform.Position;
        int shots = ClassInstance.Live(Weapon.Instance)!.ShotsFired;
        for (int f = 0; f < 30; f++)
        {
            r.Host.Input.BeginFrame();
            switch (what)
            {
                case "W": r.Host.Input.SetKey(ShootingRange.Platform.Input.Key.W, true); break;
                case "fire": r.Host.Input.ScriptFire(); break;
                case "aim": r.Host.Input.SetRightButton(true); break;
            }
            r.T.Frames(1);
        }
        Assert.True(System.Numerics.Vector3.Distance(before, player.Transform.Position) < 0.01f, "the player moved under the win panel");
        Assert.Equal(shots, ClassInstance.Live(Weapon.Instance)!.ShotsFired);
        Assert.False(set.Aiming);
    }
}

/// <summary>The store's dialog over the list, and the store's buttons as they look.</summary>
[Collection(nameof(GameCollection))]
public class StoreDialogTests
{
    private const string Cards = "Canvas/Store/List/Cards/";

    // A real click, then a frame for what it opened to be laid out.
    private static void AssertInHandCard(MenuFixture m, int gun)
    {
        m.T.Frames(1);
        for (int n = 1; n <= 33; n++) Assert.Equal(n == gun, m.Shown(Cards + "Gun " + n + "/Chosen"));
    }

    private static void Click(MenuFixture m, string path)
    {
        m.ClickOn(path);
        m.T.Frames(1);
    }

    // The store open on a gun that costs more than the cash, its "not enough" dialog up.
    private static MenuFixture ShortOfCash()
    {
        var m = new MenuFixture(p => p.WriteInt("TotalCash", 100));
        m.Press("Canvas/Main/Store");
        Click(m, Cards + "Gun 2");
        Click(m, "Canvas/Store/Buy");
        Assert.True(m.Shown("Canvas/Store/Not enough"));
        return m;
    }

    [Fact]
    public void The_wheel_does_not_scroll_the_list_under_the_not_enough_dialog()
    {
        using var m = ShortOfCash();
        var list = m.Get<ScrollRect>("Canvas/Store/List");
        var middle = m.Host.Ui.Items.Single(i => i.Object == list.Owner).Box.Center;
        m.Pointer(middle, false, scroll: -5);
        Assert.Equal(0, list.Offset);
        // A press and drag on the list under it does not scroll it either.
        m.Pointer(middle, true);
        m.Pointer(middle - new System.Numerics.Vector2(0, 200), true);
        m.Pointer(middle - new System.Numerics.Vector2(0, 200), false);
        Assert.Equal(0, list.Offset);
        // Once the dialog is answered, the wheel scrolls as ever.
        Click(m, "Canvas/Store/Not enough/Box/Close");
        Assert.False(m.Shown("Canvas/Store/Not enough"));
        m.Pointer(middle, false, scroll: -5);
        Assert.True(list.Offset > 0);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("Enter")]
    [InlineData("pad A")]
    public void Nothing_under_the_not_enough_dialog_takes_a_press(string how)
    {
        using var m = ShortOfCash();
        switch (how)
        {
            case "click":
                Click(m, Cards + "Gun 1");
                Click(m, "Canvas/Store/Back");
                break;
            case "Enter":
                // The pointer last went over the buy button: Enter would press it again beneath.
                m.Host.Ui.Focused = m.Get<Button>("Canvas/Store/Buy");
                m.Key(ShootingRange.Platform.Input.Key.Enter);
                m.Host.Ui.Focused = m.Get<Button>("Canvas/Store/Back");
                m.Key(ShootingRange.Platform.Input.Key.Enter);
                break;
            case "pad A":
                // The pad's focus goes to the dialog's own button, never to one beneath.
                m.Host.Input.BeginFrame();
                m.Host.Input.SetPad(ShootingRange.Platform.Input.PadButton.Down, true);
                m.T.Frames(1);
                m.Host.Input.BeginFrame();
                m.Host.Input.SetPad(ShootingRange.Platform.Input.PadButton.Down, false);
                m.T.Frames(1);
                Assert.Same(m.Get<Button>("Canvas/Store/Not enough/Box/Close"), m.Host.Ui.Focused);
                m.Host.Input.BeginFrame();
                m.Host.Input.SetPad(ShootingRange.Platform.Input.PadButton.A, true);
                m.T.Frames(1);
                break;
        }
        Assert.Equal(2, m.Prefs.ReadInt("GunPressed"));
        Assert.True(m.Shown("Canvas/Store"));
        // Only the dialog's own button (the pad's A on it) closes it.
        Assert.Equal(how != "pad A", m.Shown("Canvas/Store/Not enough"));
    }

    [Theory]
    // cash, gun previewed → the buy button drawn greyed
    [InlineData(100, 2, true)]
    [InlineData(3999, 2, true)]
    [InlineData(4000, 2, false)] // exactly the price buys it
    [InlineData(99999, 33, false)]
    public void Buy_is_drawn_greyed_when_the_cash_falls_short_and_still_says_why_when_pressed(int cash, int gun, bool greyed)
    {
        using var m = new MenuFixture(p => p.WriteInt("TotalCash", cash));
        m.Press("Canvas/Main/Store");
        m.Get<ShootingRange.Game.Store.StoreManager>("Menu").btngunpressed(gun);
        m.T.Frames(1);
        var buy = m.Get<Button>("Canvas/Store/Buy");
        Assert.Equal(greyed, buy.LooksDisabled);
        Assert.True(m.Host.Ui.IsPressable(buy));
        m.Press("Canvas/Store/Buy");
        Assert.Equal(greyed, m.Shown("Canvas/Store/Not enough"));
        Assert.Equal(greyed ? 0 : 1, m.Prefs.ReadInt("GunBought" + gun));
    }

    // Tapping an owned gun or buying one puts it in hand at once (the store writes "SelectedGun" then), so the
    // button says "In hand" for it, as the card does; it used to offer "Use this gun" for the gun already in hand.
    [Fact]
    public void The_use_button_and_the_cards_say_in_hand_for_the_gun_in_hand_only()
    {
        using var m = new MenuFixture(p =>
        {
            p.WriteInt("GunBought4", 1);
            p.WriteInt("TotalCash", 9000);
        });
        string UseText() => m.Get<Label>("Canvas/Store/Use/Text").Text;
        var use = m.Get<Button>("Canvas/Store/Use");

        // Opening the store shows the gun in hand: nothing to use.
        m.Press("Canvas/Main/Store");
        Assert.True(m.Shown("Canvas/Store/Use"));
        Assert.False(m.Shown("Canvas/Store/Buy"));
        Assert.Equal(("In hand", false), (UseText(), m.Host.Ui.IsPressable(use)));
        Click(m, Cards + "Gun 1"); // the gun in hand, tapped
        Assert.Equal(("In hand", false), (UseText(), m.Host.Ui.IsPressable(use)));
        Assert.True(use.LooksDisabled);

        Click(m, Cards + "Gun 4"); // another owned gun: chosen at once, so it is the one in hand
        Assert.Equal(4, m.Prefs.ReadInt("SelectedGun"));
        Assert.Equal(("In hand", false), (UseText(), m.Host.Ui.IsPressable(use)));
        AssertInHandCard(m, 4);

        Click(m, Cards + "Gun 7"); // not owned: the buy button, and the gun in hand keeps its mark
        Assert.False(m.Shown("Canvas/Store/Use"));
        AssertInHandCard(m, 4);
        Click(m, "Canvas/Store/Buy"); // bought: in hand, and the button says so
        Assert.Equal(7, m.Prefs.ReadInt("SelectedGun"));
        Assert.False(m.Shown("Canvas/Store/Buy"));
        Assert.Equal(("In hand", false), (UseText(), m.Host.Ui.IsPressable(use)));
        AssertInHandCard(m, 7);
        // The button that cannot be pressed does not leave the store either.
        Click(m, "Canvas/Store/Use");
        Assert.True(m.Shown("Canvas/Store"));
        Click(m, "Canvas/Store/Back");
        Assert.True(m.Shown("Canvas/Main"));

        // Back in, after leaving on a gun not owned: no buy button is left over for the gun in hand.
        m.Press("Canvas/Main/Store");
        Click(m, Cards + "Gun 2");
        Assert.True(m.Shown("Canvas/Store/Buy"));
        Click(m, "Canvas/Store/Back");
        m.Press("Canvas/Main/Store");
        Assert.False(m.Shown("Canvas/Store/Buy"));
        Assert.Equal("In hand", UseText());
    }
}
