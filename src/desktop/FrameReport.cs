using System.Text.Json;

namespace ShootingRange.Desktop;

/// <summary>
/// Collects per-frame timings, draw calls and allocations, and writes them as JSON for --frame-report.
/// Arrays are sized up front so collecting costs nothing per frame.
/// </summary>
internal sealed class FrameReport
{
    /// <summary>The first frames load content and compile code; they are left out of the figures.</summary>
    public const int WarmupFrames = 30;

    private readonly double[] _frame, _update, _physics, _render;
    private readonly int[] _draws, _ui, _rays;
    private readonly long[] _bytes;
    private int _count;
    private long _seen;
    // The slowest frame once a scene has run a second: what is left to build or compile on first use shows here.
    private double _settledWorst, _settledWorstAt;
    private long _settledFrames;
    private string? _settledWorstScene;
    private string? _scene;
    private TimeSpan _cpuAtStart;

    public FrameReport(int capacity = 100_000)
    {
        _frame = new double[capacity];
        _update = new double[capacity];
        _physics = new double[capacity];
        _render = new double[capacity];
        _draws = new int[capacity];
        _ui = new int[capacity];
        _rays = new int[capacity];
        _bytes = new long[capacity];
    }

    /// <summary>Seconds from the process's start to the end of its first frame (0 before one ends).</summary>
    public double FirstFrameSeconds { get; set; }

    /// <summary>Triangles the window sent in the latest frame.</summary>
    public int Triangles { get; set; }

    /// <summary>The last frame's triangles by size on screen, counted once the loop has ended; null without a window.</summary>
    public ShootingRange.Platform.Rendering.TriangleCensus? Census { get; set; }

    /// <summary>A scene has swapped in: its first second is warm-up again for the settled worst frame.</summary>
    public void SceneStarted(string scene) => _scene = scene;

    /// <summary>Time a scene must run before its frames count towards the settled worst frame.</summary>
    public const double SettleSeconds = 1.0;

    public void Add(double frameMs, double updateMs, double physicsMs, double renderMs, int drawCalls, int uiElements, int shadowRays, long bytes,
        double sceneSeconds = double.PositiveInfinity)
    {
        _seen++;
        if (sceneSeconds >= SettleSeconds)
        {
            _settledFrames++;
            if (frameMs > _settledWorst) (_settledWorst, _settledWorstAt, _settledWorstScene) = (frameMs, sceneSeconds, _scene);
        }
        // Processor time of every thread (the software rasteriser's too): a steadier cost than the
        // wall clock when other programs share the machine. Read once here and once at the end.
        if (_seen == WarmupFrames) _cpuAtStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        if (_seen <= WarmupFrames || _count >= _frame.Length) return;
        _frame[_count] = frameMs;
        _update[_count] = updateMs;
        _physics[_count] = physicsMs;
        _render[_count] = renderMs;
        _draws[_count] = drawCalls;
        _ui[_count] = uiElements;
        _rays[_count] = shadowRays;
        _bytes[_count] = bytes;
        _count++;
    }

    public void Write(string path, string scene, int width, int height, bool headless, int quality, int frameCap, bool vsync)
    {
        var frames = _frame.AsSpan(0, _count).ToArray();
        Array.Sort(frames);
        double P(double q) => frames.Length == 0 ? 0 : frames[Math.Min(frames.Length - 1, (int)Math.Ceiling(q * frames.Length) - 1)];
        double Mean(double[] a) => _count == 0 ? 0 : a.AsSpan(0, _count).ToArray().Average();
        double MeanI(int[] a) => _count == 0 ? 0 : a.AsSpan(0, _count).ToArray().Average();
        double meanFrame = Mean(_frame);
        double cpuMs = _count == 0 ? 0 : (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart).TotalMilliseconds / _count;
        var report = new
        {
            scene,
            width,
            height,
            headless,
            quality,
            // Render time includes the wait for the frame cap, so a capped run shows the cap, not the cost.
            frameCap = headless ? 0 : frameCap,
            vsync = !headless && vsync,
            // From the process's start (the runtime's own start-up included) to the first frame shown.
            firstFrameSeconds = Round(FirstFrameSeconds),
            framesMeasured = _count,
            warmupFramesSkipped = Math.Min(_seen, WarmupFrames),
            fps = meanFrame > 0 ? Math.Round(1000 / meanFrame, 1) : 0,
            frameMs = new { p50 = Round(P(0.5)), p95 = Round(P(0.95)), p99 = Round(P(0.99)), mean = Round(meanFrame), max = Round(frames.Length == 0 ? 0 : frames[^1]) },
            cpuMsPerFrame = Round(cpuMs),
            updateMs = Round(Mean(_update)),
            physicsMs = Round(Mean(_physics)),
            renderMs = Round(Mean(_render)),
            drawCallsPerFrame = Math.Round(MeanI(_draws), 1),
            trianglesLastFrame = Triangles,
            // Of the last frame's triangles, those facing the camera inside the view and how many of them cover under
            // a square pixel of the picture the scene is drawn into (a software rasteriser pays for them as for big ones).
            triangleCensus = Census is not { } c ? null : new
            {
                sent = c.Sent,
                facingInView = c.FacingInView,
                underOnePixel = c.UnderOnePixel,
                underOnePixelShare = Math.Round(c.UnderOnePixelShare, 4),
            },
            uiElementsPerFrame = Math.Round(MeanI(_ui), 1),
            // Rays cast to find the ground under moving things' shadows; they are cast only when a thing has moved.
            shadowRaysPerFrame = Math.Round(MeanI(_rays), 1),
            bytesAllocatedPerFrame = _count == 0 ? 0 : Math.Round(_bytes.AsSpan(0, _count).ToArray().Average(), 1),
            // The first second of each scene is left out: loading ends there, and a hitch later is a first use not warmed.
            worstAfterWarmup = new
            {
                ms = Round(_settledWorst),
                secondsIntoScene = Round(_settledFrames == 0 ? 0 : _settledWorstAt),
                scene = _settledWorstScene ?? scene,
                frames = _settledFrames,
            },
            bytesAllocatedMaxFrame = _count == 0 ? 0 : _bytes.AsSpan(0, _count).ToArray().Max(),
        };
        File.WriteAllText(path, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
    }

    private static double Round(double v) => Math.Round(v, 3);
}
