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

    /// <summary>Triangles the window sent in the latest frame.</summary>
    public int Triangles { get; set; }

    public void Add(double frameMs, double updateMs, double physicsMs, double renderMs, int drawCalls, int uiElements, int shadowRays, long bytes)
    {
        _seen++;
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
            uiElementsPerFrame = Math.Round(MeanI(_ui), 1),
            // Rays cast to find the ground under moving things' shadows; they are cast only when a thing has moved.
            shadowRaysPerFrame = Math.Round(MeanI(_rays), 1),
            bytesAllocatedPerFrame = _count == 0 ? 0 : Math.Round(_bytes.AsSpan(0, _count).ToArray().Average(), 1),
            bytesAllocatedMaxFrame = _count == 0 ? 0 : _bytes.AsSpan(0, _count).ToArray().Max(),
        };
        File.WriteAllText(path, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
    }

    private static double Round(double v) => Math.Round(v, 3);
}
