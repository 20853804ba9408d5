using System.Numerics;
using ShootingRange.Game;
using ShootingRange.Game.Menus;
using ShootingRange.Game.Play;
using ShootingRange.Game.Targets;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.UI;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>The three location scenes as shipped: their layouts add up, their parts score, their buttons lead on.</summary>
[Collection(nameof(GameCollection))]
public class LocationTests
{
    public static readonly TheoryData<string, string, string, string[]> Locations = new()
    {
        { "ShootingRange3City", "nextlevel", "retry", ["head", "body"] },
        { "ShootingRange3Desert", "nextlevelDesert", "retrydesert", ["headdesert", "bodydesert"] },
        { "ShootingRange3Town", "nextleveltown", "retrytown", ["head", "body"] },
    };

    private static ContentLoader Content() => new(ContentLoader.DefaultRoot, GameComponents.CreateRegistry());

    internal static TestHost Open(string scene, int level)
    {
        var t = new TestHost(Content(), prefs: true);
        t.Prefs!.WriteInt("SelectedGun", 1);
        t.Prefs.WriteInt("GunBought1", 1);
        t.Prefs.WriteInt("SelectedLevel", level);
        t.Host.LoadSceneNow(scene);
        return t;
    }

    internal static List<T> All<T>(SceneObject root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>How many clears a wave can report, as the game's account of target kinds counts them.</summary>
    private static int Clears(SceneObject wave) => TargetKinds.ClearsIn(wave);

    [Theory]
    [MemberData(nameof(Locations))]
    public void Every_layout_adds_up_to_its_goal_its_parts_score_and_its_buttons_lead_to_this_location(string scene, string next, string retry, string[] tags)
    {
        using var t = Open(scene, 1);
        var levels = t.Host.Find("Levels")!.GetComponent<Levels>()!;
        Assert.Equal(20, levels.levelss.Count);
        foreach (var layout in levels.levelss)
        {
            var goal = layout.GetComponent<levelhandlers>()!;
            Assert.Equal(goal.limit, goal.hurdles.Count);
            // The tracker shows entry k on clear k: while entry k is up, the waves shown so far must hold more than k clears.
            var shown = new List<SceneObject>();
            int available = 0;
            for (int k = 0; k < goal.limit; k++)
            {
                var wave = goal.hurdles[k];
                Assert.True(wave.Transform.IsChildOf(layout.Transform), $"{layout.Name}: entry {k} is outside the layout");
                if (!shown.Contains(wave))
                {
                    shown.Add(wave);
                    available += Clears(wave);
                }
                Assert.True(available > k, $"{layout.Name}: {available} clears shown by entry {k}");
            }
            Assert.True(available == goal.limit, $"{layout.Name}: its waves report {available} clears, its goal is {goal.limit}");
            Assert.Equal(layout.Transform.ChildCount, shown.Count);

            foreach (var c in All<countdown>(layout))
            {
                Assert.True(c.obj.Count >= 5, $"{c.Owner.Path}: {c.obj.Count} follow-up bursts");
                Assert.NotNull(c.GetComponent<targetAI>());
                Assert.NotNull(c.GetComponent<RigidBody>());
                var parts = All<Collider>(c.Owner).Select(p => p.Owner.Tag).ToHashSet();
                Assert.Superset(tags.ToHashSet(), parts);
            }
            // A prop that broke on its own timer would never count, or would count without the player.
            foreach (var p in All<ShatteringProp>(layout))
                Assert.False(p.AutoDestroy && p is not platedess, $"{p.Owner.Path} breaks by itself");
            // A shot bare bottle removes the registered bottle group a second later, and a group registers the
            // moment its wave shows (which may be on that very shot): so no bare bottle may stand in the group's
            // wave or in a wave before it, or the group can go before the player reaches it.
            if (All<bottlelogic>(layout).FirstOrDefault() is { } group)
            {
                int groupWave = goal.hurdles.FindIndex(w => group.Transform.IsChildOf(w.Transform));
                foreach (var d in All<destruction>(layout))
                    if (!d.notbottle && d.Owner.GetComponentInParent<bottlelogic>() is null)
                        Assert.True(goal.hurdles.FindIndex(w => d.Transform.IsChildOf(w.Transform)) > groupWave,
                            $"{d.Owner.Path} can remove {group.Owner.Path} before it is shot");
            }
        }

        var operations = new HashSet<string>();
        foreach (var b in All<Button>(t.Host.Find("HUD")!))
            foreach (var click in b.OnClick)
                if (click.Target is Levels) operations.Add(click.Operation);
        Assert.Equal(new[] { "mainmenu", next, retry }.Order(), operations.Order());
    }

    [Theory]
    [MemberData(nameof(Locations))]
    public void After_level_20_the_location_shows_its_closing_panel_and_its_button_goes_to_the_menu(string scene, string next, string retry, string[] tags)
    {
        _ = (retry, tags);
        using var t = Open(scene, 21);
        t.Prefs!.WriteInt("CityLevel", 20);
        t.Seconds(1, 1 / 30.0);
        var levels = t.Host.Find("Levels")!.GetComponent<Levels>()!;
        Assert.All(levels.levelss, l => Assert.False(l.ActiveSelf));
        Assert.True(t.Host.Find("HUD/Closing panel")!.ActiveInHierarchy);
        Assert.False(t.Host.Find("HUD/Win panel")!.ActiveInHierarchy);
        Assert.Null(ClassInstance.Live(levelhandlers.instance));
        // The next-level button of an earlier win leads to the menu too, and writes nothing.
        t.Host.RunGuarded(new OperationBinding(levels, next));
        Assert.Equal((21, 20), (t.Prefs.ReadInt("SelectedLevel"), t.Prefs.ReadInt("CityLevel")));
        t.Host.Find("HUD/Closing panel/Menu")!.GetComponent<Button>()!.Click();
        t.Seconds(1, 1 / 30.0);
        Assert.Equal("main menu", t.Host.Scenes.CurrentName);
        Assert.DoesNotContain(t.Log, l => l.StartsWith("fault:"));
    }

    [Theory]
    [InlineData("Win panel", "Win panel/Next")]
    [InlineData("Lose panel", "Lose panel/Retry")]
    [InlineData("Pause panel", "Pause panel/Resume")]
    [InlineData("Reload panel", null)]
    [InlineData("Closing panel", "Closing panel/Menu")]
    public void A_panel_that_is_up_keeps_presses_off_the_HUD_under_it_and_gives_the_mouse_back(string panel, string? own)
    {
        using var t = Open("ShootingRange3City", 1);
        t.Frames(2);
        var ui = t.Host.Ui;
        var pause = t.Host.Find("HUD/Pause button")!.GetComponent<Button>()!;
        Assert.True(ui.IsPressable(pause));
        t.Host.Input.CursorLocked = true;
        t.Host.Find("HUD/" + panel)!.SetActive(true);
        t.Frames(2);
        Assert.False(t.Host.Input.CursorLocked);
        Assert.Equal("it is covered by \"Shade\"", ui.WhyNotPressable(pause));
        if (own is not null) Assert.True(ui.IsPressable(t.Host.Find("HUD/" + own)!.GetComponent<Button>()!));
    }

    /// <summary>The first walker of level 8, its wave shown as if the ones before were cleared.</summary>
    private static Walker FirstWalker(TestHost t)
    {
        t.Seconds(1);
        var walker = All<Walker>(t.Host.Find("Levels/Level 8")!)[0];
        walker.Owner.Parent!.SetActive(true);
        t.Frames(2);
        return walker;
    }

    [Theory]
    [MemberData(nameof(Locations))]
    public void A_walker_that_gets_away_says_the_level_cannot_be_won_and_its_button_plays_it_again(string scene, string next, string retry, string[] tags)
    {
        _ = (next, tags);
        using var t = Open(scene, 8);
        var walker = FirstWalker(t);
        Assert.False(t.Host.Find("HUD/Got away")!.ActiveSelf);
        t.Host.Input.CursorLocked = true; // the player is looking round with the mouse taken
        walker.Transform.Position = t.Host.Find("Path ends/End left")!.Transform.Position;
        t.Frames(3);
        Assert.True(walker.IsDestroyed);
        Assert.True(t.Host.Find("HUD/Got away")!.ActiveInHierarchy);
        Assert.False(t.Host.Input.CursorLocked); // the mouse is free for its button
        Assert.Contains("a target got away: this level can no longer be cleared", t.Log);
        var again = t.Host.Find("HUD/Got away/Play again")!.GetComponent<Button>()!;
        Assert.True(t.Host.Ui.IsPressable(again));
        Assert.Contains(again.OnClick, c => c.Operation == retry);
        again.Click();
        t.Seconds(1);
        Assert.True(t.Host.Find("Levels/Level 8")!.ActiveSelf);
        Assert.False(t.Host.Find("HUD/Got away")!.ActiveSelf);
        Assert.DoesNotContain(t.Log, l => l.StartsWith("fault:"));
    }

    // A hit walker's clear is counted at the hit; one that walks on to a path end afterwards owes the level nothing.
    [Theory]
    [MemberData(nameof(Locations))]
    public void A_walker_hit_before_it_reaches_a_path_end_raises_no_banner(string scene, string next, string retry, string[] tags)
    {
        _ = (next, retry);
        using var t = Open(scene, 8);
        var walker = FirstWalker(t);
        var head = All<Collider>(walker.Owner).First(c => c.Owner.CompareTag(tags[0]));
        var center = head is SphereCollider sphere ? sphere.Center : Vector3.Zero;
        t.Host.Spawn(Content().LoadTemplate("templates/shot.json"), head.Owner.Transform.TransformPoint(center), Quaternion.Identity);
        t.Frames(2);
        Assert.True(walker.GetComponent<countdown>()!.Ran);
        walker.Transform.Position = t.Host.Find("Path ends/End left")!.Transform.Position;
        t.Frames(3);
        Assert.True(walker.IsDestroyed);
        Assert.False(t.Host.Find("HUD/Got away")!.ActiveSelf);
        Assert.DoesNotContain("a target got away: this level can no longer be cleared", t.Log);
    }

    [Theory]
    [MemberData(nameof(Locations))]
    public void An_empty_gun_counts_down_to_the_lose_panel_whose_play_again_replays_the_level_unpaused(string scene, string next, string retry, string[] tags)
    {
        _ = (next, tags);
        using var t = Open(scene, 4);
        t.Seconds(1);
        var gun = WeaponSet.Instance!.Weapons[GameManager.Instance!.activegun];
        (gun.Magazine, gun.Reserve) = (0, 0);
        t.Frames(2);
        Assert.True(t.Host.Find("HUD/Reload panel")!.ActiveInHierarchy);
        t.Seconds(8);
        Assert.True(t.Host.Find("HUD/Lose panel")!.ActiveInHierarchy);
        Assert.Equal(0, t.Host.Time.TimeScale);
        var again = t.Host.Find("HUD/Lose panel/Retry")!.GetComponent<Button>()!;
        Assert.True(t.Host.Ui.IsPressable(again));
        Assert.Contains(again.OnClick, c => c.Operation == retry);
        again.Click();
        t.Seconds(1);
        Assert.Equal(1, t.Host.Time.TimeScale);
        Assert.True(t.Host.Find("Levels/Level 4")!.ActiveSelf);
        Assert.False(t.Host.Find("HUD/Lose panel")!.ActiveInHierarchy);
        Assert.Equal(4, t.Prefs!.ReadInt("SelectedLevel"));
        Assert.DoesNotContain(t.Log, l => l.StartsWith("fault:"));
    }

    [Fact]
    public void The_three_locations_together_use_every_target_prop_counter_and_thrower_component()
    {
        var used = new HashSet<string>();
        foreach (var scene in new[] { "ShootingRange3City", "ShootingRange3Desert", "ShootingRange3Town" })
        {
            using var t = Open(scene, 1);
            foreach (var root in t.Host.Roots)
                foreach (var c in All<Component>(root)) used.Add(c.GetType().Name);
        }
        // The spawned effects of figures (a rising puff) count as used by the desert's figures.
        used.Add("goupandgone");
        var all = typeof(targetAI).Assembly.GetTypes()
            .Where(x => x.Namespace == typeof(targetAI).Namespace && x.IsSubclassOf(typeof(Component)) && !x.IsAbstract)
            .Select(x => x.Name)
            // explode is bound only to an on-screen button (the props range's "extra grenade"); the training
            // range's cactus sender and the burst effect are not layout pieces; the shared mover and watcher are
            // used through their named kinds.
            .Where(n => n is not "explode" and not "Poof" and not "DesertGameOperator" and not "Mover" and not "Watcher");
        Assert.Equal("", string.Join(", ", all.Where(n => !used.Contains(n)).Order()));
    }

    public static TheoryData<string, int, bool> Aimed()
    {
        // The first five city levels with the first gun alone; later levels of each place with the spare rounds topped up, as a store gun or a refill would.
        var data = new TheoryData<string, int, bool>();
        for (int n = 1; n <= 5; n++) data.Add("ShootingRange3City", n, false);
        foreach (var scene in new[] { "ShootingRange3City", "ShootingRange3Desert", "ShootingRange3Town" })
            foreach (int n in new[] { 12, 16, 20 }) data.Add(scene, n, true);
        return data;
    }

    /// <summary>
    /// A careful player: looks at the nearest thing still standing (a figure's body, a prop, a can, the grenade),
    /// fires once, waits for the shot to land, and reloads when the magazine is empty. No layout holds
    /// something such a player cannot clear, and walkers do not get away while other things hold the eye.
    /// </summary>
    [Theory]
    [MemberData(nameof(Aimed))]
    public void A_careful_player_wins_the_level(string scene, int level, bool refills)
    {
        using var t = Open(scene, level);
        t.Seconds(1, 1 / 60.0);
        var layout = t.Host.Find($"Levels/Level {level}")!;
        var goal = layout.GetComponent<levelhandlers>()!;
        var look = t.Host.Find("Player/Eye")!.GetComponent<CameraLook>()!;
        var set = WeaponSet.Instance!;
        var gun = set.Weapons[GameManager.Instance!.activegun];
        for (int step = 0; step < 400 && !goal.won && gun.Magazine + gun.Reserve > 0; step++)
        {
            if (refills) gun.Reserve = 90;
            if (gun.Magazine == 0 && !gun.IsReloading) gun.Reload();
            var at = NearestStanding(t, layout, look.Transform.Position);
            if (gun.IsReloading || at is null) { t.Seconds(0.5, 1 / 60.0); continue; }
            var d = at.Value - look.Transform.Position;
            look.LookAt(MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI, MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI);
            t.Frames(2, 1 / 60.0);
            set.FireOnce();
            t.Seconds(0.6, 1 / 60.0);
        }
        Assert.True(goal.won, $"{scene} level {level}: {goal.counter} of {goal.limit} cleared, {gun.Magazine + gun.Reserve} rounds left");
        t.Seconds(2.5, 1 / 60.0);
        Assert.True(t.Host.Find("HUD/Win panel")!.ActiveInHierarchy);
        // With more than 10 rounds of the first gun left the win pays the top cash band.
        if (!refills) Assert.True(goal.totalcash > 10 && t.Prefs!.ReadInt("TotalCash") == 1500, $"level {level}: {goal.totalcash} rounds left");
    }

    /// <summary>Where a careful player aims next: the nearest figure not yet hit (its body), prop not yet broken, can, or grenade.</summary>
    private static Vector3? NearestStanding(TestHost t, SceneObject layout, Vector3 eye)
    {
        Vector3? best = null;
        float bestD = float.MaxValue;
        void Consider(Vector3 p)
        {
            float d = Vector3.DistanceSquared(p, eye);
            if (d < bestD) (bestD, best) = (d, p);
        }
        foreach (var root in new[] { layout, t.Host.FindWithTag("Targetsss")! })
        {
            foreach (var c in All<countdown>(root))
                if (c.Owner.ActiveInHierarchy && c.GetComponent<targetAI>() is { Enabled: true } && c.Owner.FindChild("Body") is { } body)
                    Consider(body.Transform.TransformPoint(body.GetComponent<BoxCollider>()!.Center));
            foreach (var p in All<ShatteringProp>(root))
                if (p.Owner.ActiveInHierarchy && !p.shooted && p.GetComponent<BoxCollider>() is { Enabled: true } box)
                    Consider(p.Transform.TransformPoint(box.Center));
            foreach (var w in All<Component>(root))
                if (w is uodowndiliama or desertupdowndiliama && w.Owner.ActiveInHierarchy) Consider(w.Transform.Position);
            foreach (var p in All<ProjectionScript>(root))
                if (p.Owner.ActiveInHierarchy) Consider(p.Projectile!.Transform.Position);
        }
        return best;
    }

    /// <summary>
    /// Does what a player's shots do to everything shown: a figure is hit, a prop gets a bullet mark, a can is
    /// knocked off, a grenade is marked. Walkers leave their layout for the "Targetsss" object, so both are searched.
    /// </summary>
    private static void ShootEverythingShown(TestHost t, SceneObject layout)
    {
        foreach (var root in new[] { layout, t.Host.FindWithTag("Targetsss")! })
        {
            foreach (var c in All<countdown>(root))
                if (c.Owner.ActiveInHierarchy && !c.IsDestroyed && c.GetComponent<targetAI>() is { Enabled: true } ai)
                {
                    ai.Enabled = false;
                    c.asd();
                }
            foreach (var p in All<ShatteringProp>(root))
                if (p.Owner.ActiveInHierarchy && !p.shooted && p.GetComponent<Collider>()!.Enabled)
                    t.Host.CreateObject("Mark", p.Transform);
            foreach (var w in All<uodowndiliama>(root).Cast<Component>().Concat(All<desertupdowndiliama>(root)))
                if (w.Owner.ActiveInHierarchy) w.Transform.LocalPosition = new Vector3(0, -5, 0);
            foreach (var p in All<ProjectionScript>(root))
                if (p.Owner.ActiveInHierarchy && p.Projectile!.Transform.ChildCount < 3) t.Host.CreateObject("Mark", p.Projectile.Transform);
        }
    }

    public static TheoryData<string, int> Levels20()
    {
        var data = new TheoryData<string, int>();
        foreach (var scene in new[] { "ShootingRange3City", "ShootingRange3Desert", "ShootingRange3Town" })
            for (int n = 1; n <= 20; n++) data.Add(scene, n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels20))]
    public void Shooting_everything_a_level_shows_wins_it_once_and_pays_once(string scene, int level)
    {
        using var t = Open(scene, level);
        var layout = t.Host.Find($"Levels/Level {level}")!;
        var goal = layout.GetComponent<levelhandlers>()!;
        for (int s = 0; s < 60 && !goal.won; s++)
        {
            ShootEverythingShown(t, layout);
            t.Frames(15, 1 / 30.0);
        }
        Assert.True(goal.won, $"level {level}: {goal.counter} of {goal.limit} cleared");
        t.Seconds(2.5, 1 / 30.0);
        Assert.True(t.Host.Find("HUD/Win panel")!.ActiveInHierarchy);
        Assert.Equal(goal.limit, goal.counter);
        // Nothing more to clear: one win, one payment.
        Assert.Single(t.Log, l => l == "levelComplete");
        Assert.InRange(t.Prefs!.ReadInt("TotalCash"), 750, 1500);
        Assert.DoesNotContain(t.Log, l => l.StartsWith("fault:"));
    }
}

/// <summary>The location scenes are written by the level generator: the files checked in are what it writes now.</summary>
public class LevelGeneratorTests
{
    [Fact]
    public void The_checked_in_scenes_and_ladder_are_what_the_generator_writes_and_it_writes_the_same_twice()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "ShootingRange.slnx"))) root = root.Parent!;
        var first = ShootingRange.LevelGen.SceneWriter.Outputs().ToList();
        Assert.Equal(first, ShootingRange.LevelGen.SceneWriter.Outputs().ToList());
        foreach (var (file, text) in first)
            Assert.True(File.ReadAllText(Path.Combine(root.FullName, file)) == text, $"{file} differs from what the generator writes: run dotnet run --project tools/LevelGen");
    }
}
