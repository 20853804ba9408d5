using System.Diagnostics;
using System.Reflection;
using ShootingRange.Desktop;
using ShootingRange.Game;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;
using ShootingRange.Platform;

const string Me = "shooting-range";

// Set up: options, data folder, the one-copy lock, log, saved state, content, host.
Options options;
try { options = Options.Parse(args); }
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
if (!options.Headless)
{
    Console.Error.WriteLine($"{Me}: the game window is not part of this build yet; run with --headless");
    return 2;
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
var random = new RandomSource(options.Seed ?? RandomSource.TimeSeed());
using var host = new Host(new HostOptions
{
    Log = log,
    Random = random,
    Content = content,
    Prefs = prefs,
    DeterministicLoads = options.FixedDt is not null,
});
try { host.LoadSceneNow(options.Scene); }
catch (Exception e) when (e is SceneLoadException or ContentException)
{
    log.Write($"fault: cannot open scene '{options.Scene}': {e.Message}");
    Console.Error.WriteLine($"{Me}: cannot open scene '{options.Scene}': {e.Message}");
    return 1;
}

// Loop: one frame at a time until a limit is reached or the game asks to quit.
var clock = Stopwatch.StartNew();
double last = 0, elapsed = 0;
const double HeadlessFrame = 1.0 / 60;
for (long frame = 0; !host.QuitRequested; frame++)
{
    if (options.Frames is long max && frame >= max) break;
    if (options.QuitAfter is double limit && elapsed >= limit) break;
    double dt;
    if (options.FixedDt is double fixedDt) dt = fixedDt;
    else
    {
        // Without a window nothing paces the loop, so it keeps to about 60 frames a second.
        double now = clock.Elapsed.TotalSeconds;
        double wait = last + HeadlessFrame - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        now = clock.Elapsed.TotalSeconds;
        dt = now - last;
        last = now;
    }
    host.RunFrame(dt);
    elapsed += dt;
}

// Tear down: the using declarations close the host, store, log and lock in reverse order.
log.Write($"{Me}: quit after {host.Time.Frame} frames");
return 0;
