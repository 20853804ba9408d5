using System.Globalization;
using System.Numerics;
using ShootingRange.Platform.UI;

namespace ShootingRange.Platform.Input;

/// <summary>
/// Input read from a file and fed frame by frame, on top of (or instead of) the person: button presses
/// through the interface's own routing, clicks, keys, looking and firing. Frames count from 1, the first
/// frame the game runs. Once read, feeding allocates nothing.
/// </summary>
/// <remarks>
/// Lines:
/// <c>at FRAME press "OBJECT PATH"</c>, <c>at FRAME click X Y</c> (in a 1280×720 frame scaled to the
/// window), <c>at FRAME key NAME</c>, <c>at FRAME hold NAME FRAMES</c>, <c>at FRAME look DX DY</c> (mouse
/// pixels), <c>at FRAME fire</c>, <c>at FRAME fire FRAMES</c>, <c>at FRAME pad BUTTON [FRAMES]</c>,
/// <c>at FRAME stick left|right X Y [FRAMES]</c> (left: y forward; right: y down); blank lines and <c>#</c> comments.
/// <c>at FRAME wait "OBJECT PATH"</c> and <c>at FRAME wait scene "NAME"</c> hold the script from that frame until the
/// button can be pressed, or the scene is the one on show; every later line then comes as many frames later as the
/// wait took, so a script reads as if the game were always ready in time (a loading screen lasts as long as it
/// lasts, at any frame rate).
/// </remarks>
public sealed class InputScript
{
    /// <summary>The frame that click coordinates are given in.</summary>
    public static readonly Vector2 Reference = new(1280, 720);

    private const long MaxFrame = 1_000_000_000;

    private enum Kind { Press, Click, Key, Look, Fire, Pad, LeftStick, RightStick, WaitButton, WaitScene }

    private readonly record struct Step(long Frame, Kind Kind, long Frames, Key Key, Vector2 Value, string Path, string[] Names, PadButton Pad = default);

    private readonly Step[] _steps;
    private readonly Step[] _running;
    private int _next;
    private int _runningCount;
    // The frames the waits met so far took: every later line comes this much later than written.
    private long _late;

    private InputScript(Step[] steps)
    {
        _steps = steps;
        _running = new Step[steps.Length];
    }

    /// <summary>How many input lines the script has.</summary>
    public int Count => _steps.Length;

    /// <summary>The frame of the last line's end as written (later by as long as its waits take): after it the script adds nothing.</summary>
    public long LastFrame { get; private set; }

    /// <summary>Longer than any script a person writes by far; a bigger file (or /dev/zero) is refused, not read without end.</summary>
    public const long MaxBytes = 16 << 20;

    /// <summary>Reads a script file (a regular file only); a bad line throws <see cref="InputScriptException"/> naming it.</summary>
    public static InputScript Load(string path) =>
        Parse(Storage.RegularFile.ReadAllText(path, MaxBytes).Split('\n').Select(l => l.TrimEnd('\r')).ToArray());

    public static InputScript Parse(string text) => Parse(text.Split('\n'));

