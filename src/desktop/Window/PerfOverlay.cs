using System.Numerics;
using Raylib_cs;

namespace ShootingRange.Desktop.Window;

/// <summary>
/// The F3 overlay: frames per second, frame time, draw calls, logic, physics and render time, and the
/// bytes the last frame allocated. Times are means over a quarter of a second so they can be read; the
/// text is formatted into one reused buffer, so showing it allocates nothing.
/// </summary>
internal sealed class PerfOverlay
{
    private const double Refresh = 0.25;

    private readonly char[] _line = new char[96];
    private double _sumFrame, _sumLogic, _sumPhysics, _sumRender, _maxFrame, _since;
    private int _count;
    private double _fps, _frame, _logic, _physics, _render, _worst;
    private int _drawCalls;
    private long _bytes;

    public bool Visible { get; set; }

    /// <summary>One finished frame's figures, in milliseconds and bytes.</summary>
    public void Record(double frameMs, double logicMs, double physicsMs, double renderMs, int drawCalls, long bytes)
    {
        _drawCalls = drawCalls;
        _bytes = bytes;
        _sumFrame += frameMs;
        _sumLogic += logicMs;
        _sumPhysics += physicsMs;
        _sumRender += renderMs;
        _maxFrame = Math.Max(_maxFrame, frameMs);
        _count++;
        _since += frameMs / 1000;
        if (_since < Refresh) return;
        _frame = _sumFrame / _count;
        _fps = _sumFrame > 0 ? _count * 1000 / _sumFrame : 0;
        _logic = _sumLogic / _count;
        _physics = _sumPhysics / _count;
        _render = _sumRender / _count;
        _worst = _maxFrame;
        _sumFrame = _sumLogic = _sumPhysics = _sumRender = _maxFrame = _since = 0;
        _count = 0;
    }

    public void Draw(UiRenderer ui, int height)
    {
        if (!Visible) return;
        float scale = MathF.Max(1, height / 720f);
        // Below the top bar of the range HUD, at the left.
        float size = 18 * scale, step = 24 * scale, x = 14 * scale, y = 80 * scale;
        Raylib.DrawRectangle((int)(x - 8 * scale), (int)(y - 6 * scale), (int)(390 * scale), (int)(step * 4 + 8 * scale), new Color(0, 0, 0, 170));
        var white = new Color(235, 240, 245, 255);
        int n = Put(Put(Put(Put(Put(Put(0, _fps, "0"), " fps   frame "), _frame, "0.0"), " ms, worst "), _worst, "0.0"), " ms");
        Line(ui, n, new Vector2(x, y), size, white);
        n = Put(Put(Put(Put(Put(0, "logic "), _logic, "0.00"), " ms   physics "), _physics, "0.00"), " ms");
        Line(ui, n, new Vector2(x, y + step), size, white);
        n = Put(Put(Put(Put(0, "render "), _render, "0.00"), " ms   draw calls "), _drawCalls, "0");
        Line(ui, n, new Vector2(x, y + step * 2), size, white);
        n = Put(Put(Put(0, "allocated in the last frame: "), _bytes, "0"), " B");
        Line(ui, n, new Vector2(x, y + step * 3), size, _bytes > 0 ? new Color(255, 200, 120, 255) : white);
    }

    private void Line(UiRenderer ui, int length, Vector2 at, float size, Color color) => ui.DrawText(_line.AsSpan(0, length), at, size, color);

    // The line is built in one reused buffer: each step appends at a length and returns the new length.
    private int Put(int length, string text)
    {
        int n = Math.Min(text.Length, _line.Length - length);
        text.AsSpan(0, n).CopyTo(_line.AsSpan(length));
        return length + n;
    }

    private int Put(int length, double value, string format) =>
        value.TryFormat(_line.AsSpan(length), out int n, format, System.Globalization.CultureInfo.InvariantCulture) ? length + n : length;
}
