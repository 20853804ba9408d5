using System.Diagnostics;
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
Options options;
try
{
    options = Options.Parse(args);
    if (options.Conflict() is { } conflict) throw new UsageException(conflict);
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
if (options.Version)
{
    Console.WriteLine($"{Me} {typeof(Options).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]}");
    return 0;
}

string dataDir;
try { dataDir = DataFolder.EnsureExists(DataFolder.Resolve(options.DataDir)); }
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
{
    Console.Error.WriteLine($"{Me}: cannot use data folder: {e.Message}");
    return 1;
}
using var instanceLock = InstanceLock.TryAcquire(dataDir);
if (instanceLock is null)
{
    Console.Error.WriteLine($"{Me}: the game is already running on the data folder {dataDir}; close that copy first");
    return 3;
}

using var log = new DebugLog();
log.AddSink(new FileLogSink(Path.Combine(dataDir, DataFolder.LogsFolderName)));
if (options.Log) log.AddSink(new StderrLogSink());

using var prefs = PrefStore.Open(dataDir, log);
if (prefs.Notice is not null) Console.Error.WriteLine($"{Me}: {prefs.Notice}");

var content = new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry());
// Every sound is made now, not the first time it plays in the middle of a level.
foreach (var name in ShootingRange.Platform.Audio.ClipLibrary.Names) ShootingRange.Platform.Audio.ClipLibrary.Get(name);
using var host = new Host(new HostOptions
{
    Log = log,
    Random = new RandomSource(options.Seed ?? RandomSource.TimeSeed()),
    Content = content,
    Prefs = prefs,
    DeterministicLoads = options.FixedDt is not null,
});

GameWindow? window = null;
if (!options.Headless)
{
    try { window = new GameWindow(options.Width, options.Height, options.Fullscreen, options.FpsCap, options.VSync, log) { Off = options.RenderOff }; }
    catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
    {
        Console.Error.WriteLine($"{Me}: {e.Message}; use --headless to run without one");
        return 1;
    }
    host.Audio.Backend = window.Audio;
    host.Scenes.SceneLoaded += _ => window.SceneChanged();
    host.Scenes.LoadFailed += (name, error) => window.Notice($"The scene '{name}' could not be loaded: {error.Message.Split('\n')[0]}");
    if (prefs.Notice is not null) window.Notice(prefs.Notice, 15);
}
using var windowScope = window;
if (options.Quality is int quality) host.Quality.Level = quality;
// A slow frame may not owe more than this much catch-up physics to the next one. A run with a fixed
// frame time keeps every step, so it repeats exactly.
if (options.FixedDt is null) host.Physics.CatchUpBudgetSeconds = 0.008;

try { host.LoadSceneNow(options.Scene); }
catch (Exception e) when (e is SceneLoadException or ContentException)
{
    log.Write($"fault: cannot open scene '{options.Scene}': {e.Message}");
    Console.Error.WriteLine($"{Me}: cannot open scene '{options.Scene}': {e.Message}");
    window?.ShowError($"The scene '{options.Scene}' cannot be opened", e.Message, options.Frames ?? long.MaxValue, options.Screenshot);
    return 1;
}

// Loop: read input, run one frame, draw it; until a limit is reached or the game asks to quit.
var report = options.FrameReport is null ? null : new FrameReport();
var clock = Stopwatch.StartNew();
double last = 0, elapsed = 0;
const double HeadlessFrame = 1.0 / 60;
for (long frame = 0; ; frame++)
{
    double frameStart = clock.Elapsed.TotalMilliseconds;
    long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
    window?.ReadInput(host.Input);
    double dt;
    if (options.FixedDt is double fixedDt) dt = fixedDt;
    else
    {
        double now = clock.Elapsed.TotalSeconds;
        // Without a window nothing paces the loop, so it keeps to about 60 frames a second.
        if (window is null && last + HeadlessFrame > now)
        {
            Thread.Sleep(TimeSpan.FromSeconds(last + HeadlessFrame - now));
            now = clock.Elapsed.TotalSeconds;
        }
        dt = frame == 0 ? HeadlessFrame : now - last;
        last = now;
    }
    double updateStart = clock.Elapsed.TotalMilliseconds;
    host.RunFrame(dt);
    elapsed += dt;
    double renderStart = clock.Elapsed.TotalMilliseconds;
    bool lastFrame = host.QuitRequested
        || (options.Frames is long max && frame + 1 >= max)
        || (options.QuitAfter is double limit && elapsed >= limit)
        || (window?.CloseRequested ?? false);
    window?.Draw(host, lastFrame ? options.Screenshot : null);
    double end = clock.Elapsed.TotalMilliseconds;
    report?.Add(end - frameStart, renderStart - updateStart - host.Physics.LastFrameSeconds * 1000, host.Physics.LastFrameSeconds * 1000,
        end - renderStart, window?.DrawCalls ?? 0, window?.UiElements ?? 0, GC.GetAllocatedBytesForCurrentThread() - bytesBefore);
    if (lastFrame) break;
}

// Tear down: the using declarations close the window, host, store, log and lock in reverse order.
// The speakers go first, so nothing the closing scene does can play on a closed sound device.
host.Audio.Backend = new ShootingRange.Platform.Audio.RecordingAudioBackend();
report?.Write(options.FrameReport!, options.Scene, window?.Width ?? 0, window?.Height ?? 0, window is null, host.Quality.Level, options.FpsCap, options.VSync);
log.Write($"{Me}: quit after {host.Time.Frame} frames");
if (window is not null) log.Write($"window: {window.DrawCalls} draw calls and {window.Shadows} shadows in the last frame");
if (options.Screenshot is not null) Console.WriteLine($"{Me}: screenshot written to {Path.GetFullPath(options.Screenshot)}");
return 0;
