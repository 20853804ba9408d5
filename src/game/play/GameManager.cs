using System.Globalization;
using ShootingRange.Game.Ads;
using ShootingRange.Game.Menus;
using ShootingRange.Game.Store;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Play;

/// <summary>
/// The coordinator of a play scene: equips the chosen gun, keeps the HUD (score, goal, cleared, accuracy)
/// up to date, brings up the reload panel when the gun is empty, and offers pause, resume, lose and the
/// pause advert. In the training range it also runs the training: the start points, the eleven targets
/// and the pass-or-fail report.
/// </summary>
public sealed class GameManager : Component
{
    public string acc = "";
    public string shots = "";
    public string tota = "";
    public float a, b, c, d;
    public SceneObject? reloadpanal;
    public bool lost;
    public SceneObject? losepanal;
    public SceneObject? pausepanal;
    public bool train;
    public SceneObject? fpsPlayer;
    public SceneObject? reportpanal;
    public SceneObject? placetoins;
    public float shotsfireddd;
    public float shotshittedhh;
    public List<SceneObject> pointsbelow = new();
    public List<SceneObject> pointsabove = new();
    public List<Template> belowtargets = new();
    public List<Template> uptarget = new();
    public Label? score;
    public Label? shotsfired;
    public Label? shotshitted;
    public Label? des;
    public Label? killdeathratio;
    public int scoree, killdeath, sshotsfired, sshotshitted;
    public int activegun;
    private bool trainningmodeended;
    public static GameManager? Instance;
    public int GunNo;
    private SceneObject? game;

    /// <summary>Hits (in all play) that pass the training; passing pays <see cref="TrainingPay"/>.</summary>
    public const int PassMark = 8;
    public const int TrainingPay = 1500;

    /// <summary>Targets one training run sends, and the game seconds between them.</summary>
    public const int TrainingTargets = 11;
    public const float TrainingGap = 6;

    /// <summary>All targets of the run have been sent (the report follows once none is left).</summary>
    public bool TrainingEnded => trainningmodeended;

    /// <summary>Targets the current training run has sent, and the hits counted before it began (its own hits are the rest).</summary>
    public int TrainingSent { get; private set; }
    public int TrainingHitsBefore { get; private set; }

    /// <summary>Shots the current training run has fired, with every gun (0 before a run begins).</summary>
    public int TrainingShots => _runStarted ? Host.Prefs.ReadInt("shootsFired") - _shotsBefore : 0;

    private bool _runStarted;
    private int _shotsBefore;

    /// <summary>What the accuracy label shows when targets were cleared without a counted shot.</summary>
    public const string NoShotAccuracy = "—";

    private const string PercentLine = "           PERCENTAG" + "EEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEE";
    private const string ReloadLine = "hjfghfghfhgfghfgfgfgfgf" + "77777777777777777777777777777777";
    private static readonly ShotHook Hook = new();

    // The HUD is rewritten every frame; texts are remade only when their numbers change.
    private int _score = int.MinValue, _goal = int.MinValue, _cleared = int.MinValue, _accA = -1, _accB = -1;
    private string _percentLine = "";
    private string _accText = "";

    protected override void OnCreate()
    {
        ClassInstance.Replace(ref Instance, this);
        Host.Services.Set<IShotHook>(Hook);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Host.Services.Remove<IShotHook>(Hook);
    }

    protected override void OnStart()
    {
        var prefs = Host.Prefs;
        prefs.WriteInt("shootsFired", 0);
        prefs.WriteInt("hurdlee", 0);
        GunNo = prefs.ReadInt("SelectedGun");
        // The catalogue's slot column is the equip table: store gun number → slot of the kit weapon set.
        var catalog = GunCatalog.Of(Host);
        int s = catalog.SlotOf(GunNo);
        if (s >= 0)
        {
            var set = ClassInstance.Live(WeaponSet.Instance) ?? throw new InvalidOperationException("there is no kit weapon set to equip");
            // Every gun bought goes into the set too, so the number keys, the wheel, Q and E and the shoulder
            // buttons can switch to it; the store's choice is the one in hand.
            for (int n = 1; n <= catalog.Count; n++)
                if (prefs.ReadInt("GunBought" + n.ToString(CultureInfo.InvariantCulture)) == 1 && catalog.SlotOf(n) is int owned and >= 0 && owned < set.Weapons.Count) set.Weapons[owned].Owned = true;
            set.Weapons[s].Owned = true;
            set.Select(s);
            activegun = s;
        }
        game = Host.FindWithTag("pointt");
    }

