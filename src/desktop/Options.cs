/*
 * Turns the command line into one Options object that the rest of the start reads. Parse looks
 * each argument up in the Definitions table, whose setters convert the text and store it, and
 * HelpText prints from that same table, so an option added there is both accepted and listed. The
 * converters at the end throw on bad text, and Parse rewords that as a UsageException, which
 * Program prints before ending with code 2. Program calls Conflict and CheckOutput after Parse,
 * because Parse judges each option by itself. Shown and Quoted prepare text for messages and the
 * log.
 */
using System.Globalization;

namespace ShootingRange.Desktop;

/// <summary>The command line, GNU style: --name value or --name=value.</summary>
internal sealed class Options
{
    public bool Help;
    public bool Version;
    public string? DataDir;
    public string Scene = "main menu";
    /// <summary>
    /// Kept apart from Fullscreen so that WindowFor can tell "not said" from "windowed": with
    /// neither given, the full-screen choice in the settings file stands.
    /// </summary>
    public bool Windowed;
    public bool Fullscreen;
    /// <summary>
    /// Null means not given, here and in the other nullable fields, which lets the settings file or
    /// a default fill in with ??.
    /// </summary>
    public int? Width;
    public int? Height;
    public string? Screenshot;
    public string? FrameReport;
    public string? UiReport;
    /// <summary>
    /// Null makes Program take a seed from the time; 0 is a real seed, so it cannot stand for "not
    /// given".
    /// </summary>
    public ulong? Seed;
    public bool Headless;
    public long? Frames;
    public double? QuitAfter;
    /// <summary>
    /// When set, Program also uses a stepped clock, asks for deterministic loads and leaves the
    /// physics catch-up budget alone, so a run can repeat exactly.
    /// </summary>
    public double? FixedDt;
    public bool Log;
    /// <summary>
    /// 0 is a value of its own (no cap) and overrides the settings file, unlike null.
    /// </summary>
    public int? FpsCap;
    public bool? VSync;
    /// <summary>
    /// Program applies this after the saved level and only then notes the starting level, so it
    /// reaches settings.json only if the level is changed in play.
    /// </summary>
    public int? Quality;
    public Window.RenderParts RenderOff;
    public ShootingRange.Platform.Ads.AdMode Ads = ShootingRange.Platform.Ads.AdMode.Ready;
    public string? InputScript;
    public bool Autoplay;
    public bool Developer;
    public List<string> Packs = [];

    /// <summary>
    /// A null Value marks a switch, for which Set gets an empty string it ignores. Otherwise Value
    /// is both the placeholder in the help and the key for Expected: a new placeholder whose setter
    /// can throw FormatException needs a case there, or the error would just repeat the
    /// placeholder.
    /// </summary>
    private sealed record OptionDef(string Name, string? Value, string Help, Action<Options, string> Set)
    {
        /// <summary>What a good value looks like, for the error line.</summary>
        public string Expected => Value switch
        {
            "N" or "PIXELS" => "a whole number",
            "SECONDS" => "a number of seconds",
            "on|off" => "on or off",
            "PARTS" => "names from " + string.Join(",", PartNames),
            _ => Value ?? "",
        };
    }

    // Before the definitions, whose help text lists them.
    private static readonly string[] PartNames = Enum.GetNames<Window.RenderParts>().Where(n => n != "None").Select(n => n.ToLowerInvariant()).ToArray();

