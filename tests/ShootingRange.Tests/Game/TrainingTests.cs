using ShootingRange.Game;
using ShootingRange.Game.Ads;
using ShootingRange.Game.Menus;
using ShootingRange.Game.Play;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Storage;
using ShootingRange.Platform.UI;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>The game's own training range, loaded by the real loader on the real store.</summary>
internal sealed class TrainingRange : IDisposable
{
    public readonly TestHost T;

    public TrainingRange(Action<PrefStore>? before = null, ulong seed = 1)
    {
        T = new TestHost(new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()), seed: seed, prefs: true);
        before?.Invoke(T.Prefs!);
        T.Host.LoadSceneNow("ShootingRange2");
        T.Frames(1);
        T.Seconds(0.5);
    }

    public Host Host => T.Host;
    public PrefStore Prefs => T.Prefs!;
    public GameManager Manager => GameManager.Instance!;
    public UIManagerGameScene Ui => UIManagerGameScene.instance!;
    /// <summary>
    /// Throws with the path in the message, so a renamed scene object is easy to spot in a failing
    /// test.
    /// </summary>
    public SceneObject Find(string path) => Host.Find(path) ?? throw new InvalidOperationException("no " + path);
    public Transform Targets => Find("Targetsss").Transform;
    /// <summary>
    /// An object under an inactive parent counts as not shown, and a missing one throws instead of
    /// giving false.
    /// </summary>
    public bool Shown(string path) => Find(path).ActiveInHierarchy;

    /// <summary>
    /// Goes to the button component and not through the pointer, so the button's place on the
    /// screen plays no part.
    /// </summary>
    public void Click(string path) => Find(path).GetComponent<Button>()!.Click();

    /// <summary>Puts the player on the first start point, as walking there would.</summary>
    public void StepOnStart()
    {
        FpsPlayer.Instance!.Transform.Position = Find("Start points/Start 1").Transform.Position + new System.Numerics.Vector3(0, 0.95f, 0);
        T.Frames(3);
    }

    public void StepOff()
    {
        FpsPlayer.Instance!.Transform.Position = new System.Numerics.Vector3(0, 0.95f, 35.6f);
        T.Frames(3);
    }

    /// <summary>Accepts the start prompt and runs the sends, every target shot (gone) as soon as it starts walking.</summary>
    public void RunAllHit(double seconds = 67)
    {
        StepOnStart();
        Click("HUD/Prompt/Start");
        // The default 67 seconds outlast the last send, which comes at about 60 (ten gaps of six
        // seconds), and the 66-second end of training. The cast rounds down to whole frames.
        for (int i = 0; i < (int)(seconds / TestHost.Dt); i++)
        {
            T.Frames(1);
            // A destroyed child stays under its parent until the end of a frame, so the indexes do
            // not shift during this loop. Removing targets this way adds no hits, so the stored
            // count keeps its seeded value.
            for (int k = 0; k < Targets.ChildCount; k++) Host.Destroy(Targets.GetChild(k).Owner);
        }
    }

    public int Count(string line) => T.Lines.Count(line);

    public void Dispose() => T.Dispose();
}

