using System.Collections.Concurrent;
using System.Diagnostics;
using ShootingRange.Desktop.Window;
using ShootingRange.Game.Autoplay;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Input;
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;

namespace ShootingRange.Desktop;

/// <summary>
/// The frame loop, with a window or without one: read input (the person's, a script's, the built-in
/// player's), run one frame, draw it; until a limit is reached or the game asks to quit. Start-up hands it a
/// host that is ready to play and keeps the tear-down.
/// </summary>
internal sealed class GameLoop : IDisposable
{
    private const double HeadlessFrame = 1.0 / 60;

    private readonly Host _host;
    private readonly GameWindow? _window;
    private readonly Options _options;
    private readonly PrefStore _prefs;
    private readonly InputScript? _script;
    private readonly AutoPlayer? _autoplay;
    private readonly ConcurrentQueue<string> _notices;
    private readonly SteppedClock? _gameClock;
    private readonly Func<bool> _signalled;
    private readonly UiReport? _uiReport;
    private double _elapsed, _sceneStart;

    /// <param name="signalled">Whether a quit signal came (read once a frame).</param>
    public GameLoop(Host host, GameWindow? window, Options options, PrefStore prefs, InputScript? script, AutoPlayer? autoplay,
        ConcurrentQueue<string> notices, SteppedClock? gameClock, Func<bool> signalled)
    {
        (_host, _window, _options, _prefs, _script, _autoplay, _notices, _gameClock, _signalled) =
            (host, window, options, prefs, script, autoplay, notices, gameClock, signalled);
        // A scene that cannot be loaded in play: the window puts up a panel with the way back to the menu; with no one
        // to read it (headless, or the built-in player at the controls) the run ends, saying what failed.
        host.Scenes.LoadFailed += (_, _) =>
        {
            if (window is null || autoplay is { Active: true }) UnattendedFailure ??= host.Scenes.Failure;
        };
        Report = options.FrameReport is null ? null : new FrameReport();
        _uiReport = options.UiReport is null ? null : new UiReport(options.UiReport);
    }

    /// <summary>The frame report asked for with --frame-report, filled by <see cref="Run"/>.</summary>
    public FrameReport? Report { get; }

    /// <summary>A scene that could not be loaded with no one at the window to read why; it ended the run.</summary>
    public SceneLoadFailure? UnattendedFailure { get; private set; }

    public void Run()
    {
        var host = _host;
        var window = _window;
        var options = _options;
        var report = Report;
        var clock = Stopwatch.StartNew();
        double last = 0;
        report?.SceneStarted(options.Scene);
        host.Scenes.SceneLoaded += name => { _sceneStart = _elapsed; report?.SceneStarted(name); };
        for (long frame = 0; ; frame++)
        {
            double frameStart = clock.Elapsed.TotalMilliseconds;
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            window?.ReadInput(host.Input);
            if (window is null && (_script is not null || _autoplay is not null)) host.Input.BeginFrame();
            _script?.Feed(host.Input, host.Ui, host.Time.Frame + 1, host.Scenes.CurrentName);
            // After the person's input (and a script's, which counts as theirs): theirs takes over from it.
            _autoplay?.Feed();
            // On standard error they follow the program's name; in the window each is a sentence of its own.
            while (_notices.TryDequeue(out var notice)) window?.Notice(char.ToUpperInvariant(notice[0]) + notice[1..], 15);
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
            _elapsed += dt;
            _gameClock?.Advance(dt);
            double renderStart = clock.Elapsed.TotalMilliseconds;
            bool lastFrame = host.QuitRequested
                || (options.Frames is long max && frame + 1 >= max)
                || (options.QuitAfter is double limit && _elapsed >= limit)
                || (window?.CloseRequested ?? false)
                || _signalled()
                || UnattendedFailure is not null;
            window?.Draw(host, lastFrame ? options.Screenshot : null);
            _uiReport?.Frame(host, frame + 1, window);
            double end = clock.Elapsed.TotalMilliseconds;
            double physicsMs = host.Physics.LastFrameSeconds * 1000;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            double frameMs = end - frameStart, updateMs = renderStart - updateStart - physicsMs, renderMs = end - renderStart;
            report?.Add(frameMs, updateMs, physicsMs, renderMs, window?.DrawCalls ?? 0, window?.UiElements ?? 0, window?.ShadowRays ?? 0, bytes, _elapsed - _sceneStart);
            if (report is not null)
            {
                report.Triangles = window?.Triangles ?? 0;
                if (frame == 0) report.FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            }
            window?.Perf.Record(frameMs, updateMs, physicsMs, renderMs, window.DrawCalls, bytes);
            // Outside the frame's measure: now and then it saves what a full disk kept back and looks for a removed store.
            _prefs.Tick();
            if (lastFrame) break;
        }
    }

    public void Dispose() => _uiReport?.Dispose();
}
