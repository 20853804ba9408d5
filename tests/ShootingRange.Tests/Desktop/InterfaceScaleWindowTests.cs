using System.Numerics;
using System.Text.Json;
using ShootingRange.Desktop;
using ShootingRange.Platform.Ads;
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.UI;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Desktop;

/// <summary>
/// The menus, the store, the settings, the Controls page, the level grid, a range's HUD and its pause, opened
/// in a real window at five sizes, checked on the rectangles the game lays them out in (its interface
/// report). A text's height here is the font size in pixels its glyphs are drawn at (the em, after the
/// interface scale and any shrinking to fit its box); the capitals of the game's font are 0.73 of it.
/// </summary>
[Collection(nameof(WindowCollection))]
public class InterfaceScaleWindowTests
{
    // From the menu (its loading screen is over by frame 100 at 20 frames a second) through every screen.
    private const string Script = """
        at 110 press "Canvas/Main/Store"
        at 150 press "Canvas/Store/Back"
        at 190 press "Canvas/Main/Settings"
        at 230 press "Canvas/Settings/Box/Controls"
        at 270 key Esc
        at 310 key Esc
        at 350 press "Canvas/Main/Play"
        at 390 press "Canvas/Mode/City"
        at 430 press "Canvas/Levels/Buttons/Level 1"
        at 500 key Esc
        """;

    // Each screen, by an element only it shows.
    private static readonly (string Screen, string Path)[] Screens =
    [
        ("main menu", "Canvas/Main/Title"),
        ("store", "Canvas/Store/Title"),
        ("settings", "Canvas/Settings/Box/Title"),
        ("Controls page", "Canvas/Controls/Box/Title"),
        ("level grid", "Canvas/Levels/Title"),
        ("HUD", "HUD/Score caption"),
        ("pause", "HUD/Pause panel/Title"),
    ];

    // What a banner must never cover.
    private static bool Guarded(string path) =>
        path.EndsWith("/Title", StringComparison.Ordinal) || path is "Canvas/Cash" or "Canvas/Store/Coins";

    [WindowFact]
    public async Task Every_screen_is_readable_and_clear_of_the_banner_at_five_window_sizes()
    {
        using var dir = new TempDir();
        var script = dir.Combine("script.txt");
        File.WriteAllText(script, Script);
        (int W, int H)[] sizes = [(640, 360), (1280, 720), (1280, 800), (1920, 1080), (3840, 2160)];
        // One window a size, each its own process with its own data folder; they play at once, but each opens
        // its window only once the one before has its own, so the display is not asked for five at a time.
        var runs = new List<Task<string[]>>();
        foreach (var (w, h) in sizes)
        {
            var opened = new TaskCompletionSource();
            var run = Run(dir, script, w, h, opened);
            runs.Add(run);
            await Task.WhenAny(opened.Task, run);
        }
        var reports = await Task.WhenAll(runs);
        var faults = new List<string>();
        for (int k = 0; k < sizes.Length; k++) faults.AddRange(Check(sizes[k].W, sizes[k].H, reports[k]));
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    private static async Task<string[]> Run(TempDir dir, string script, int w, int h, TaskCompletionSource opened)
    {
        var report = dir.Combine($"ui-{w}x{h}.jsonl");
        // The lowest quality draws a 4K window soonest; the layout is the same at every level.
        using var game = ChildProcess.Game("--width", w.ToString(), "--height", h.ToString(), "--quality", "0", "--fixed-dt", "0.05",
            "--frames", "560", "--input-script", script, "--ui-report", report, "--data-dir", dir.Combine($"data-{w}x{h}"), "--log");
        var output = game.ReadToEndAsync();
        try { await game.WaitForErrorLineAsync(l => l.Contains("window: ", StringComparison.Ordinal), TimeSpan.FromSeconds(60)); }
        finally { opened.TrySetResult(); }
        await output;
        Assert.True(await game.WaitForExitAsync() == 0, game.Stderr);
        return File.ReadAllLines(report);
    }

    private static IEnumerable<string> Check(int w, int h, string[] lines)
    {
        string size = $"{w}x{h}";
        float least = h >= 720 ? 12 : 10;
        var screen = new Vector2(w, h);
        // The menu's top banner may load a moment after a screen opens: its slot is checked whether it is up yet or not.
        var slot = AdLayout.Banner(AdSize.Banner, AdPosition.Top, screen);
        var seen = new HashSet<string>();
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            var view = doc.RootElement;
            if (view.GetProperty("width").GetSingle() != w || view.GetProperty("height").GetSingle() != h)
            {
                yield return $"{size}: a view laid out at {view.GetProperty("width")}x{view.GetProperty("height")}";
                continue;
            }
            var items = view.GetProperty("items").EnumerateArray().Select(Item.Of).ToList();
            string name = Array.Find(Screens, s => items.Any(i => i.Path == s.Path)).Screen ?? "loading screen";
            if (name == "HUD" && items.Any(i => i.Path.StartsWith("HUD/Pause panel/", StringComparison.Ordinal))) name = "pause";
            seen.Add(name);
            string at = $"{size} {name} (frame {view.GetProperty("frame")})";

            foreach (var i in items)
                if (i.Pixels is float px && Visible(i, screen) && px < least)
                    yield return $"{at}: \"{i.Text}\" ({i.Path}) is {px:0.#} px high, under {least}";

            var banners = view.GetProperty("banners").EnumerateArray().Select(ReadBox).ToList();
            if (view.GetProperty("scene").GetString() == "main menu") banners.Add(slot);
            foreach (var banner in banners)
                foreach (var i in items)
                    if (Guarded(i.Path) && Overlap(banner, i.Box))
                        yield return $"{at}: the banner at {Shown(banner)} covers {i.Path} at {Shown(i.Box)}";

            foreach (var model in view.GetProperty("models").EnumerateArray())
            {
                var gun = ReadBox(model.GetProperty("box"));
                if (items.FirstOrDefault(i => i.Path == "Canvas/Store/Gun frame") is not { Path: not null } frame)
                    yield return $"{at}: the turning gun is on screen without its frame";
                else if (!Inside(gun, frame.Box))
                    yield return $"{at}: the turning gun at {Shown(gun)} runs out of its frame at {Shown(frame.Box)}";
                if (items.FirstOrDefault(i => i.Path == "Canvas/Store/Compare") is { Path: not null } stats && Overlap(gun, stats.Box))
                    yield return $"{at}: the turning gun at {Shown(gun)} is drawn into the stats panel at {Shown(stats.Box)}";
            }
            if (name == "store" && !view.GetProperty("models").EnumerateArray().Any())
                yield return $"{at}: the store shows no turning gun";
        }
        foreach (var (screenName, _) in Screens)
            if (!seen.Contains(screenName)) yield return $"{size}: the {screenName} never settled on screen";
    }