[Collection(nameof(GameCollection))]
public class TrainingTests
{
    [Fact]
    public void A_start_point_asks_and_accepting_sends_eleven_targets_six_seconds_apart()
    {
        using var r = new TrainingRange();
        Assert.True(r.Manager.train);
        Assert.False(r.Shown("HUD/Prompt"));
        // The one cactus, somewhere from 50 to 57 deep on the right of the range.
        var cactus = r.Host.Roots.Where(o => o.Name == "Cactus").ToList();
        Assert.Single(cactus);
        Assert.InRange(cactus[0].Transform.Position.Z, 50, 57);

        r.StepOnStart();
        Assert.True(r.Shown("HUD/Prompt"));
        // The prompt holds the player still by making the body kinematic, and answering it must
        // release the body again.
        var body = FpsPlayer.Instance!.GetComponent<RigidBody>()!;
        Assert.True(body.IsKinematic);
        r.Click("HUD/Prompt/Start");
        Assert.False(body.IsKinematic);
        // Start 0 is hidden too, although the player stood on Start 1: accepting hides the other
        // start points as well.
        Assert.False(r.Shown("HUD/Prompt") || r.Shown("HUD/Hint") || r.Shown("Start points/Start 0"));

        // Every target walks under "Targetsss"; each is a new object, one per send.
        var seen = new HashSet<SceneObject>();
        var sendTimes = new List<double>();
        double start = r.Host.Time.GameTime;
        // Eighty seconds cover the last send at about 60 and leave that target time to walk off.
        while (r.Host.Time.GameTime - start < 80)
        {
            r.T.Frames(1);
            // Add returns true only the first time an object is met, so a target that is still
            // walking is not counted twice and its first frame gives the send time.
            for (int k = 0; k < r.Targets.ChildCount; k++)
                if (seen.Add(r.Targets.GetChild(k).Owner)) sendTimes.Add(r.Host.Time.GameTime - start);
            // Stops a tenth of a second short of 66, so that frame rounding cannot fail the check.
            if (r.Host.Time.GameTime - start < 65.9) Assert.False(r.Manager.TrainingEnded);
        }
        Assert.Equal(GameManager.TrainingTargets, seen.Count);
        // The first target leaves straight after accepting, so the six-second waits lie between
        // sends and not before the first.
        Assert.InRange(sendTimes[0], 0, 0.05);
        // Six game seconds apart, give or take the frame each wait ends in.
        for (int i = 1; i < sendTimes.Count; i++) Assert.InRange(sendTimes[i] - sendTimes[i - 1], 5.99, 6.05);
        // Unhit, they walk off at the far side and the run is reported.
        Assert.Equal(0, r.Targets.ChildCount);
        Assert.Equal(11, r.Count("Asdasd"));
        Assert.True(r.Shown("HUD/Report"));
        Assert.Equal(1, r.Count("ended"));
    }

    [Fact]
    public void The_report_waits_for_the_last_target_even_after_66_seconds()
    {
        using var r = new TrainingRange();
        r.StepOnStart();
        r.Click("HUD/Prompt/Start");
        // At 60.5 seconds the eleventh target, sent at about 60, is still on its way.
        r.T.Seconds(60.5);
        // The last target stands still; the report waits for it.
        for (int k = 0; k < r.Targets.ChildCount; k++) r.Targets.GetChild(k).Owner.GetComponent<ShootingRange.Game.Targets.targetAI>()!.moving = false;
        r.T.Seconds(20);
        // TrainingEnded follows the clock alone, while the report also needs the target parent to
        // be empty, so the two are checked apart.
        Assert.True(r.Manager.TrainingEnded);
        Assert.False(r.Shown("HUD/Report"));
        Assert.Equal(0, r.Count("ended"));
        for (int k = 0; k < r.Targets.ChildCount; k++) r.Host.Destroy(r.Targets.GetChild(k).Owner);
        // Gives the destroyed targets time to leave their parent and the manager time to see it
        // empty.
        r.T.Frames(2);
        Assert.True(r.Shown("HUD/Report"));
        Assert.Equal(1, r.Count("ended"));
    }

