using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Reflection;
using ShootingRange.Desktop;
using ShootingRange.Desktop.Window;
using ShootingRange.Game;
using ShootingRange.Platform;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;

const string Me = "shooting-range";

// Set up: options, data folder, the one-copy lock, log, saved state, content, host, window.
// A closed or full standard stream never stops the game; the debug log keeps what it could not show.
WindowsConsole.AttachToParent();
StandardStreams.Guard();
Options options;
try
{
    options = Options.Parse(args);
    if (options.Conflict() is { } conflict) throw new UsageException(conflict);
    // Checked now, so a long run does not end unable to write what it was asked for.
    if ((Options.CheckOutput("frame-report", options.FrameReport) ?? Options.CheckOutput("screenshot", options.Screenshot) ?? Options.CheckOutput("ui-report", options.UiReport)) is { } unwritable)
        throw new UsageException(unwritable);
}
catch (UsageException e)
{
    Console.Error.WriteLine($"{Me}: {e.Message} (see --help)");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(Options.HelpText());
    return 0;
}
var versionText = Options.VersionText(Me, typeof(Options).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);
if (options.Version)
{
    Console.WriteLine(versionText);
    return 0;
}

// While the rest starts and the first scene loads, the code of play is compiled on a spare core.
CodeWarmup.Start();

ShootingRange.Platform.Input.InputScript? script = null;
if (options.InputScript is { } scriptPath)
{
    try { script = ShootingRange.Platform.Input.InputScript.Load(scriptPath); }
    catch (Exception e) when (e is ShootingRange.Platform.Input.InputScriptException or IOException or UnauthorizedAccessException)
    {
        var why = e is ShootingRange.Platform.Input.InputScriptException ? e.Message : "cannot be read: " + e.Message;
        // The script's own text may hold control bytes: shown escaped, as the options are.
        Console.Error.WriteLine($"{Me}: input script {Options.Shown(scriptPath)}: {Options.Shown(why.Replace(scriptPath, Options.Shown(scriptPath)))}");
        return 2;
    }
}

// Ctrl-C, kill and a closed terminal (on Windows: Ctrl-C, a closed console, shutting down) end the game as the close button does: the frame loop finishes its
// frame, the log says it quit, the store is closed and the lock released. A second signal (an impatient
// Ctrl-C, a terminal's TERM after its HUP) lets that close finish; only a third ends the game at once.
string? quitSignal = null;
int signalsSeen = 0;
var signals = new List<PosixSignalRegistration>();
foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
{
    // A system that cannot deliver one of them goes without it; the window's close button still works.
    try
    {
        signals.Add(PosixSignalRegistration.Create(signal, context =>
        {
            if (Interlocked.Increment(ref signalsSeen) > 2) return;
            context.Cancel = true;
            Interlocked.CompareExchange(ref quitSignal, context.Signal.ToString(), null);
        }));
    }
    catch (PlatformNotSupportedException) { }
}

// Without a display the window library would crash the process, so ask first.
if (!options.Headless && Display.WhyNone() is { } noDisplay)
{
    Console.Error.WriteLine($"{Me}: cannot open the window: {noDisplay}; use --headless to run without one");
    return 1;
}

