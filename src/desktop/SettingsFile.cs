using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;

namespace ShootingRange.Desktop;

/// <summary>
/// The desktop's own settings, kept apart from the game's saved progress: the window, frame pacing, the
/// starting quality level, the pad and the accessibility choices. Stored as <c>settings.json</c> in the
/// data folder.
/// </summary>
public sealed class DesktopSettings
{
    public const int CurrentVersion = 1;

    public int Version { get; set; } = CurrentVersion;
    public WindowSettings Window { get; set; } = new();

    /// <summary>Frames a second at most; 0 leaves the pace to vsync alone.</summary>
    public int FrameCap { get; set; } = 120;

    public bool Vsync { get; set; } = true;

    /// <summary>The quality level the game starts at (0 to 5); none leaves the game's own default.</summary>
    public int? Quality { get; set; }

    /// <summary>The interface scale in percent (75 to 200, in steps of 25); none is the automatic one, from the window's height.</summary>
    public int? InterfaceScale { get; set; }

    public GamepadSettings Gamepad { get; set; } = new();
    public AccessibilitySettings Accessibility { get; set; } = new();
    public ControlsSettings Controls { get; set; } = new();
    public SoundSettings Sound { get; set; } = new();

    /// <summary>Puts every value back in its range, naming what was changed.</summary>
    internal IEnumerable<string> Repair()
    {
        var d = new DesktopSettings();
        Window ??= new WindowSettings();
        Gamepad ??= new GamepadSettings();
        Accessibility ??= new AccessibilitySettings();
        Controls ??= new ControlsSettings();
        Sound ??= new SoundSettings();
        foreach (var bad in Sound.Repair()) yield return bad;
        if (Window.Width is < 320 or > 7680) { yield return $"window width {Window.Width}"; Window.Width = d.Window.Width; }
        if (Window.Height is < 240 or > 4320) { yield return $"window height {Window.Height}"; Window.Height = d.Window.Height; }
        if (FrameCap is < 0 or > 1000 || FrameCap is > 0 and < 15) { yield return $"frame cap {FrameCap}"; FrameCap = d.FrameCap; }
        if (Quality is < 0 or > 5) { yield return $"quality {Quality}"; Quality = null; }
        if (InterfaceScale is int percent && Array.IndexOf(ShootingRange.Platform.UI.UiSystem.InterfaceScales, percent / 100f) <= 0)
        {
            yield return $"interface scale {percent}";
            InterfaceScale = null;
        }
        if (!(Gamepad.LookSpeed is >= 0.1f and <= 10f)) { yield return $"pad look speed {Gamepad.LookSpeed}"; Gamepad.LookSpeed = d.Gamepad.LookSpeed; }
        if (!(Gamepad.DeadZone is >= 0f and <= 0.9f)) { yield return $"pad dead zone {Gamepad.DeadZone}"; Gamepad.DeadZone = d.Gamepad.DeadZone; }
        if (!(Controls.CrosshairGap is >= ShootingRange.Platform.Input.PlayerControls.MinCrosshairGap and <= ShootingRange.Platform.Input.PlayerControls.MaxCrosshairGap))
        {
            yield return $"crosshair gap {Controls.CrosshairGap}";
            Controls.CrosshairGap = d.Controls.CrosshairGap;
        }
    }
}

public sealed class WindowSettings
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }

    /// <summary>Full screen takes the monitor over at its own size, not a borderless window covering it.</summary>
    public bool Exclusive { get; set; }
}

/// <summary>The controls page: a key or mouse button for each action (by name), invert-Y, field of view and crosshair.</summary>
public sealed class ControlsSettings
{
    /// <summary>Action ("walkForward", "fire", "gun1"…) to control ("W", "MouseLeft", "LeftShift"…); missing ones keep their defaults.</summary>
    public Dictionary<string, string>? Bindings { get; set; }