    public static InputScript Parse(IReadOnlyList<string> lines)
    {
        var steps = new List<Step>();
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i].TrimEnd('\r');
            try
            {
                var words = Words(line);
                if (words.Count == 0) continue;
                steps.Add(ParseLine(words));
            }
            catch (FormatException e)
            {
                throw new InputScriptException(i + 1, line.Trim(), e.Message);
            }
        }
        // Lines may come in any order; at one frame they keep the file's order.
        var sorted = steps.OrderBy(s => s.Frame).ToArray();
        var script = new InputScript(sorted);
        foreach (var s in sorted) script.LastFrame = Math.Max(script.LastFrame, s.Frame + Math.Max(s.Frames, 1));
        return script;
    }

    private static Step ParseLine(List<(string Text, bool Quoted)> w)
    {
        if (w[0].Quoted || w[0].Text != "at") throw new FormatException("a line starts with 'at FRAME'");
        if (w.Count < 3) throw new FormatException("expected 'at FRAME' and an action");
        long frame = Whole(w[1], "FRAME");
        string action = w[2].Quoted ? "" : w[2].Text;
        switch (action)
        {
            case "press":
                Expect(w, 4, 4, "press \"OBJECT PATH\"");
                if (!w[3].Quoted) throw new FormatException("the object path goes in double quotes");
                var path = w[3].Text;
                var names = path.Split('/');
                if (Array.Exists(names, n => n.Length == 0)) throw new FormatException($"'{path}' is not an object path (names joined by '/')");
                return new Step(frame, Kind.Press, 1, Key.None, default, path, names);
            case "click":
                Expect(w, 5, 5, "click X Y");
                return new Step(frame, Kind.Click, 2, Key.None, new Vector2(Number(w[3], "X"), Number(w[4], "Y")), "", []);
            case "key":
                Expect(w, 4, 4, "key NAME");
                return new Step(frame, Kind.Key, 1, KeyNamed(w[3]), default, "", []);
            case "hold":
                Expect(w, 5, 5, "hold NAME FRAMES");
                return new Step(frame, Kind.Key, Whole(w[4], "FRAMES"), KeyNamed(w[3]), default, "", []);
            case "look":
                Expect(w, 5, 5, "look DX DY");
                return new Step(frame, Kind.Look, 1, Key.None, new Vector2(Number(w[3], "DX"), Number(w[4], "DY")), "", []);
            case "fire":
                Expect(w, 3, 4, "fire or fire FRAMES");
                return new Step(frame, Kind.Fire, w.Count == 4 ? Whole(w[3], "FRAMES") : 1, Key.None, default, "", []);
            case "pad":
                Expect(w, 4, 5, "pad BUTTON or pad BUTTON FRAMES");
                return new Step(frame, Kind.Pad, w.Count == 5 ? Whole(w[4], "FRAMES") : 1, Key.None, default, "", [], PadNamed(w[3]));
            case "wait":
                if (w.Count == 5 && !w[3].Quoted && w[3].Text == "scene")
                {
                    if (!w[4].Quoted) throw new FormatException("the scene's name goes in double quotes");
                    return new Step(frame, Kind.WaitScene, 0, Key.None, default, w[4].Text, []);
                }
                Expect(w, 4, 4, "wait \"OBJECT PATH\" or wait scene \"NAME\"");
                if (!w[3].Quoted) throw new FormatException("the object path goes in double quotes");
                var waitNames = w[3].Text.Split('/');
                if (Array.Exists(waitNames, n => n.Length == 0)) throw new FormatException($"'{w[3].Text}' is not an object path (names joined by '/')");
                return new Step(frame, Kind.WaitButton, 0, Key.None, default, w[3].Text, waitNames);
            case "stick":
                Expect(w, 6, 7, "stick left|right X Y or stick left|right X Y FRAMES");
                var side = w[3].Quoted ? "" : w[3].Text;
                if (side is not ("left" or "right")) throw new FormatException($"the stick is 'left' or 'right', not '{w[3].Text}'");
                var lean = new Vector2(Lean(w[4], "X"), Lean(w[5], "Y"));
                return new Step(frame, side == "left" ? Kind.LeftStick : Kind.RightStick, w.Count == 7 ? Whole(w[6], "FRAMES") : 1, Key.None, lean, "", []);
            default:
                throw new FormatException($"unknown action '{w[2].Text}' (press, click, key, hold, look, fire, pad, stick, wait)");
        }
    }

    private static void Expect(List<(string Text, bool Quoted)> w, int min, int max, string form)
    {
        if (w.Count < min) throw new FormatException($"expected 'at FRAME {form}'");
        if (w.Count > max) throw new FormatException($"unexpected '{w[max].Text}' after 'at FRAME {form}'");
    }

    private static long Whole((string Text, bool Quoted) w, string what)
    {
        if (!w.Quoted && long.TryParse(w.Text, NumberStyles.None, CultureInfo.InvariantCulture, out long v) && v >= 1 && v <= MaxFrame) return v;
        throw new FormatException($"{what} must be a whole number from 1 to {MaxFrame}, not '{w.Text}'");
    }

    private static float Number((string Text, bool Quoted) w, string what)
    {
        if (!w.Quoted && float.TryParse(w.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        throw new FormatException($"{what} must be a number, not '{w.Text}'");
    }

    private static float Lean((string Text, bool Quoted) w, string what)
    {
        float v = Number(w, what);
        return v is >= -1 and <= 1 ? v : throw new FormatException($"{what} of a stick goes from -1 to 1, not '{w.Text}'");
    }

    private static readonly (string Name, PadButton Button)[] PadNames =
    [
        ("A", PadButton.A), ("B", PadButton.B), ("X", PadButton.X), ("Y", PadButton.Y),
        ("LB", PadButton.LeftShoulder), ("RB", PadButton.RightShoulder), ("LT", PadButton.LeftTrigger), ("RT", PadButton.RightTrigger),
        ("Back", PadButton.Back), ("Start", PadButton.Start), ("Up", PadButton.Up), ("Down", PadButton.Down), ("Left", PadButton.Left), ("Right", PadButton.Right),
    ];

    /// <summary>A pad button: A, B, X, Y, LB, RB, LT, RT, Back, Start, or the d-pad's Up, Down, Left, Right.</summary>
    private static PadButton PadNamed((string Text, bool Quoted) w)
    {
        foreach (var (name, button) in PadNames)
            if (!w.Quoted && string.Equals(name, w.Text, StringComparison.OrdinalIgnoreCase)) return button;
        throw new FormatException($"unknown pad button '{w.Text}' (A, B, X, Y, LB, RB, LT, RT, Back, Start, Up, Down, Left, Right)");
    }

    /// <summary>A key by its name: a letter, a digit, F1 to F12, or a name such as Space, Enter, Esc, LeftShift, Up.</summary>
    private static Key KeyNamed((string Text, bool Quoted) w)
    {
        var t = w.Text;
        if (t.Length == 1 && t[0] is >= '0' and <= '9') return Key.Digit0 + (t[0] - '0');
        if (string.Equals(t, "Esc", StringComparison.OrdinalIgnoreCase)) return Key.Escape;
        if (string.Equals(t, "Shift", StringComparison.OrdinalIgnoreCase)) return Key.LeftShift;
        if (!w.Quoted && t.Length > 0 && char.IsLetter(t[0]) && Enum.TryParse<Key>(t, ignoreCase: true, out var key) && key != Key.None) return key;
        throw new FormatException($"unknown key '{t}'");
    }

    /// <summary>Splits a line into words; "double quotes" keep spaces, # starts a comment outside them.</summary>
    private static List<(string Text, bool Quoted)> Words(string line)
    {
        var words = new List<(string, bool)>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '#') break;
            if (c == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0) throw new FormatException("a double quote is not closed");
                words.Add((line[(i + 1)..end], true));
                i = end + 1;
                if (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#') throw new FormatException("expected a space after the closing quote");
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#' && line[i] != '"') i++;
            words.Add((line[start..i], false));
        }
        return words;
    }

    /// <summary>
    /// Adds this frame's scripted input, after the window (if any) has read the person's. <paramref name="frame"/>
    /// is the number of the frame about to run; <paramref name="scene"/> the scene on show, for <c>wait scene</c>.
    /// </summary>
    public void Feed(InputState input, UiSystem ui, long frame, string? scene = null)
    {
        while (_next < _steps.Length && _steps[_next].Frame + _late <= frame)
        {
            var s = _steps[_next];
            if (s.Kind is Kind.WaitButton or Kind.WaitScene)
            {
                bool ready = s.Kind == Kind.WaitScene ? scene == s.Path : ui.IsPressable(s.Names);
                if (!ready) break;
                _late = frame - s.Frame;
                _next++;
                continue;
            }
            _next++;
            // A line for a frame already gone (the script started late) still runs once, now.
            if (s.Frame != frame) s = s with { Frame = frame };
            _running[_runningCount++] = s;
        }
        var scale = new Vector2(input.ScreenSize.X / Reference.X, input.ScreenSize.Y / Reference.Y);
        int kept = 0;
        for (int i = 0; i < _runningCount; i++)
        {
            var s = _running[i];
            long age = frame - s.Frame;
            switch (s.Kind)
            {
                case Kind.Press:
                    ui.QueuePress(s.Path, s.Names);
                    break;
                case Kind.Click:
                    // Down this frame, up the next, at the same place.
                    input.ScriptPointer(s.Value * scale, held: age == 0);
                    break;
                case Kind.Key:
                    input.ScriptKey(s.Key);
                    break;
                case Kind.Look:
                    input.AddLook(s.Value);
                    break;
                case Kind.Fire:
                    input.ScriptFire();
                    break;
                case Kind.Pad:
                    input.ScriptPad(s.Pad);
                    break;
                case Kind.LeftStick:
                case Kind.RightStick:
                    input.ScriptStick(s.Kind == Kind.LeftStick, s.Value);
                    break;
            }
            if (age + 1 < s.Frames) _running[kept++] = s;
        }
        _runningCount = kept;
    }
}

/// <summary>A bad line of an input script; the message names the line.</summary>
public sealed class InputScriptException(int line, string text, string problem)
    : Exception($"line {line}: {problem}: {text}")
{
    public int Line { get; } = line;
}