    /// <summary>
    /// The order here is the order of the help. A setter may refuse its text only with
    /// FormatException, OverflowException or ArgumentException, the three that Parse catches.
    /// Setters overwrite, so the last of a repeated option wins, except for pack, which adds to the
    /// list.
    /// </summary>
    private static readonly OptionDef[] Definitions =
    [
        new("help", null, "print this help and exit", (o, _) => o.Help = true),
        new("version", null, "print the version and the commit it was built from, and exit", (o, _) => o.Version = true),
        new("data-dir", "DIR", OperatingSystem.IsWindows() ? @"folder for saved progress and logs (default: %LOCALAPPDATA%\ShootingRange)" : OperatingSystem.IsMacOS() ? "folder for saved progress and logs (default: ~/Library/Application Support/ShootingRange)" : "folder for saved progress and logs (default: $XDG_DATA_HOME/shooting-range or ~/.local/share/shooting-range)", (o, v) => o.DataDir = NonEmpty(v)),
        new("scene", "NAME", "scene to open (default: main menu)", (o, v) => o.Scene = NonEmpty(v)),
        new("seed", "N", "seed of the random source, a whole number from 0", (o, v) => o.Seed = ulong.Parse(v, NumberStyles.None, CultureInfo.InvariantCulture)),
        new("headless", null, "run without a window", (o, _) => o.Headless = true),
        new("frames", "N", "quit after N frames", (o, v) => o.Frames = Positive(long.Parse(v, NumberStyles.None, CultureInfo.InvariantCulture))),
        new("quit-after", "SECONDS", "quit after this many seconds", (o, v) => o.QuitAfter = Positive(Number(v))),
        new("fixed-dt", "SECONDS", "every frame lasts exactly this long, from 0.001 to 0.1 (repeatable runs)", (o, v) => o.FixedDt = InRange(Number(v), 0.001, 0.1)),
        new("log", null, "echo the debug log to standard error", (o, _) => o.Log = true),
        new("windowed", null, "open in a window (the default)", (o, _) => o.Windowed = true),
        new("fullscreen", null, "open full screen (F11 switches while playing)", (o, _) => o.Fullscreen = true),
        new("width", "PIXELS", "window width, from 320 to 7680 (default: settings.json, else 1280)", (o, v) => o.Width = (int)InRange(Whole(v), 320, 7680)),
        new("height", "PIXELS", "window height, from 240 to 4320 (default: settings.json, else 720)", (o, v) => o.Height = (int)InRange(Whole(v), 240, 4320)),
        new("screenshot", "FILE", "write a PNG of the last frame before quitting (needs the window)", (o, v) => o.Screenshot = NonEmpty(v)),
        new("ads", "MODE", "how the simulated ad services behave: ready (the default), slow, never or fail", (o, v) => o.Ads = AdMode(v)),
        new("input-script", "FILE", "feed input from FILE by frame: presses, clicks, keys, looking, firing", (o, v) => o.InputScript = NonEmpty(v)),
        new("pack", "DIR", "also load the content pack in DIR for this run (repeatable)", (o, v) => o.Packs.Add(NonEmpty(v))),
        new("developer", null, "show the developer scenes (the menu's \"More…\")", (o, _) => o.Developer = true),
        new("autoplay", null, "the built-in player plays the whole game from where it opens (the menu, the training range or a location) until a click or key takes over", (o, _) => o.Autoplay = true),
        new("frame-report", "FILE", "write frame times, draw calls and allocations as JSON when quitting", (o, v) => o.FrameReport = NonEmpty(v)),
        new("ui-report", "FILE", "for measuring: write every view's laid-out interface (rectangles, text sizes in pixels, banners) as JSON lines", (o, v) => o.UiReport = NonEmpty(v)),
        new("fps-cap", "N", "most frames a second the window draws, 0 for no cap (default: settings.json, else 120)", (o, v) => o.FpsCap = (int)InRange(Whole(v), 0, 1000)),
        new("quality", "N", "graphics quality for this run: 0 Lowest, 1 Low, 2 Medium, 3 High, 4 Higher, 5 Ultra (default: settings.json, else 3 High)", (o, v) => o.Quality = (int)InRange(Whole(v), 0, 5)),
        new("render-off", "PARTS", "for measuring: draw without these parts, comma-separated: " + string.Join(",", PartNames), (o, v) => o.RenderOff = Parts(v)),
        new("vsync", "on|off", "wait for the display's refresh before showing a frame (default: settings.json, else on)", (o, v) => o.VSync = OnOff(v)),
    ];

    /// <summary>The window of this run: the settings file's, with what the command line gives in its place (for this run only).</summary>
    public WindowSettings WindowFor(DesktopSettings settings) => new()
    {
        Width = Width ?? settings.Window.Width,
        Height = Height ?? settings.Window.Height,
        Fullscreen = Fullscreen || (!Windowed && settings.Window.Fullscreen),
    };

    /// <summary>Options that contradict each other, as one line, or null.</summary>
    public string? Conflict() =>
        Windowed && Fullscreen ? "--windowed and --fullscreen cannot both be given"
        : Headless && Screenshot is not null ? "--screenshot needs a window; leave out --headless"
        : Headless && (Windowed || Fullscreen) ? "--headless runs without a window; leave out --windowed and --fullscreen"
        : null;