string dataDir;
InstanceLock? instanceLock;
try
{
    dataDir = DataFolder.EnsureExists(DataFolder.Resolve(options.DataDir));
    instanceLock = InstanceLock.TryAcquire(dataDir);
    if (instanceLock is not null) DataFolder.CheckWritable(dataDir);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
{
    Console.Error.WriteLine($"{Me}: {Options.Shown(e.Message)}");
    return 1;
}
using var lockScope = instanceLock;
if (instanceLock is null)
{
    Console.Error.WriteLine($"{Me}: the game is already running on the data folder {Options.Shown(dataDir)}; close that copy first");
    return 3;
}

// Messages for the player raised on any thread (a log that stopped writing, a save that failed); the frame
// loop shows them in the window. Each is on standard error at once.
var notices = new ConcurrentQueue<string>();
void Tell(string message)
{
    Console.Error.WriteLine($"{Me}: {message}");
    notices.Enqueue(message);
}

bool storeOpen = false;
string? logStopped = null;
using var log = new DebugLog();
StandardStreams.Log = log;
var gameClock = options.FixedDt is null ? null : new SteppedClock();
try
{
    // With a fixed frame time a run's counts are written every second of game time, so its log repeats exactly.
    int countEvery = options.FixedDt is double frame ? (int)Math.Ceiling(1 / frame) : 0;
    // Its time column is the game's time then too (wall time would differ from run to run); otherwise the time since start.
    var fileLog = new FileLogSink(Path.Combine(dataDir, DataFolder.LogsFolderName), clock: gameClock, countEveryFlushes: countEvery);
    // Until the store is open the player hears of it only if the game goes on: a disk too full for the log is
    // also too full for the store, and that stop is told in one line of its own.
    fileLog.Failed += message => { if (storeOpen) Tell(message); else logStopped = message; };
    log.AddSink(fileLog);
}
catch (IOException e)
{
    // The debug log is not saved progress: play goes on, and the player is told why there is no log.
    Tell($"{e.Message}; the game goes on without it");
}
if (options.Log) log.AddSink(new StderrLogSink(StandardStreams.RawError));
// Where one run's lines begin in a file that several runs append to, and what that run was asked to do.
log.Write($"{Me}: run started: version {versionText[(Me.Length + 1)..]}; options: {(args.Length == 0 ? "none" : Options.Shown(Options.Quoted(args)))}; data folder: {Options.Shown(dataDir)}");

// The player's packs, checked before the store opens, so a refused one changes nothing saved.
if (PackStart.Load(dataDir, options, log, Tell, Me) is not { } packs) return 1;

// The check of saved values wants each location's level count; a table that cannot be read here is told with the
// rest of the content below, and the check keeps to the shipped locations meanwhile.
IReadOnlyDictionary<string, int>? levels = null;
try { levels = new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry(), packs).LoadTable<ShootingRange.Game.Menus.LocationTable>(ShootingRange.Game.Menus.LocationTable.FileName).LevelsByKey(); }
catch (Exception e) when (e is ContentException or IOException) { }
PrefStore prefs;
try { prefs = PrefStore.Open(dataDir, log, levels); }
catch (IOException e)
{
    Console.Error.WriteLine($"{Me}: {Options.Shown(e.Message)}");
    return 1;
}
using var prefsScope = prefs;
storeOpen = true;
if (logStopped is not null) Tell(logStopped);
if (prefs.Notice is not null) Tell(prefs.Notice);
prefs.Trouble += Tell;

// The desktop's own settings; the command line overrides them for this run without writing them.
var settings = SettingsFile.Load(dataDir, log, out var settingsNotice);
if (settingsNotice is not null) Tell(settingsNotice);
if (settingsNotice is null && !File.Exists(Path.Combine(dataDir, SettingsFile.FileName))
    && SettingsFile.TrySave(dataDir, settings, log) is { } unsaved) Tell(unsaved);
else if (settingsNotice is not null && !Path.Exists(Path.Combine(dataDir, SettingsFile.FileName))) SettingsFile.TrySave(dataDir, settings, log);
var startWindow = options.WindowFor(settings);
int frameCap = options.FpsCap ?? settings.FrameCap;
bool vsync = options.VSync ?? settings.Vsync;

