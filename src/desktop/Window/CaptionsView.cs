using System.Numerics;
using Raylib_cs;
using ShootingRange.Platform.Audio;

namespace ShootingRange.Desktop.Window;

/// <summary>Draws the sound captions low in the middle of the window, fading as they age, scaled with the window.</summary>
internal sealed class CaptionsView
{
    private readonly char[] _line = new char[64];

    /// <summary>Distance between caption lines, in pixels of a 1280×720 window.</summary>
    public const float Step = 38;

    public static float Scale(int width, int height) => MathF.Max(1, MathF.Min(width / 1280f, height / 720f));

    /// <summary>
    /// Top of the first of <paramref name="count"/> lines. The last sits near the bottom, under the range's
    /// panels (win, lose, pause, reload, training report) so it never covers their buttons, and between the
    /// health at the bottom left and the gun's name and rounds at the bottom right.
    /// </summary>
    public static float FirstLineTop(int count, int height, float scale) => height - 60 * scale - Step * scale * (count - 1);

    public void Draw(UiRenderer ui, Captions captions, float frameSeconds, int width, int height)
    {
        captions.Advance(frameSeconds);
        if (captions.Count == 0) return;
        float scale = Scale(width, height);
        float size = 26 * scale, step = Step * scale;
        float y = FirstLineTop(captions.Count, height, scale);
        for (int i = 0; i < captions.Count; i++, y += step)
        {
            var (text, repeats, left) = captions[i];
            int n = Math.Min(text.Length, _line.Length);
            text.AsSpan(0, n).CopyTo(_line);
            if (repeats > 1 && n + 4 < _line.Length)
            {
                _line[n++] = ' ';
                _line[n++] = '×';
                if (repeats.TryFormat(_line.AsSpan(n), out int digits)) n += digits;
            }
            var span = _line.AsSpan(0, n);
            var measure = ui.Measure(span, size);
            // Full strength for most of its time, then a quick fade.
            float alpha = MathF.Min(1, left * 4);
            float x = (width - measure.X) / 2;
            Raylib.DrawRectangle((int)(x - 12 * scale), (int)(y - 5 * scale), (int)(measure.X + 24 * scale), (int)(measure.Y + 10 * scale), new Color(0, 0, 0, (int)(175 * alpha)));
            ui.DrawText(span, new Vector2(x, y), size, new Color(255, 255, 255, (int)(255 * alpha)));
        }
    }
}