    /// <summary>Action ("fire", "jump", "pause"…) to pad button ("RightTrigger", "A", "Start"…) for the actions the pad has; missing ones keep their defaults.</summary>
    public Dictionary<string, string>? PadBindings { get; set; }

    public bool InvertY { get; set; }

    /// <summary>Degrees, 60 to 100; none for 65.</summary>
    public float? FieldOfView { get; set; }

    /// <summary>One of white, green, yellow, cyan, magenta.</summary>
    public string Crosshair { get; set; } = "white";

    /// <summary>0.5 to 2.</summary>
    public float CrosshairSize { get; set; } = 1;

    /// <summary>How far from the centre the crosshair's lines start, so what is aimed at stays in view: 0 to 24.</summary>
    public float CrosshairGap { get; set; } = ShootingRange.Platform.Input.PlayerControls.DefaultCrosshairGap;
}

/// <summary>The volume the settings screen sets, the vibration toggle, and the shares of it for the range and the interface.</summary>
public sealed class SoundSettings
{
    /// <summary>The master volume, 0 to 1.</summary>
    public float Volume { get; set; } = 1;

    /// <summary>Shots, hits, cues and blasts: their share of the master volume, 0 to 1.</summary>
    public float Effects { get; set; } = 1;

    /// <summary>Button clicks and the interface's cues: their share of the master volume, 0 to 1.</summary>
    public float Interface { get; set; } = 1;

    public bool Vibration { get; set; } = true;

    internal IEnumerable<string> Repair()
    {
        if (!(Volume is >= 0f and <= 1f)) { yield return $"volume {Volume}"; Volume = 1; }
        if (!(Effects is >= 0f and <= 1f)) { yield return $"effects volume {Effects}"; Effects = 1; }
        if (!(Interface is >= 0f and <= 1f)) { yield return $"interface volume {Interface}"; Interface = 1; }
    }
}

public sealed class GamepadSettings
{
    /// <summary>How fast the right stick turns the view, 1 being the usual.</summary>
    public float LookSpeed { get; set; } = 1;

    /// <summary>How far a stick may lean (0 to 1) before it counts, so a worn stick does not drift.</summary>
    public float DeadZone { get; set; } = 0.15f;
}

public sealed class AccessibilitySettings
{
    /// <summary>Short on-screen text for the sound cues.</summary>
    public bool Captions { get; set; }

    /// <summary>A paler, slower pain flash for players sensitive to flashes.</summary>
    public bool SoftPainFlash { get; set; }
}