#if WITH_DEV
var registry = ShootingRange.Dev.DevComponents.CreateRegistry();
#else
var registry = GameComponents.CreateRegistry();
#endif
var content = new ContentLoader(ContentLoader.DefaultRoot, registry, packs);
// Every sound is made now, not the first time it plays in the middle of a level.
foreach (var name in ShootingRange.Platform.Audio.ClipLibrary.Names) ShootingRange.Platform.Audio.ClipLibrary.Get(name);
using var host = new Host(new HostOptions
{
    Log = log,
    Random = new RandomSource(options.Seed ?? RandomSource.TimeSeed()),
    Content = content,
    Prefs = prefs,
    DeterministicLoads = options.FixedDt is not null,
    Ads = options.Ads,
    WatchAdsUnattended = options.Headless,
});
host.NoticeRaised += Tell;

GameWindow? window = null;
if (!options.Headless)
{
    try { window = new GameWindow(startWindow.Width, startWindow.Height, startWindow.Fullscreen, frameCap, vsync, log, exclusive: settings.Window.Exclusive) { Off = options.RenderOff }; }
    catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
    {
        Console.Error.WriteLine($"{Me}: {e.Message}; use --headless to run without one");
        return 1;
    }
    host.Audio.Backend = window.Audio;
    // The library's own account of why is in the debug log; the terminal gets this one line.
    if (!window.Audio.Ready) Console.Error.WriteLine($"{Me}: no sound device; the game runs silent");
    foreach (var name in ShootingRange.Platform.Audio.ClipLibrary.Names) window.Audio.Preload(ShootingRange.Platform.Audio.ClipLibrary.Get(name));
    host.Scenes.SceneLoaded += _ => window.SceneChanged();
    host.Display = window;
}
using var windowScope = window;
if (settings.Quality is int startQuality) host.Quality.Level = startQuality;
// The command line's level holds for this run only; it is not written back unless changed in play.
if (options.Quality is int quality) host.Quality.Level = quality;
// A slow frame may not owe more than this much catch-up physics to the next one. A run with a fixed
// frame time keeps every step, so it repeats exactly.
if (options.FixedDt is null) host.Physics.CatchUpBudgetSeconds = 0.008;
host.Input.PadDeadZone = settings.Gamepad.DeadZone;
ApplyControls(host.Input.Controls, settings.Controls, log);
// A change on the controls page is kept at once.
host.Input.Controls.Changed += () =>
{
    settings.Controls = ControlsOf(host.Input.Controls);
    if (SettingsFile.TrySave(dataDir, settings, log) is { } unsaved) Tell(unsaved);
};
host.Audio.Captions.Enabled = settings.Accessibility.Captions;
// The volume and vibration kept from last time; each settings screen is built showing them.
host.Audio.MasterVolume = settings.Sound.Volume;
host.Audio.EffectsVolume = settings.Sound.Effects;
host.Audio.InterfaceVolume = settings.Sound.Interface;
var soundKeeper = new ShootingRange.Game.Settings.SoundKeeper(host, settings.Sound.Vibration);
host.Services.Get<ShootingRange.Platform.Kit.KitOptions>().SoftPainFlash = settings.Accessibility.SoftPainFlash;
host.Input.PadLookSpeed = settings.Gamepad.LookSpeed;
host.Ui.InterfaceScale = settings.InterfaceScale is int percent ? percent / 100f : 0;
int startLevel = host.Quality.Level;

host.Developer = options.Developer;
ShootingRange.Game.Autoplay.AutoPlayer? autoplay = null;
if (options.Autoplay)
{
    autoplay = new ShootingRange.Game.Autoplay.AutoPlayer(host);
    autoplay.Reported += Console.WriteLine;
}

// The game's data tables (the guns) and the developer panel are read before any scene, so a broken one
// stops the game here and not in the middle of a level.
try
{
    content.LoadTables();
    host.DeveloperPanel = content.LoadTemplate("templates/developer-panel.json");
    host.LoadFailurePanel = content.LoadTemplate("templates/scene-failure.json");
}
catch (ContentException e)
{
    log.Write($"fault: cannot read the game's content: {e.Message}");
    Console.Error.WriteLine($"{Me}: cannot read the game's content: {e.Message}");
    window?.ShowError("The game's content cannot be read", e.Message, options.Frames ?? long.MaxValue, options.Screenshot);
    return 1;
}