    /// <summary>Parses the arguments; a bad one throws <see cref="UsageException"/> with a one-line message.</summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        // The index also moves inside the body when a value is taken from the next argument: for
        // "--seed 5" the 5 is consumed there and not seen as an argument of its own.
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Length 2 is a bare "--", which has no name and is refused like any stray word.
            if (!IsOption(arg) || arg.Length == 2)
                throw new UsageException($"unexpected argument '{Shown(arg)}'");
            var name = arg[2..];
            string? inline = null;
            int eq = name.IndexOf('=');
            if (eq >= 0)
            {
                // Only the first = divides, so "--data-dir=a=b" gives the value "a=b".
                // "--data-dir=" gives an empty value, not a missing one, and NonEmpty then refuses
                // it.
                inline = name[(eq + 1)..];
                name = name[..eq];
            }
            // Names must match exactly, case included; shortened names are not accepted.
            var def = Array.Find(Definitions, d => d.Name == name) ?? throw new UsageException($"unknown option '--{Shown(name)}'");
            string value = "";
            if (def.Value is null)
            {
                if (inline is not null) throw new UsageException($"option '--{name}' takes no value");
            }
            else if (inline is not null) value = inline;
            else if (i + 1 < args.Length && !IsOption(args[i + 1])) value = args[++i];
            else if (i + 1 < args.Length)
                throw new UsageException($"option '--{name}' needs a value ({def.Value}), not the option '{Shown(args[i + 1])}' (write --{name}=VALUE for a value that starts with --)");
            else throw new UsageException($"option '--{name}' needs a value ({def.Value})");
            // Arguments arrive decoded as UTF-8, with every byte that is not valid UTF-8 replaced; a folder
            // named that way would silently be some other folder.
            if (value.Contains('\uFFFD'))
                throw new UsageException($"bad value '{Shown(value)}' for '--{name}': not valid UTF-8 text");
            // "--frames -5" gets this far, since -5 does not start with "--", and is refused by
            // the number parser.
            try { def.Set(o, value); }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                // An ArgumentException carries wording written for the user, such as "must be from
                // 0 to 5". The parsers' own messages are replaced by what Expected says, such as
                // "expected a whole number".
                throw new UsageException($"bad value '{Shown(value)}' for '--{name}': {(e is ArgumentException ? e.Message : "expected " + def.Expected)}");
            }
        }
        return o;
    }

    /// <summary>
    /// The --version line: the version and the commit the build came from, which the SDK appends to the
    /// informational version as "+sha" when it builds inside a git checkout.
    /// </summary>
    public static string VersionText(string program, string? informational)
    {
        // "1.2.0+abc" splits into "1.2.0" and "abc"; with no plus, or nothing after it, the text
        // says no commit was recorded. Program cuts the program name and one space off the front
        // for its log line, so the result must keep starting that way.
        var parts = (informational ?? "unknown").Split('+', 2);
        return parts.Length == 2 && parts[1].Length > 0
            ? $"{program} {parts[0]} (commit {parts[1]})"
            : $"{program} {parts[0]} (built outside a git checkout: no commit recorded)";
    }

    public static string HelpText()
    {
        var lines = new List<string>
        {
            // The Windows release is the one program, ShootingRange.exe; elsewhere a build and the release's launcher.
            OperatingSystem.IsWindows()
                ? "Usage: ShootingRange.exe [options]"
                : "Usage: ShootingRange.Desktop [options]   (dotnet run --project src/desktop -- [options]; ./shooting-range [options] in a release)",
            "A first-person shooting-range game.",
            "",
            "Options:",
        };
        foreach (var s in Definitions)
        {
            var left = "  --" + s.Name + (s.Value is null ? "" : " " + s.Value);
            // The longest left side now, "  --quit-after SECONDS", is 22 characters, which leaves
            // four spaces. One of 26 or more would run straight into its help text.
            lines.Add(left.PadRight(26) + s.Help);
        }
        lines.Add("");
        lines.Add("Each option in full, with the exit codes: docs/options.md in the game's source.");
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>
    /// Throws ArgumentException, so its own list of modes reaches the user in place of the
    /// placeholder MODE.
    /// </summary>
    private static ShootingRange.Platform.Ads.AdMode AdMode(string v) => v switch
    {
        "ready" => ShootingRange.Platform.Ads.AdMode.Ready,
        "slow" => ShootingRange.Platform.Ads.AdMode.Slow,
        "never" => ShootingRange.Platform.Ads.AdMode.Never,
        "fail" => ShootingRange.Platform.Ads.AdMode.Fail,
        _ => throw new ArgumentException("expected ready, slow, never or fail"),
    };

    /// <summary>
    /// A path given for a file the game writes on quitting, checked now so a long run does not end in an
    /// error: the file, or the nearest folder above it that exists, must take a write. Null when it is fine.
    /// </summary>
    public static string? CheckOutput(string option, string? path)
    {
        // An option that was not given has nothing to check, which lets Program chain the calls
        // with ?? and report the first problem.
        if (path is null) return null;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException)
        {
            return $"bad value '{Shown(path)}' for '--{option}': {e.Message}";
        }
        // The check climbs from folder to parent folder, so it needs the full path; the message
        // shows the path as it was typed.
        var reason = OutputPath.WhyNotWritable(full);
        return reason is null ? null : $"cannot write '{Shown(path)}' for '--{option}': {reason}";
    }

    /// <summary>Text from the command line made safe to print: control characters become escapes, so a value cannot move the cursor or end the line.</summary>
    public static string Shown(string text)
    {
        int i = 0;
        while (i < text.Length && !char.IsControl(text[i])) i++;
        // Text without control characters, the usual case, is returned as it is, with nothing
        // allocated.
        if (i == text.Length) return text;
        var sb = new System.Text.StringBuilder(text.Length + 8).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\e': sb.Append("\\e"); break;
                default:
                    // Other control characters become two hex digits: the bell, 7, is shown as
                    // \x07. Two are enough, as char.IsControl is true only up to 0x9F.
                    if (char.IsControl(c)) sb.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>The arguments as a shell would take them back: one with a space or a quote in it is put in single quotes.</summary>
    public static string Quoted(IReadOnlyList<string> args)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var a in args)
        {
            if (sb.Length > 0) sb.Append(' ');
            // An empty argument counts as not plain, so it appears as '' and does not vanish from
            // the line.
            bool plain = a.Length > 0 && a.All(c => char.IsLetterOrDigit(c) || "-_./=:,+@%".Contains(c));
            // Nothing can be escaped inside single quotes, so each quote closes the string, adds
            // an escaped quote and opens it again: it's becomes 'it'\''s'.
            sb.Append(plain ? a : "'" + a.Replace("'", "'\\''") + "'");
        }
        return sb.ToString();
    }

    // A lone "-" or a negative number is a value; anything from "--" on is an option.
    private static bool IsOption(string arg) => arg.StartsWith("--", StringComparison.Ordinal);

    private static string NonEmpty(string v) => v.Length > 0 ? v : throw new ArgumentException("must not be empty");

    /// <summary>
    /// NumberStyles.None refuses signs, spaces and separators. The result is a double only to suit
    /// InRange; the ranges end at 7680 or below, so the casts back to int are exact.
    /// </summary>
    private static double Whole(string v) => long.Parse(v, NumberStyles.None, CultureInfo.InvariantCulture);

    private static Window.RenderParts Parts(string v)
    {
        var parts = Window.RenderParts.None;
        foreach (var name in v.Split(','))
        {
            // Checked before Enum.Parse, which would also take numbers and "None". Names must be
            // lower case, and an empty piece, as in "a,,b", is refused too.
            if (Array.IndexOf(PartNames, name) < 0) throw new FormatException();
            parts |= Enum.Parse<Window.RenderParts>(name, ignoreCase: true);
        }
        return parts;
    }

    private static bool OnOff(string v) => v switch
    {
        "on" => true,
        "off" => false,
        _ => throw new FormatException(),
    };

    private static double Number(string v)
    {
        var d = double.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture);
        // double.Parse accepts "NaN" and "Infinity" and can return infinity for a number too
        // large, none of which is a usable time.
        return double.IsFinite(d) ? d : throw new FormatException();
    }

    private static T Positive<T>(T v) where T : System.Numerics.INumber<T> =>
        v > T.Zero ? v : throw new ArgumentException("must be more than 0");

    /// <summary>
    /// Both ends are allowed: a quality of 0 or 5 passes, 6 does not.
    /// </summary>
    private static double InRange(double v, double min, double max) =>
        v >= min && v <= max ? v : throw new ArgumentException($"must be from {min} to {max}");
}

/// <summary>A bad command line; its message is the one line the user sees.</summary>
internal sealed class UsageException(string message) : Exception(message);