/// <summary>
/// Reads and writes <see cref="DesktopSettings"/>. A write goes to a temporary file that then replaces the
/// old one, so a crash leaves either the old file or the new. A file that cannot be read, or one from an
/// unknown version, is moved aside as <c>settings.json.damaged-YYYYMMDD-HHMMSS</c>, never overwritten, and
/// the defaults are used.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.Strict,
        AllowDuplicateProperties = false,
    };

    /// <summary>Larger than any settings file the game writes by far; a bigger one is not read.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>The settings in a data folder; <paramref name="notice"/> tells the player when a file was set aside.</summary>
    public static DesktopSettings Load(string dataDir, DebugLog log, out string? notice, TimeProvider? clock = null)
    {
        notice = null;
        var path = Path.Combine(dataDir, FileName);
        if (!Path.Exists(path) && !RegularFile.IsLink(path)) return new DesktopSettings();
        string problem;
        // Something that is not a file (a folder, a pipe, a link to nothing or round in a loop) is left where it
        // is: it is not damaged settings, and the player is told why the defaults are used.
        if (RegularFile.WhyNotRegular(path) is { } notRegular)
        {
            log.Write($"settings: {FileName} cannot be read, defaults used: {notRegular}");
            notice = $"Your settings file {FileName} cannot be read ({notRegular}); default settings are used.";
            return new DesktopSettings();
        }
        try
        {
            var settings = JsonSerializer.Deserialize<DesktopSettings>(RegularFile.ReadAllText(path, MaxBytes), Json);
            if (settings is null) problem = "it is empty";
            else if (settings.Version != DesktopSettings.CurrentVersion) problem = $"it is of version {settings.Version}, this game reads version {DesktopSettings.CurrentVersion}";
            else
            {
                foreach (var bad in settings.Repair()) log.Write($"settings: {bad} is out of range; the default is used");
                return settings;
            }
        }
        catch (JsonException e)
        {
            // The player is told in plain words where; the log keeps the reader's own message.
            long line = (e.LineNumber ?? 0) + 1;
            problem = e.Message.StartsWith("The JSON value could not be converted", StringComparison.Ordinal) && e.Path is { Length: > 2 } at
                ? $"the value of {at[2..]} on line {line} is not of the right kind"
                : e.Message.Contains("Duplicate", StringComparison.OrdinalIgnoreCase) && e.Path is { Length: > 2 } dup
                    ? $"{dup[2..]} is given twice (line {line})"
                    : $"it is not valid JSON (line {line})";
            log.Write($"settings: {FileName}: {e.Message.Split('\n')[0]}");
        }
        catch (IOException e) when (e.Message.StartsWith("it is ", StringComparison.Ordinal))
        {
            // Too big or not UTF-8: damaged, moved aside below like any other unreadable content.
            problem = e.Message;
            log.Write($"settings: {FileName}: {problem}");
        }
        catch (IOException e)
        {
            // Unreadable is not damaged: leave it where it is and play with the defaults.
            log.Write($"settings: {FileName} cannot be read, defaults used: {e.Message}");
            notice = $"Your settings file {FileName} cannot be read ({e.Message}); default settings are used.";
            return new DesktopSettings();
        }
        catch (UnauthorizedAccessException e)
        {
            log.Write($"settings: {FileName} cannot be read, defaults used: {e.Message}");
            notice = $"Your settings file {FileName} cannot be read ({e.Message}); default settings are used.";
            return new DesktopSettings();
        }
        var moved = Path.GetFileName(MoveAside(path, clock ?? TimeProvider.System));
        log.Write($"settings: {FileName} moved aside to {moved}: {problem}");
        notice = $"Your settings file could not be used ({problem}) and has been moved aside as {moved}; default settings are used.";
        return new DesktopSettings();
    }

    /// <summary>Writes the settings: a temporary file first, flushed to the disk, then renamed over the old one.</summary>
    public static void Save(string dataDir, DesktopSettings settings)
    {
        var path = Path.Combine(dataDir, FileName);
        // A folder or a pipe in its place is not replaced.
        if (Path.Exists(path) && RegularFile.WhyNotRegular(path) is { } why) throw new IOException($"{FileName}: {why}");
        var temp = path + ".tmp";
        // Made new, never opened through whatever is there already: a link left in its place is removed, not written through.
        if (Path.Exists(temp) || RegularFile.IsLink(temp)) File.Delete(temp);
        using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, settings, Json);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Saves; a folder that cannot be written is logged and returned as a notice for the player (losing a window
    /// size is not worth stopping the game). Null when saved.
    /// </summary>
    public static string? TrySave(string dataDir, DesktopSettings settings, DebugLog log)
    {
        try
        {
            Save(dataDir, settings);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"settings: {FileName} could not be written: {e.Message}");
            return $"Your settings could not be saved to {FileName} ({e.Message}).";
        }
    }

    private static string MoveAside(string path, TimeProvider clock)
    {
        var stem = string.Create(CultureInfo.InvariantCulture, $"{path}.damaged-{clock.GetLocalNow():yyyyMMdd-HHmmss}");
        for (int n = 1; ; n++)
        {
            var target = n == 1 ? stem : string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}");
            if (Path.Exists(target)) continue;
            File.Move(path, target, overwrite: false);
            return target;
        }
    }
}
