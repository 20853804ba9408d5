using System.Globalization;
using System.Numerics;
using ShootingRange.Game.Menus;
using ShootingRange.Game.Play;
using ShootingRange.Game.Store;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Input;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Autoplay;

/// <summary>
/// The built-in player (the desktop's --autoplay): it plays the whole game from the main menu as a person
/// would, only through input. It presses buttons through the interface's own routing, walks with the
/// movement keys, turns with the look input and fires with the trigger. Its route: the training range,
/// then each location's levels in order, buying the best gun it can afford between levels; then it quits
/// from the menu. One log line per level played. A click or key of a person takes over at once.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>Game seconds a level may take before the player gives up on it.</summary>
    public const float LevelLimit = 900;

    /// <summary>Tries at a level or the training before the player gives up on it.</summary>
    public const int Tries = 3;

    /// <summary>Seconds without a clear after which a level is taken as stuck (a walker got away) and played again.</summary>
    public const float StallLimit = 120;

    /// <summary>Seconds the player waits for something it needs (a button, a gun in hand, the next scene) before it gives up.</summary>
    public const float WaitLimit = 30;

    /// <summary>Seconds in a range with nothing in hand (taps of the first gun's key all the while) before it gives up.</summary>
    public const float NoGunLimit = 10;

    /// <summary>A person's pause before pressing the next button, in game seconds.</summary>
    public const float PressPause = 0.5f;

    private const string Who = "autoplay";

    /// <summary>Where the player is in a level of a location (or any range with a goal tracker).</summary>
    private enum LevelStep
    {
        /// <summary>Just in: off to the store first when a better gun is in reach.</summary>
        Begin,
        /// <summary>Shooting until the level is won, lost or stuck.</summary>
        Play,
        /// <summary>Won: a look at the win panel, then its next-level button.</summary>
        Won,
        /// <summary>Lost: a look at the lose panel, then play again.</summary>
        Lost,
        /// <summary>A button that leaves the scene is pressed: nothing more until the next scene is in.</summary>
        Leaving,
    }

    /// <summary>Where the player is in the training range.</summary>
    private enum TrainingStep
    {
        /// <summary>Walking to the nearest start point until its prompt shows.</summary>
        ToStartPoint,
        /// <summary>At the prompt: accept it.</summary>
        Accept,
        /// <summary>Shooting until the report shows.</summary>
        Shoot,
        /// <summary>Reading the report, then on to the menu or once more.</summary>
        Report,
        /// <summary>A button that leaves the scene is pressed.</summary>
        Leaving,
    }

    private readonly Host _host;
    private readonly AutoAim _aim = new();
    private readonly List<Button> _buttons = new();
    private readonly List<string> _presses = new();
    private string? _lastPress;
    private int _droppedSeen;
    private LocationTable? _table;
    private int[] _wonTo = [];
    private bool[] _skipped = [];
    private int _trainingTries;
    private bool _trainingDone;
    private bool _quitting;

    // This scene's play.
    private int _loads = -1;
    private double _sceneStart;
    private double _stepAt;
    private LevelStep _levelStep;
    private TrainingStep _trainingStep;
    private int _hitsAtStart;
    private int _lossesHere;
    private string _lossKey = "";
    private int _losses;
    private double _waitingSince;
    private string? _waitingFor;
    private bool _reloadAsked;
    private int _nextGun;
    private int _clearsSeen;
    private double _clearedAt;

    public AutoPlayer(Host host) => _host = host;


    /// <summary>Whether the route can be played from this scene: the main menu, the training range or a location.</summary>
    public bool HasRouteFrom(string? scene) => scene is "main menu" or "ShootingRange2" || Table.ByScene(scene) is not null;

    /// <summary>True until a person takes over or the route ends.</summary>
    public bool Active { get; private set; } = true;

    /// <summary>True when the route could not be finished (a level that cannot be won); the log says which.</summary>
    public bool Failed { get; private set; }

    /// <summary>Raised with each level's line and each purchase (also in the log), for the console.</summary>
    public event Action<string>? Reported;

    /// <summary>
    /// Adds this frame's input, after the person's (if any) has been read and before the frame runs. A press
    /// of any key or button (a key this player is holding too), a click, a pulled trigger, a turn of the wheel,
    /// a stick leaned or a mouse look from a person ends the built-in player's play for good.
    /// </summary>
    public void Feed()
    {
        if (!Active) return;
        var input = _host.Input;
        // Only the person's input is in yet: a key they press counts even when this player holds it already.
        bool pressed = input.EndPersonInput();
        if (pressed || input.ScrollDelta != 0 || input.PadMove != Vector2.Zero || input.PadLook != Vector2.Zero
            || (input.CursorLocked && input.MouseDelta != Vector2.Zero))
        {
            Active = false;
            _host.Log.Write("autoplay: handed back to the player");
            return;
        }
        // An advert over the screen is sat through to its end, then closed with its close button, as a
        // person would; the next press waits a person's pause after it.
        if (_host.Ads.FullScreen is { } ad)
        {
            CloseWhenOver(ad);
            _stepAt = Now;
            return;
        }
        _adShownSince = -1;
        // A press the advert swallowed as it came up is pressed again.
        if (_host.Ui.DroppedPresses != _droppedSeen)
        {
            _droppedSeen = _host.Ui.DroppedPresses;
            if (_lastPress is not null) _presses.Insert(0, _lastPress);
            _lastPress = null;
        }
        if (_host.Scenes.IsLoading) return;
        if (_host.Scenes.LoadedCount != _loads)
        {
            _loads = _host.Scenes.LoadedCount;
            NewScene();
        }
        if (_host.Scenes.CurrentName == "main menu") Menu();
        else if (ClassInstance.Live(GameManager.Instance) is { train: true } manager) Training(manager);
        else Level();
    }

    // Real seconds, so the player's pauses also pass while the game is paused.
    private double Now => _host.Time.RealTime;

    private double _adShownSince = -1;
    private bool _closeHeld;

    private void CloseWhenOver(Platform.Ads.FullScreenAd ad)
    {
        if (_adShownSince < 0) _adShownSince = Now;
        var button = Platform.Ads.AdLayout.CloseButton(_host.Input.ScreenSize).Center;
        if (_closeHeld)
        {
            // Let go over the button: that is the click.
            _host.Input.ScriptPointer(button, held: false);
            _closeHeld = false;
            return;
        }
        // An interstitial once it may be closed; a video or a rewarded advert once watched to the end.
        bool over = ad.CanClose && (ad.Kind == Platform.Ads.FullScreenKind.Interstitial || ad.Watched);
        if (!over || Now - _adShownSince < PressPause) return;
        _host.Input.ScriptPointer(button, held: true);
        _closeHeld = true;
    }

    private void NewScene()
    {
        _sceneStart = Now;
        _stepAt = Now;
        _levelStep = LevelStep.Begin;
        _trainingStep = TrainingStep.ToStartPoint;
        _presses.Clear();
        _reloadAsked = false;
        _nextGun = 0;
        _clearsSeen = 0;
        _clearedAt = Now;
        _aim.Reset();
        _waitingFor = null;
        _hitsAtStart = _host.Prefs.ReadInt("shotshitted");
    }

    private void To(LevelStep step)
    {
        _levelStep = step;
        _stepAt = Now;
    }

    private void To(TrainingStep step)
    {
        _trainingStep = step;
        _stepAt = Now;
    }

    // The menu's grid tiles a page (the shipped menu has 20).
    private static int GridTiles => ClassInstance.Live(LevelManager.instance)?.levels.Count ?? 20;

    // The route's locations, in the table's order, read when the route first needs them.
    private LocationTable Table
    {
        get
        {
            if (_table is null)
            {
                _table = LocationTable.Of(_host);
                _wonTo = new int[_table.Count];
                _skipped = new bool[_table.Count];
            }
            return _table;
        }
    }

    private double InStep => Now - _stepAt;

    // ---- The main menu: the route's next stop, as a row of buttons to press.

    private void Menu()
    {
        if (_presses.Count > 0)
        {
            PressNext();
            return;
        }
        if (_quitting)
        {
            // Quit was pressed and answered: a game still running then is one the route cannot end.
            if (InStep > WaitLimit) GiveUp("the game did not quit from the menu");
            return;
        }
        // The loading screen first: the menu is there once Play can be pressed.
        if (!Pressable("Canvas/Main/Play", out var play))
        {
            Waiting("Canvas/Main/Play", play);
            return;
        }
        _waitingFor = null;
        Plan();
    }

    private void Plan()
    {
        int gun = BestAffordable();
        if (gun > 0)
        {
            var guns = GunCatalog.Of(_host);
            Tell($"autoplay: buys gun {gun}, {guns.NameOf(gun)}, for {guns.PriceOf(gun).ToString(CultureInfo.InvariantCulture)}");
            // Bought, the gun is in hand (the use button says so): back to the menu.
            Queue("Canvas/Main/Store", "Canvas/Store/List/Cards/Gun " + gun, "Canvas/Store/Buy", "Canvas/Store/Back");
            return;
        }
        if (!_trainingDone)
        {
            Queue("Canvas/Main/Play", "Canvas/Mode/Training");
            return;
        }
        var table = Table;
        for (int l = 0; l < table.Count; l++)
        {
            var where = table.All[l];
            if (_skipped[l] || _wonTo[l] >= where.Levels) continue;
            int open = Math.Min(_host.Prefs.ReadInt(where.ProgressKey), where.Levels);
            if (open < 1)
            {
                _skipped[l] = true;
                _host.Log.Write($"autoplay: {where.Id}: no level is open");
                continue;
            }
            // The grid opens on the page holding the highest open level: its tile there is the one to press.
            Queue("Canvas/Main/Play", where.ModeButton, "Canvas/Levels/Buttons/Level " + LevelManager.TileOf(open, GridTiles));
            return;
        }
        Finish();
    }

    private void Finish()
    {
        _quitting = true;
        var table = Table;
        bool all = _trainingDone;
        for (int l = 0; l < _wonTo.Length; l++) all &= _wonTo[l] >= table.All[l].Levels;
        Tell($"autoplay: route done{(all ? "" : ", not all of it")}: {_losses} levels lost on the way, {Now.ToString("0.0", CultureInfo.InvariantCulture)} s played");
        if (!all) Failed = true;
        Queue("Canvas/Main/Quit", "Canvas/Quit/Box/Quit");
    }

    private void Queue(params string[] paths)
    {
        _presses.AddRange(paths);
        _stepAt = Now;
    }

    /// <summary>The best gun above the chosen one that the cash buys, or 0.</summary>
    private int BestAffordable()
    {
        var prefs = _host.Prefs;
        int cash = prefs.ReadInt("TotalCash");
        int chosen = prefs.ReadInt("SelectedGun");
        var guns = GunCatalog.Of(_host);
        for (int n = StoreManager.GunCount; n > chosen; n--)
            if (prefs.ReadInt(StoreManager.OwnedKey(n)) != 1 && guns.PriceOf(n) <= cash) return n;
        return 0;
    }

    // Presses the first queued button once it can be pressed and a person's pause has passed; a store card
    // out of view is scrolled to first.
    private void PressNext()
    {
        var path = _presses[0];
        if (InStep < PressPause) return;
        if (Pressable(path, out var button))
        {
            Pressed(path);
            _host.Ui.QueuePress(path, path.Split('/'), Who);
            _stepAt = Now;
            _waitingFor = null;
            return;
        }
        if (button is not null && path.StartsWith("Canvas/Store/List/", StringComparison.Ordinal)) ScrollTo(button);
        Waiting(path, button);
    }

    private void Pressed(string what)
    {
        _presses.RemoveAt(0);
        _lastPress = what;
    }

    private bool Pressable(string path, out Button? button)
    {
        button = _host.Find(path)?.GetComponent<Button>();
        return button is not null && _host.Ui.IsPressable(button);
    }

    // The wheel over the store's list, a notch at a time, toward the card.
    private void ScrollTo(Button card)
    {
        var list = card.Owner.GetComponentInParent<ScrollRect>();
        if (list is null || _host.Time.Frame % 6 != 0) return;
        UiBox? cardBox = null, listBox = null;
        var items = _host.Ui.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Object == card.Owner) cardBox = items[i].Box;
            if (items[i].Object == list.Owner) listBox = items[i].Box;
        }
        if (cardBox is not { } c || listBox is not { } l) return;
        _host.Input.ScriptPointer(l.Center, held: false);
        _host.Input.AddScroll(c.Center.Y > l.Max.Y - c.Size.Y / 2 ? -1 : 1);
    }

    // A button that never becomes pressable stops the route, naming it.
    private void Waiting(string what, Button? button)
    {
        if (_waitingFor != what)
        {
            _waitingFor = what;
            _waitingSince = Now;
            return;
        }
        if (Now - _waitingSince < WaitLimit) return;
        var why = button is null ? "there is no such button" : _host.Ui.WhyNotPressable(button) ?? "it was never pressed";
        GiveUp($"\"{what}\" cannot be pressed: {why}");
    }

    // Something the route needs that has not come (a player in the range, a gun in hand, the next scene): after
    // the limit the route stops, saying what it waited for.
    private void Lacking(string what, double limit)
    {
        if (_waitingFor != what)
        {
            _waitingFor = what;
            _waitingSince = Now;
            return;
        }
        if (Now - _waitingSince >= limit) GiveUp(what);
    }

    private void GiveUp(string why)
    {
        Tell($"autoplay: gave up in {_host.Scenes.CurrentName}: {why}");
        Failed = true;
        Active = false;
        _host.Quit();
    }

    // ---- A level of a location (or any range with a goal tracker).

    // The location this scene is, from the table; null in the training and the developer ranges.
    private LocationEntry? Here => Table.ByScene(_host.Scenes.CurrentName);

    private string Place => Here?.Id ?? (_host.Scenes.CurrentName == "ShootingRange2" ? "training" : _host.Scenes.CurrentName ?? "");

    private int LocationIndex => Here?.Index ?? -1;

    private void Level()
    {
        var look = ClassInstance.Live(FpsPlayer.Instance)?.Owner.GetComponentInChildren<CameraLook>();
        var weapons = ClassInstance.Live(WeaponSet.Instance);
        var levels = ClassInstance.Live(Levels.instance);
        var tracker = ClassInstance.Live(levelhandlers.instance);
        var manager = ClassInstance.Live(GameManager.Instance);
        if (_presses.Count > 0)
        {
            PressBound();
            return;
        }
        // Past the last level the closing panel shows at once, with no goal: back to the menu.
        if (tracker is null && levels is not null && (levels.closing ?? levels.winpanal) is { ActiveInHierarchy: true })
        {
            if (InStep > PressPause) Bound("mainmenu");
            return;
        }
        if (look is null || weapons is null)
        {
            Lacking("no player with guns in this scene", WaitLimit);
            return;
        }
        if (weapons.Current is null)
        {
            // Nothing in hand yet (a range that leaves the choice to the player): the first gun's key. A range
            // opened before the menu ever gave the first gun has none to take.
            if (_host.Time.Frame % 30 == 0) _host.Input.ScriptKey(Key.Digit1);
            Lacking(_host.Prefs.ReadInt("SelectedGun") == 0
                ? "no gun in hand: the menu gives the first gun, so open the main menu once first"
                : "no gun in hand", NoGunLimit);
            return;
        }
        // What it waited for has come (no press is pending here): a later wait counts afresh.
        _waitingFor = null;
        // Out of rounds with other guns to hand (the developer ranges): the next gun's key.
        if (weapons.Current is { IsMelee: false, Magazine: 0, Reserve: 0, IsReloading: false } && !weapons.Switching && _host.Time.Frame % 30 == 0 && _nextGun < 9)
            _host.Input.ScriptKey(Key.Digit1 + ++_nextGun);
        switch (_levelStep)
        {
            case LevelStep.Begin:
                // A better gun in reach: to the store before this level, as a person would.
                if (LocationIndex >= 0 && BestAffordable() > 0)
                {
                    _host.Log.Write($"autoplay: to the store before {Place} level {levels?.LevelNo}");
                    Bound("pause");
                    Bound("mainmenu");
                    _levelStep = LevelStep.Leaving;
                    return;
                }
                To(LevelStep.Play);
                break;
            case LevelStep.Play:
                if (tracker is { won: true })
                {
                    Report("won", tracker.counter);
                    if (LocationIndex >= 0 && levels is not null) _wonTo[LocationIndex] = Math.Max(_wonTo[LocationIndex], levels.LevelNo);
                    if (Place == "training") _trainingDone = true;
                    To(LevelStep.Won);
                    return;
                }
                if (manager is { lost: true })
                {
                    Report("lost", tracker?.counter ?? 0);
                    TellRemaining();
                    To(LevelStep.Lost);
                    return;
                }
                if (tracker is not null && tracker.counter != _clearsSeen)
                {
                    _clearsSeen = tracker.counter;
                    _clearedAt = Now;
                }
                // A walker got away unshot and the range says the level can no longer be won: play it again
                // from the banner, as a person would.
                if (tracker is not null && LocationIndex >= 0 && ClassInstance.Live(GotAway.instance)?.panel is { ActiveInHierarchy: true } && InStep > PressPause)
                {
                    Report("stuck", tracker.counter);
                    TellRemaining();
                    if (++_lossesHere >= Tries)
                    {
                        GiveUp($"{Place} level {levels?.LevelNo} stuck {Tries} times");
                        return;
                    }
                    Bound(RetryOperation());
                    _levelStep = LevelStep.Leaving;
                    return;
                }
                if (tracker is not null && LocationIndex >= 0 && Now - _clearedAt > StallLimit)
                {
                    // A group that can no longer be cleared (a walker that got away is gone without a
                    // clear): as a person would, leave through the pause panel and play the level again.
                    Report("stuck", tracker.counter);
                    TellRemaining();
                    if (++_lossesHere >= Tries)
                    {
                        GiveUp($"{Place} level {levels?.LevelNo} stuck {Tries} times");
                        return;
                    }
                    Bound("pause");
                    Bound("mainmenu");
                    _levelStep = LevelStep.Leaving;
                    return;
                }
                if (Now - _sceneStart > LevelLimit)
                {
                    GiveUp($"{Place} level {levels?.LevelNo} not won in {LevelLimit} s{(manager?.reloadpanal is { ActiveInHierarchy: true } ? " (out of rounds)" : "")}");
                    return;
                }
                if (manager?.reloadpanal is { ActiveInHierarchy: true } && InStep > 1 && !_reloadAsked)
                {
                    // Out of rounds: the reload button offers a video that refills the gun.
                    if (FindBound("reloadd") is { } reload && _host.Ui.IsPressable(reload))
                    {
                        _reloadAsked = true;
                        Bound("reloadd");
                    }
                }
                if (manager?.reloadpanal is not { ActiveInHierarchy: true }) _reloadAsked = false;
                _aim.Feed(_host, look, weapons);
                break;
            case LevelStep.Won:
                // Won: a look at the win panel, then on to the next level (or the menu from elsewhere).
                if (levels?.winpanal is not { ActiveInHierarchy: true } || InStep < 1)
                {
                    if (InStep > WaitLimit) GiveUp($"{Place} level {levels?.LevelNo} won, but its win panel never showed");
                    return;
                }
                // Elsewhere (a range with a goal that is none of the locations) the route goes on from the menu.
                Bound(LocationIndex >= 0 ? NextOperation() : "mainmenu");
                _levelStep = LevelStep.Leaving;
                break;
            case LevelStep.Lost:
                if (manager?.losepanal is not { ActiveInHierarchy: true } || InStep < 1)
                {
                    if (InStep > WaitLimit) GiveUp($"{Place} level {levels?.LevelNo} lost, but its lose panel never showed");
                    return;
                }
                if (++_lossesHere >= Tries)
                {
                    GiveUp($"{Place} level {levels?.LevelNo} lost {Tries} times");
                    return;
                }
                Bound(RetryOperation());
                _levelStep = LevelStep.Leaving;
                break;
            case LevelStep.Leaving:
                // The button that leaves was pressed; a scene that never comes ends the route.
                if (InStep > WaitLimit) GiveUp($"the way out of {Place} level {levels?.LevelNo} led nowhere");
                break;
        }
    }

    // This location's own buttons, as its table entry binds them.
    private string NextOperation() => Here?.NextOperation ?? LocationTable.NextHere;

    private string RetryOperation() => Here?.RetryOperation ?? LocationTable.RetryHere;

    // What a lost or stalled level still held, for whoever reads the log.
    private void TellRemaining()
    {
        if (ClassInstance.Live(FpsPlayer.Instance)?.Owner.GetComponentInChildren<CameraLook>() is { } eyes)
            Tell("autoplay: still in the level: " + _aim.Remaining(_host, eyes.Transform.Position));
    }

    private void Report(string result, int hits)
    {
        var prefs = _host.Prefs;
        int shots = prefs.ReadInt("shootsFired");
        string level = Place == "training" ? "training" : $"{Place} level {ClassInstance.Live(Levels.instance)?.LevelNo}";
        string accuracy = shots > 0 ? Math.Min(100.0, 100.0 * hits / shots).ToString("0.0", CultureInfo.InvariantCulture) + "%" : "—";
        var line = $"autoplay: {level}: {result}, shots {shots}, hits {hits}, accuracy {accuracy}, cash {prefs.ReadInt("TotalCash")}, {(Now - _sceneStart).ToString("0.0", CultureInfo.InvariantCulture)} s";
        Tell(line);
        if (result is "lost" or "stuck") _losses++;
        string key = level;
        if (key != _lossKey) _lossesHere = 0;
        _lossKey = key;
    }

    private void Tell(string line)
    {
        _host.Log.Write(line);
        Reported?.Invoke(line);
    }

    // ---- Buttons of a range's panels, found by the operation they are bound to (the scenes differ).

    private void Bound(string operation) => _presses.Add(operation);

    private void PressBound()
    {
        var operation = _presses[0];
        if (InStep < PressPause) return;
        var button = FindBound(operation);
        if (button is not null && _host.Ui.IsPressable(button))
        {
            Pressed(operation);
            var path = button.Owner.Path;
            _host.Ui.QueuePress(path, path.Split('/'), Who);
            _stepAt = Now;
            _waitingFor = null;
            return;
        }
        Waiting("the button for " + operation, button);
    }

    /// <summary>
    /// The button bound to an operation that a click would reach, else a shown one, else a hidden one (to say
    /// why it cannot be pressed), else null. Panels may share an operation (the pause and lose panels' menu).
    /// </summary>
    private Button? FindBound(string operation)
    {
        Button? shown = null, hidden = null;
        var roots = _host.Roots;
        for (int r = 0; r < roots.Count; r++)
        {
            _buttons.Clear();
            roots[r].GetComponentsInChildren(_buttons);
            for (int i = 0; i < _buttons.Count; i++)
            {
                var b = _buttons[i];
                for (int k = 0; k < b.OnClick.Count; k++)
                {
                    if (b.OnClick[k].Operation != operation) continue;
                    if (_host.Ui.IsPressable(b)) return b;
                    if (b.Owner.ActiveInHierarchy) shown ??= b;
                    else hidden ??= b;
                }
            }
        }
        return shown ?? hidden;
    }

    // ---- The training range: to a start point, accept, shoot, read the report.

    private void Training(GameManager manager)
    {
        var player = ClassInstance.Live(FpsPlayer.Instance);
        var look = player?.Owner.GetComponentInChildren<CameraLook>();
        var weapons = ClassInstance.Live(WeaponSet.Instance);
        var panels = ClassInstance.Live(UIManagerGameScene.instance);
        if (_presses.Count > 0)
        {
            PressBound();
            return;
        }
        if (player is null || look is null || panels is null)
        {
            Lacking("the training range has no player or panels", WaitLimit);
            return;
        }
        if (weapons?.Current is null)
        {
            Lacking(_host.Prefs.ReadInt("SelectedGun") == 0
                ? "no gun in hand: the menu gives the first gun, so open the main menu once first"
                : "no gun in hand", NoGunLimit);
            return;
        }
        _waitingFor = null;
        if (Now - _sceneStart > LevelLimit)
        {
            GiveUp($"the training not over in {LevelLimit} s");
            return;
        }
        switch (_trainingStep)
        {
            case TrainingStep.ToStartPoint:
                // Walk to the nearest start point until its prompt comes up.
                if (panels.pointtostart is { ActiveInHierarchy: true })
                {
                    To(TrainingStep.Accept);
                    return;
                }
                WalkTo(StartPoint(player.Transform.Position), look, player);
                break;
            case TrainingStep.Accept:
                if (InStep < 1) return;
                _trainingTries++;
                Bound("starttraining");
                To(TrainingStep.Shoot);
                break;
            case TrainingStep.Shoot:
                if (manager.reportpanal is { ActiveInHierarchy: true })
                {
                    To(TrainingStep.Report);
                    return;
                }
                _aim.Feed(_host, look, weapons);
                break;
            case TrainingStep.Report:
                if (InStep < 1.5) return;
                bool passed = panels.win is { ActiveInHierarchy: true };
                int hits = _host.Prefs.ReadInt("shotshitted") - _hitsAtStart;
                Report(passed ? "passed" : "failed", hits);
                if (passed || _trainingTries >= Tries) _trainingDone = true;
                if (!passed && _trainingTries >= Tries) _host.Log.Write("autoplay: training failed " + Tries + " times; on without it");
                if (_trainingDone) Bound(FindBound("nextmod") is { Owner.ActiveInHierarchy: true } ? "nextmod" : "backtomenu");
                else Bound("tryagain");
                To(TrainingStep.Leaving);
                break;
            case TrainingStep.Leaving:
                if (InStep > WaitLimit) GiveUp("the way out of the training led nowhere");
                break;
        }
    }

    private readonly List<SceneObject> _points = new();

    private SceneObject? StartPoint(Vector3 from)
    {
        _points.Clear();
        _host.FindAllWithTag("pointtostart", _points);
        SceneObject? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < _points.Count; i++)
        {
            float d = Vector3.DistanceSquared(_points[i].Transform.Position, from);
            if (d < bestD) (bestD, best) = (d, _points[i]);
        }
        return best;
    }

    // Turns toward a place at a person's rate and holds the forward key once facing it.
    private void WalkTo(SceneObject? place, CameraLook look, FpsPlayer player)
    {
        if (place is null) return;
        var eye = look.Transform.Position;
        var (err, _) = AutoAim.ErrorTo(look, eye, place.Transform.Position);
        // Eyes a little down the way, as a person walking does.
        AutoAim.Turn(_host, look, err, -5 - look.Pitch);
        if (MathF.Abs(err) < 15) _host.Input.ScriptKey(Key.W);
    }
}