    protected override void OnUpdate()
    {
        checkasd();
        var prefs = Host.Prefs;
        if (!train)
        {
            SetScore(score!, prefs.ReadInt("score"), ref _score);
            // No live tracker: no level is being played (past level 20), so there are no level numbers to show.
            if (levelhandlers.instance is not { } tracker) return;
            shotshittedhh = tracker.counter;
            SetNumber(shotsfired!, tracker.totalenemies, ref _goal);
            SetNumber(shotshitted!, tracker.counter, ref _cleared);
        }
        else
        {
            shotshittedhh = prefs.ReadInt("shotshitted");
            SetScore(score!, prefs.ReadInt("score"), ref _score);
            // The run's own shots, whichever gun fired them: the kit's registered weapon is the first gun taken in
            // hand (the range's own, before the store's choice replaces it), whose count stands still after that.
            // Between shots there is no live shot: its label keeps the last shot's hits, so the run (and its
            // report) goes on even when the player never fires.
            SetNumber(shotsfired!, TrainingShots, ref _goal);
            if (ClassInstance.Live(Hitpoint.Instance) is { } shot) SetNumber(shotshitted!, shot.shothittedd, ref _cleared);
            des!.Text = Text(prefs.ReadInt("shotshitted"));
            EndOfTraining();
        }
        check();
        shots = shotshitted!.Text;
        tota = shotsfired!.Text;
        acc = killdeathratio!.Text;
    }

    /// <summary>Refreshes the accuracy label: clears of this level per shot fired in it, in percent.</summary>
    public void check()
    {
        if (train || levelhandlers.instance is not { } tracker) return;
        int cleared = tracker.counter;
        if (cleared == 0) return;
        int fired = Host.Prefs.ReadInt("shootsFired");
        a = cleared;
        b = fired;
        if (cleared != _accA || fired != _accB)
        {
            _accA = cleared;
            _accB = fired;
            // Formatted straight into the one string: every shot makes a new line.
            _percentLine = string.Create(CultureInfo.InvariantCulture, $"{a}     {b}{PercentLine}");
            c = a / b;
            d = c * 100;
            // Clears with no shot counted (an explosion) would be an endless ratio: the label says so with a dash.
            // One shot can clear several things (a shotgun's pellets, a blast), which would read over 100 %: the
            // label stops at 100.0, the counts behind it stay as they are.
            _accText = fired == 0 ? NoShotAccuracy : AccuracyText(Math.Min(d, 100f));
        }
        else
        {
            c = a / b;
            d = c * 100;
        }
        Log.Write(_percentLine);
        killdeathratio!.Text = _accText;
    }

    /// <summary>Shows the reload panel while the equipped gun is empty, unless the level is won, lost or training; a win takes it down.</summary>
    public void checkasd()
    {
        var set = ClassInstance.Live(WeaponSet.Instance) ?? throw new InvalidOperationException("there is no kit weapon set");
        var gun = set.Weapons[activegun];
        if (gun.Reserve == 0 && gun.Magazine == 0 && !lost && !train && levelhandlers.instance is { won: false })
        {
            Log.Write(ReloadLine);
            reloadpanal!.SetActive(true);
        }
        // The round in flight when the gun ran dry won the level: nothing is left to reload for.
        else if (reloadpanal is { ActiveSelf: true } && !lost && levelhandlers.instance is { won: true }) reloadpanal.SetActive(false);
    }

    /// <summary>The report once every target has been sent and none is left: pass (cash, the desert opened) or fail.</summary>
    private void EndOfTraining()
    {
        if (!trainningmodeended || placetoins!.Transform.ChildCount > 0) return;
        // Cleared first, so a step that faults below cannot pay the pass again in every later frame.
        trainningmodeended = false;
        Log.Write("ended");
        Panels.Show(Host, reportpanal!);
        var prefs = Host.Prefs;
        if (shotshittedhh >= PassMark)
        {
            prefs.WriteInt("TotalCash", Cash.Plus(prefs.ReadInt("TotalCash"), TrainingPay));
            SoundManager.instance!.playclips(8);
            AdsManager.Instance!.ShowInterstitialAd();
            LocationTable.Of(Host).OpenFirstLevel(prefs, Opener.training);
            Panels.Show(Host, ClassInstance.Live(UIManagerGameScene.instance)!.win!);
        }
        else
        {
            AdsManager.Instance!.ShowInter();
            SoundManager.instance!.playclips(7);
            Panels.Show(Host, ClassInstance.Live(UIManagerGameScene.instance)!.lose!);
        }
    }