try { host.LoadSceneNow(options.Scene); }
catch (Exception e) when (e is SceneLoadException or ContentException)
{
    // The name as typed may hold control characters; the message keeps its own line breaks (one problem a line).
    var scene = Options.Shown(options.Scene);
    var why = e.Message.Replace(options.Scene, scene);
    log.Write($"fault: cannot open scene '{scene}': {why}");
    Console.Error.WriteLine($"{Me}: cannot open scene '{scene}': {why}");
    window?.ShowError($"The scene '{scene}' cannot be opened", why, options.Frames ?? long.MaxValue, options.Screenshot);
    return 1;
}

// The built-in player's route starts from the menu, the training range or a location; elsewhere it would
// stand idle until the frame limit, so it says so now.
if (autoplay is not null && !autoplay.HasRouteFrom(host.Scenes.CurrentName))
{
    Console.Error.WriteLine($"{Me}: --autoplay has no route from the scene '{Options.Shown(options.Scene)}'; open the main menu, the training range or a location");
    return 2;
}

// The loop reads input, runs one frame and draws it, until a limit is reached or the game asks to quit.
using var loop = new GameLoop(host, window, options, prefs, script, autoplay, notices, gameClock, () => Volatile.Read(ref quitSignal) is not null);
loop.Run();
var report = loop.Report;