    [Theory]
    [InlineData(8, 0, true, 1)]   // no hit in this run: 8 earlier hits anywhere pass
    [InlineData(7, 0, false, 0)]
    [InlineData(20, 3, true, 3)]  // the desert already open stays as it is, and the pass pays again
    public void The_pass_mark_reads_the_lifetime_hits(int hits, int desert, bool passed, int desertAfter)
    {
        // Cash starts at 100 and a pass pays 1500, so one payment gives 1600 and a second would
        // give 3100.
        using var r = new TrainingRange(p => { p.WriteInt("shotshitted", hits); p.WriteInt("DesertLevel", desert); p.WriteInt("TotalCash", 100); });
        r.RunAllHit();
        r.T.Seconds(3); // once per run: nothing more is paid
        Assert.True(r.Shown("HUD/Report"));
        Assert.Equal(passed, r.Shown("HUD/Report/Passed"));
        Assert.Equal(!passed, r.Shown("HUD/Report/Failed"));
        Assert.Equal(passed ? 1600 : 100, r.Prefs.ReadInt("TotalCash"));
        Assert.Equal(desertAfter, r.Prefs.ReadInt("DesertLevel"));
        // Any backend other than the recording one yields -1, which matches neither expected
        // count, so the check cannot pass by accident.
        Assert.Equal(passed ? 1 : 0, r.Host.Audio.Backend is ShootingRange.Platform.Audio.RecordingAudioBackend a ? a.Count("victory") : -1);
        var requests = AdsManager.Instance!.Requests;
        // The two outcomes ask for adverts under different names: a pass makes only the first
        // request, a failure only the second.
        Assert.Equal(passed ? 1 : 0, requests.Count(q => q == "ShowInterstitialAd"));
        Assert.Equal(passed ? 0 : 1, requests.Count(q => q == "ShowInter"));
        Assert.Equal(hits.ToString(System.Globalization.CultureInfo.InvariantCulture), r.Find("HUD/Report/Hits value").GetComponent<Label>()!.Text);
        Assert.Equal(1, r.Count("ended"));
    }

    [Fact]
    public void A_pass_whose_advert_faults_is_paid_once_not_every_frame()
    {
        using var r = new TrainingRange(p => p.WriteInt("shotshitted", 9));
        // Without an instance the advert step throws in the middle of the update that handles the
        // pass.
        AdsManager.Instance = null;
        r.RunAllHit();
        r.T.Seconds(2);
        // No cash was seeded, so exactly 1500 means one payment, even after two more seconds of
        // updates.
        Assert.Equal(1500, r.Prefs.ReadInt("TotalCash"));
        // The fault is logged once as well, so the run counts as finished although the update that
        // finished it threw.
        Assert.Single(r.T.Log, l => l.StartsWith("fault: GameManager.OnUpdate", StringComparison.Ordinal));
    }

    [Fact]
    public void Training_never_shows_the_reload_panel_or_the_accuracy_even_with_an_empty_gun()
    {
        using var r = new TrainingRange(p => p.WriteInt("shootsFired", 4));
        var gun = WeaponSet.Instance!.Current!;
        gun.Magazine = 0;
        gun.Reserve = 0;
        r.Manager.check();
        r.T.Seconds(2);
        Assert.Equal(0, r.Count("hjfghfghfhgfghfgfgfgfgf77777777777777777777777777777777"));
        Assert.Equal("", r.Find("HUD/Accuracy").GetComponent<Label>()!.Text);
        // Rules out faults too, since a check that threw early would also leave the panel closed.
        Assert.DoesNotContain(r.T.Log, l => l.Contains("PERCENTAG", StringComparison.Ordinal) || l.StartsWith("fault", StringComparison.Ordinal));
    }

    [Fact]
    public void Hidden_start_points_do_not_ask_and_come_back_five_seconds_after_not_now()
    {
        using var r = new TrainingRange();
        r.StepOnStart();
        r.Click("HUD/Prompt/Not now");
        Assert.False(r.Shown("HUD/Prompt"));
        Assert.False(FpsPlayer.Instance!.GetComponent<RigidBody>()!.IsKinematic);
        r.StepOff();
        r.T.Seconds(2);
        r.StepOnStart(); // hidden: no prompt
        Assert.False(r.Shown("HUD/Prompt"));
        r.StepOff();
        // With the two seconds above and the frames of each step, this adds up to just over five
        // seconds since "Not now".
        r.T.Seconds(3);
        Assert.True(r.Shown("Start points/Start 0") && r.Shown("Start points/Start 2"));
        r.StepOnStart();
        Assert.True(r.Shown("HUD/Prompt"));
        Assert.Equal(0, r.Targets.ChildCount); // declining sent nothing
    }