    /// <summary>The start prompt's accept button: the start points go, the player may move, the targets come.</summary>
    public void starttraining()
    {
        ShowStartPoints(false);
        fpsPlayer!.GetComponent<RigidBody>()!.IsKinematic = false;
        StartSequence(Training());
    }

    /// <summary>The start prompt's decline button: the start points go for five game seconds.</summary>
    public void no()
    {
        ShowStartPoints(false);
        fpsPlayer!.GetComponent<RigidBody>()!.IsKinematic = false;
        StartSequence(StartPointsBack());
    }

    public void trainingmode() { }

    private void ShowStartPoints(bool show)
    {
        var points = game!.Transform;
        for (int i = 0; i < points.ChildCount; i++) points.GetChild(i).Owner.SetActive(show);
    }

    private IEnumerator<Wait> StartPointsBack()
    {
        yield return Wait.ForSeconds(5);
        ShowStartPoints(true);
    }

    /// <summary>Sends a target at 0, 6, … 60 seconds, then marks the run as sent.</summary>
    private IEnumerator<Wait> Training()
    {
        int k = 0;
        TrainingSent = 0;
        TrainingHitsBefore = Host.Prefs.ReadInt("shotshitted");
        _shotsBefore = Host.Prefs.ReadInt("shootsFired");
        _runStarted = true;
        while (true)
        {
            int a = Random.Range(0, 1);
            int b = Random.Range(0, 1);
            int c = Random.Range(0, 4);
            var point = (a == 1 ? pointsbelow[c] : pointsabove[c]).Transform;
            Host.Spawn(a == 1 ? belowtargets[b] : uptarget[b], point.Position, point.Rotation);
            TrainingSent = k + 1;
            yield return Wait.ForSeconds(TrainingGap);
            k++;
            if (k == TrainingTargets)
            {
                trainningmodeended = true;
                yield break;
            }
        }
    }

    public void pause() => Time.TimeScale = 0;

    public void resume() => Time.TimeScale = 1;

    public void lose()
    {
        Time.TimeScale = 0;
        Panels.ShowLost(Host, this);
    }

    public void adsforpause() => AdsManager.Instance!.ShowInterstitialAd();

    private static void SetNumber(Label label, int value, ref int shown)
    {
        if (value == shown && label.Text.Length > 0) return;
        shown = value;
        label.Text = Text(value);
    }

    // The game's whole score, in thousands as the level's own beside it ("1,250").
    private static void SetScore(Label label, int value, ref int shown)
    {
        if (value == shown && label.Text.Length > 0) return;
        shown = value;
        label.Text = LevelFrame.Grouped(value);
    }

    private static readonly string[] Small = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The accuracy as the label shows it ("F1"); each from "0.0" to "100.0" is made once, as shots change it often.</summary>
    private static readonly string?[] Accuracies = new string?[1001];

    public static string AccuracyText(float percent)
    {
        Span<char> chars = stackalloc char[16];
        if (!percent.TryFormat(chars, out int n, "F1", CultureInfo.InvariantCulture) || n < 3 || chars[n - 2] != '.')
            return percent.ToString("F1", CultureInfo.InvariantCulture);
        int tenths = 0;
        for (int i = 0; i < n; i++)
        {
            if (chars[i] == '.') continue;
            if (chars[i] is < '0' or > '9') return new string(chars[..n]);
            tenths = tenths * 10 + (chars[i] - '0');
        }
        if (tenths >= Accuracies.Length) return new string(chars[..n]);
        return Accuracies[tenths] ??= new string(chars[..n]);
    }

    private static string Text(int v) => v >= 0 && v < Small.Length ? Small[v] : v.ToString(CultureInfo.InvariantCulture);
}