// Tear down: the using declarations close the window, host, store, log and lock in reverse order.
// The speakers go first, so nothing the closing scene does can play on a closed sound device.
host.Audio.Backend = new ShootingRange.Platform.Audio.RecordingAudioBackend();
int exitCode = 0;
if (report is not null)
{
    // Counted after the loop, so no frame pays for it.
    report.Census = window?.TriangleCensus();
    try { report.Write(options.FrameReport!, options.Scene, window?.Width ?? 0, window?.Height ?? 0, window is null, host.Quality.Level, frameCap, vsync); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"{Me}: cannot write the frame report {Options.Shown(options.FrameReport!)}: {e.Message}");
        exitCode = 1;
    }
}
// What the player changed while playing (full screen, the window's size, the quality level, captions, the soft
// pain flash) is kept for next time.
bool changed = false;
if (window is not null && window.Fullscreen != startWindow.Fullscreen) { settings.Window.Fullscreen = window.Fullscreen; changed = true; }
if (window is not null && window.Fullscreen && (window.Mode == ShootingRange.Platform.Hosting.DisplayMode.FullScreen) != settings.Window.Exclusive)
{
    settings.Window.Exclusive = window.Mode == ShootingRange.Platform.Hosting.DisplayMode.FullScreen;
    changed = true;
}
// The display page's vsync and frame cap; a value given on the command line and left alone is not written.
if (window is not null && window.Vsync != vsync) { settings.Vsync = window.Vsync; changed = true; }
if (window is not null && window.FrameCap != frameCap) { settings.FrameCap = window.FrameCap; changed = true; }
if (window is not null && !window.Fullscreen && (window.Width, window.Height) != (startWindow.Width, startWindow.Height))
{
    (settings.Window.Width, settings.Window.Height) = (window.Width, window.Height);
    changed = true;
}
if (host.Quality.Level != startLevel) { settings.Quality = host.Quality.Level; changed = true; }
// The settings screen switches these; settings.json keeps what was chosen last.
if (host.Audio.Captions.Enabled != settings.Accessibility.Captions) { settings.Accessibility.Captions = host.Audio.Captions.Enabled; changed = true; }
if (host.Services.Get<ShootingRange.Platform.Kit.KitOptions>().SoftPainFlash != settings.Accessibility.SoftPainFlash)
{
    settings.Accessibility.SoftPainFlash = host.Services.Get<ShootingRange.Platform.Kit.KitOptions>().SoftPainFlash;
    changed = true;
}
var sound = settings.Sound;
if ((host.Audio.MasterVolume, host.Audio.EffectsVolume, host.Audio.InterfaceVolume, soundKeeper.Vibration) != (sound.Volume, sound.Effects, sound.Interface, sound.Vibration))
{
    (sound.Volume, sound.Effects, sound.Interface, sound.Vibration) = (host.Audio.MasterVolume, host.Audio.EffectsVolume, host.Audio.InterfaceVolume, soundKeeper.Vibration);
    changed = true;
}
int? interfaceScale = host.Ui.InterfaceScale > 0 ? (int)MathF.Round(host.Ui.InterfaceScale * 100) : null;
if (interfaceScale != settings.InterfaceScale) { settings.InterfaceScale = interfaceScale; changed = true; }
if (changed && SettingsFile.TrySave(dataDir, settings, log) is { } unsavedSettings) Tell(unsavedSettings);
if (quitSignal is not null) log.Write($"{Me}: {quitSignal} received");
log.Write($"{Me}: quit after {host.Time.Frame} frames");
if (window is not null) log.Write($"window: {window.DrawCalls} draw calls and {window.Shadows} shadows in the last frame");
if (options.Screenshot is not null)
{
    if (window?.ScreenshotError is { } shotError)
    {
        Console.Error.WriteLine($"{Me}: cannot write the screenshot {Options.Shown(options.Screenshot)}: {shotError}");
        exitCode = 1;
    }
    else Console.WriteLine($"{Me}: screenshot written to {Path.GetFullPath(options.Screenshot)}");
}
if (loop.UnattendedFailure is { } failed)
{
    // One line: a list of problems shows its first.
    var lines = failed.Reason.Split('\n');
    var why = lines.Length > 1 && lines[0].EndsWith(':') ? $"{lines[0]} {lines[1].Trim()}{(lines.Length > 2 ? " …" : "")}" : lines[0];
    log.Write($"{Me}: stopped: the scene '{failed.Scene}' could not be loaded{(failed.File is null ? "" : $" from {failed.File}")}: {why}");
    Console.Error.WriteLine($"{Me}: the scene '{Options.Shown(failed.Scene)}' could not be loaded{(failed.File is null ? "" : $" from {Options.Shown(failed.File)}")}: {Options.Shown(why)}");
    exitCode = 1;
}
else if (autoplay is { Failed: true })
{
    Console.Error.WriteLine($"{Me}: the built-in player could not finish its route (see the log)");
    exitCode = 1;
}
if (!prefs.TrySaveUnsaved())
{
    Console.Error.WriteLine($"{Me}: {prefs.UnsavedCount} changes to your progress could not be saved to {prefs.FilePath}");
    exitCode = 1;
}
GC.KeepAlive(signals);
return exitCode;

static void ApplyControls(ShootingRange.Platform.Input.PlayerControls controls, ControlsSettings file, DebugLog log)
{
    int colour = Array.FindIndex(ShootingRange.Platform.Input.PlayerControls.CrosshairColors, c => c.Name == file.Crosshair);
    foreach (var problem in controls.FromFile(file.Bindings, file.InvertY, file.FieldOfView, colour, file.CrosshairSize, file.CrosshairGap))
        log.Write($"settings: controls: {problem}");
    foreach (var problem in controls.PadFromFile(file.PadBindings))
        log.Write($"settings: controls: {problem}");
}

static ControlsSettings ControlsOf(ShootingRange.Platform.Input.PlayerControls c) => new()
{
    Bindings = c.ToFile(),
    PadBindings = c.PadToFile(),
    InvertY = c.InvertY,
    FieldOfView = c.FieldOfView,
    Crosshair = ShootingRange.Platform.Input.PlayerControls.CrosshairColors[c.CrosshairColor].Name,
    CrosshairSize = c.CrosshairSize,
    CrosshairGap = c.CrosshairGap,
};