    private readonly record struct Item(string Path, UiBox Box, UiBox? Clip, string? Text, float? Pixels)
    {
        public static Item Of(JsonElement e) => new(
            e.GetProperty("path").GetString()!,
            ReadBox(e.GetProperty("box")),
            e.TryGetProperty("clip", out var clip) ? ReadBox(clip) : null,
            e.TryGetProperty("text", out var text) ? text.GetString() : null,
            e.TryGetProperty("textPixels", out var px) ? px.GetSingle() : null);
    }

    // On screen and not scrolled out of its list's view.
    private static bool Visible(Item i, Vector2 screen) =>
        Overlap(i.Box, new UiBox(Vector2.Zero, screen)) && (i.Clip is not { } clip || Overlap(i.Box, clip));

    private static UiBox ReadBox(JsonElement a)
    {
        var v = a.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return new UiBox(new Vector2(v[0], v[1]), new Vector2(v[2], v[3]));
    }

    private static bool Overlap(UiBox a, UiBox b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private static bool Inside(UiBox inner, UiBox outer) =>
        inner.Min.X >= outer.Min.X - 0.5f && inner.Min.Y >= outer.Min.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    private static string Shown(UiBox b) => $"({b.Min.X:0},{b.Min.Y:0} {b.Size.X:0}x{b.Size.Y:0})";
}

public class InterfaceScaleSettingTests
{
    [Theory]
    [InlineData("75", 75)]
    [InlineData("200", 200)]
    [InlineData("null", null)]
    [InlineData("130", null)]
    [InlineData("50", null)]
    [InlineData("0", null)]
    [InlineData("225", null)]
    public void The_file_keeps_a_scale_of_the_screen_s_choices_and_takes_any_other_as_automatic(string value, int? kept)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.Combine(SettingsFile.FileName), $"{{\"version\": 1, \"frameCap\": 60, \"interfaceScale\": {value}}}");
        var lines = new MemoryLogSink();
        var log = new ShootingRange.Platform.Logging.DebugLog();
        log.AddSink(lines);
        var s = SettingsFile.Load(dir.Path, log, out var notice);
        log.Flush();
        Assert.Null(notice);
        Assert.Equal((kept, 60), (s.InterfaceScale, s.FrameCap));
        Assert.Equal(kept is null && value != "null" ? 1 : 0, lines.Lines.Count(l => l.Contains($"interface scale {value}", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task The_scale_stepped_on_the_settings_screen_is_kept_for_the_next_run()
    {
        using var dir = new TempDir();
        // Auto, then 75 % and 100 %.
        var first = await PlayAndRead(dir, 2);
        Assert.Equal(100, first.InterfaceScale);
        // From 100 %: 125, 150, 175, 200, Auto, 75. Had the run begun at Auto it would end at 200.
        var second = await PlayAndRead(dir, 6);
        Assert.Equal(75, second.InterfaceScale);
        // Round to Auto again: nothing is kept, and the window chooses.
        var third = await PlayAndRead(dir, 6);
        Assert.Null(third.InterfaceScale);
        Assert.DoesNotContain("interfaceScale\": 1", File.ReadAllText(dir.Combine(SettingsFile.FileName)), StringComparison.Ordinal);
    }

    private static async Task<DesktopSettings> PlayAndRead(TempDir dir, int presses)
    {
        var file = dir.Combine("script.txt");
        // The menu shows after five seconds of loading screen (302 frames of 0.0166 s).
        var lines = new List<string> { "at 320 press \"Canvas/Main/Settings\"", "at 321 press \"Canvas/Settings/Box/Display\"" };
        for (int i = 0; i < presses; i++) lines.Add($"at {322 + 2 * i} press \"Canvas/Display/Box/Rows/Interface scale\"");
        File.WriteAllLines(file, lines);
        using var game = ChildProcess.Game("--headless", "--frames", "350", "--fixed-dt", "0.0166", "--seed", "1", "--data-dir", dir.Path, "--input-script", file);
        await game.ReadToEndAsync();
        Assert.True(await game.WaitForExitAsync() == 0, game.Stderr);
        return SettingsFile.Load(dir.Path, new ShootingRange.Platform.Logging.DebugLog(), out _);
    }
}