    // Paused, the physics stands still, so a walker that walked on would pass its path end unseen and the run
    // would never end. With seed 2 a walker used to meet the cactus in its lane and be thrown off its path.
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void A_run_paused_and_resumed_ends_with_its_report(int seed, bool pause)
    {
        using var r = new TrainingRange(seed: (ulong)seed);
        r.StepOnStart();
        r.Click("HUD/Prompt/Start");
        r.T.Seconds(20);
        if (pause)
        {
            r.Click("HUD/Pause button");
            var before = new List<System.Numerics.Vector3>();
            for (int k = 0; k < r.Targets.ChildCount; k++) before.Add(r.Targets.GetChild(k).Position);
            Assert.NotEmpty(before);
            r.T.Seconds(15);
            for (int k = 0; k < r.Targets.ChildCount; k++) Assert.Equal(before[k], r.Targets.GetChild(k).Position);
            r.Click("HUD/Pause panel/Resume");
        }
        r.T.Seconds(60);
        Assert.Equal(0, r.Targets.ChildCount);
        Assert.Equal(GameManager.TrainingTargets, r.Count("Asdasd"));
        Assert.True(r.Shown("HUD/Report"));
        Assert.Equal(1, r.Count("ended"));
    }

    [Fact]
    public void The_report_and_the_HUD_count_the_runs_shots_whatever_the_gun()
    {
        // The store's choice is a gun other than the one the range starts with; a second gun is owned too.
        using var r = new TrainingRange(p => { p.WriteInt("GunBought1", 1); p.WriteInt("GunBought3", 1); p.WriteInt("SelectedGun", 3); });
        r.T.Seconds(1);
        var set = WeaponSet.Instance!;
        Assert.Equal(3, set.Current!.GunNumber);
        Fire(r, 2); // before the run: not the run's
        r.StepOnStart();
        r.Click("HUD/Prompt/Start");
        Fire(r, 4);
        r.Host.Input.BeginFrame();
        r.Host.Input.ScriptKey(ShootingRange.Platform.Input.Key.Digit1);
        r.T.Frames(1);
        r.Host.Input.BeginFrame();
        r.T.Seconds(1);
        Assert.Equal(1, set.Current!.GunNumber);
        Fire(r, 3);
        Assert.Equal("7", r.Find("HUD/Shots").GetComponent<Label>()!.Text);
        r.T.Seconds(75);
        Assert.True(r.Shown("HUD/Report"));
        Assert.Equal("7", r.Find("HUD/Report/Shots value").GetComponent<Label>()!.Text);
    }

    // Trigger pulls a few frames apart, each given time to fire; into the air, so no target is hit.
    private static void Fire(TrainingRange r, int shots)
    {
        var look = FpsPlayer.Instance!.Owner.GetComponentInChildren<CameraLook>()!;
        look.Turn(0, -60);
        for (int i = 0; i < shots; i++)
        {
            r.Host.Input.BeginFrame();
            r.Host.Input.ScriptFire();
            r.T.Frames(1);
            r.Host.Input.BeginFrame();
            r.T.Seconds(0.5);
        }
        look.Turn(0, 60);
    }

    [Fact]
    public void Pause_stops_the_run_and_its_menu_button_leaves_unpaused()
    {
        using var r = new TrainingRange();
        r.StepOnStart();
        r.Click("HUD/Prompt/Start");
        r.T.Seconds(1);
        r.Click("HUD/Pause button");
        Assert.Equal(0, r.Host.Time.TimeScale);
        Assert.True(r.Shown("HUD/Pause panel"));
        // Had game time run on, 30 seconds at one send every six would have brought five more
        // targets.
        r.T.Seconds(30);
        Assert.Equal(1, r.Targets.ChildCount); // paused: no more sends
        r.Click("HUD/Pause panel/Menu");
        // A scene load keeps the time scale, so the button itself must set it back to 1 or the
        // menu would open frozen.
        Assert.Equal(1, r.Host.Time.TimeScale);
        r.T.Frames(5);
        Assert.Equal("main menu", r.Host.Scenes.CurrentName);
    }
}
