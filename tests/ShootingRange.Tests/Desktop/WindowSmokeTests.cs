using System.Text.Json;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Desktop;

/// <summary>The game in a real window (under Xvfb in CI): it opens the demo, draws, and leaves a picture worth looking at.</summary>
[Collection(nameof(WindowCollection))]
public class WindowSmokeTests
{
    [WindowFact]
    public async Task The_demo_draws_120_frames_and_the_screenshot_shows_the_scene()
    {
        using var dir = new TempDir();
        var shot = dir.Combine("shot.png");
        var report = dir.Combine("report.json");
        // The frame cap and vsync are both switched off here, and the report is checked below for
        // saying so.
        using var game = ChildProcess.Game("--scene", "demo", "--frames", "120", "--fps-cap", "0", "--vsync", "off", "--screenshot", shot, "--frame-report", report, "--data-dir", dir.Combine("data"));
        await game.ReadToEndAsync();
        Assert.True(await game.WaitForExitAsync() == 0, game.Stderr);

        var (w, h, rgba) = Png.Read(shot);
        // The size is pinned first because the thresholds below depend on it: w * h / 50 is 18432
        // pixels at 1280 × 720.
        Assert.Equal((1280, 720), (w, h));
        int sky = 0, grass = 0, bright = 0;
        var colours = new HashSet<int>();
        for (int i = 0; i < w * h; i++)
        {
            int r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2];
            // Keeps the top four bits of each channel, so near-equal shades count as one colour.
            // For example (200, 100, 50) becomes 12, 6, 3 and the key 3171. At most 4096 keys
            // exist, and more than 200 are required.
            colours.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
            // The three tests are independent and leave many pixels uncounted. Sky has to be
            // clearly bluer than red, grass has to lead both other channels by more than 10, and
            // bright allows a slightly lower blue so that warm white still counts.
            if (b > r + 30 && b > 150) sky++;
            if (g > r + 10 && g > b + 10) grass++;
            if (r > 230 && g > 230 && b > 200) bright++;
        }
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the picture looks blank");
        Assert.True(sky > w * h / 50, $"sky pixels: {sky}");
        Assert.True(grass > w * h / 50, $"grass pixels: {grass}");
        Assert.True(bright > 200, $"text and crosshair pixels: {bright}");

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        foreach (var field in new[] { "fps", "frameMs", "updateMs", "physicsMs", "renderMs", "drawCallsPerFrame", "bytesAllocatedPerFrame" })
            Assert.True(root.TryGetProperty(field, out _), field);
        // A frame time of zero would mean that the field is present but nothing was measured.
        Assert.True(root.GetProperty("frameMs").GetProperty("p99").GetDouble() > 0);
        // Figures without the cap say so.
        Assert.Equal((0, false), (root.GetProperty("frameCap").GetInt32(), root.GetProperty("vsync").GetBoolean()));
        // The lower bound catches a run that drew nothing, the upper one a scene that has stopped
        // sharing draw calls.
        Assert.InRange(root.GetProperty("drawCallsPerFrame").GetDouble(), 1, 400);
    }

    [WindowFact]
    public async Task Copies_of_a_mesh_drawn_in_one_instanced_call_look_as_they_do_drawn_one_by_one()
    {
        // Sixty props burst into 360 pieces in flight; the same seeded run is drawn both ways.
        using var dir = new TempDir();
        // Runs the scene once and returns its pixels with the average draw calls. The name keeps
        // the picture, report and data directory of the two runs apart; seed and frame time are
        // the same for both, so only the extra arguments can account for a difference.
        async Task<(byte[] Rgba, double Draws)> Run(string name, params string[] extra)
        {
            var shot = dir.Combine(name + ".png");
            var report = dir.Combine(name + ".json");
            using var game = ChildProcess.Game([.. extra, "--scene", "shatter stress", "--frames", "70", "--fixed-dt", "0.0166", "--seed", "4",
                "--screenshot", shot, "--frame-report", report, "--data-dir", dir.Combine("data-" + name)]);
            await game.ReadToEndAsync();
            Assert.True(await game.WaitForExitAsync() == 0, game.Stderr);
            using var json = JsonDocument.Parse(File.ReadAllText(report));
            return (Png.Read(shot).Rgba, json.RootElement.GetProperty("drawCallsPerFrame").GetDouble());
        }
        var (instanced, fewDraws) = await Run("instanced");
        var (single, manyDraws) = await Run("single", "--render-off", "instancing");

        Assert.True(fewDraws < 40, $"{fewDraws} draw calls: copies are not drawn together");
        // Proves that the switch took effect. If both runs were instanced, the pictures would
        // match and the comparison below would show nothing.
        Assert.True(manyDraws > 300, $"{manyDraws} draw calls one by one");
        // A pixel differs when its red, green and blue distances add up to more than 24, so 8 in
        // each channel still passes. Alpha is ignored. Fewer than one pixel in a thousand may
        // differ, which is 921 at 1280 × 720.
        int differ = 0;
        for (int i = 0; i < instanced.Length; i += 4)
            if (Math.Abs(instanced[i] - single[i]) + Math.Abs(instanced[i + 1] - single[i + 1]) + Math.Abs(instanced[i + 2] - single[i + 2]) > 24) differ++;
        Assert.True(differ < instanced.Length / 4 / 1000, $"{differ} pixels differ");
    }

    [WindowFact]
    public async Task The_window_carries_the_icon_and_the_class_the_menu_entry_names()
    {
        if (!File.Exists("/usr/bin/xprop")) return; // .ci/run installs x11-utils
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "ShootingRange.slnx"))) root = root.Parent!;
        var entryClass = File.ReadAllLines(Path.Combine(root.FullName, "tools/release/shooting-range.desktop"))
            .Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
        using var dir = new TempDir();
        using var game = ChildProcess.Game("--scene", "demo", "--frames", "100000", "--log", "--data-dir", dir.Combine("data"));
        try
        {
            Assert.True(await game.WaitForErrorLineAsync(l => l.Contains("window: ", StringComparison.Ordinal), TimeSpan.FromSeconds(60)), game.Stderr);
            var xprop = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("xprop", ["-name", "Shooting Range", "WM_CLASS", "_NET_WM_ICON"])
                { RedirectStandardOutput = true, RedirectStandardError = true })!;
            var says = await xprop.StandardOutput.ReadToEndAsync() + await xprop.StandardError.ReadToEndAsync();
            await xprop.WaitForExitAsync();
            // A taskbar matches the window to its entry by the class (either half), and shows the icon it carries.
            Assert.Contains($"WM_CLASS(STRING) = \"{entryClass}\", \"{entryClass}\"", says);
            Assert.Contains("Icon (64 x 64)", says);
        }
        finally
        {
            await game.KillAsync();
        }
    }

    /// <summary>A HOME of the test's own whose ALSA settings are the given ones, for the game run under it.</summary>
    private static string SoundHome(TempDir dir, string asoundrc)
    {
        var home = dir.Combine("home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), asoundrc);
        return home;
    }

    [WindowFact]
    public async Task With_no_sound_device_the_terminal_gets_one_line_and_the_libraries_messages_go_to_the_log()
    {
        using var dir = new TempDir();
        // A card that no machine has, and no sound server: no device opens here or on a machine with sound.
        var home = SoundHome(dir, "pcm.!default { type hw card 31 }\nctl.!default { type hw card 31 }\n");
        using var game = ChildProcess.GameWith(new Dictionary<string, string?> { ["HOME"] = home, ["PULSE_SERVER"] = "unix:" + dir.Combine("no-server") },
            "--scene", "kit range", "--frames", "60", "--data-dir", dir.Combine("data"));
        var stdout = await game.ReadToEndAsync();
        Assert.True(await game.WaitForExitAsync() == 0, game.Stderr);
        Assert.Equal("", stdout);
        Assert.Equal(["shooting-range: no sound device; the game runs silent"], game.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var log = LogFile.Lines(dir.Combine("data/logs/debug.log"));
        Assert.Contains("raylib: warning: AUDIO: Failed to initialize playback device", log);
        Assert.Contains("audio: no sound device; the game runs silent", log);
        // What ALSA said comes before the game's own line about it.
        int alsa = Array.FindIndex(log, l => l.StartsWith("alsa: ", StringComparison.Ordinal));
        if (alsa >= 0) Assert.True(alsa < Array.IndexOf(log, "audio: no sound device; the game runs silent"));
    }

    [WindowTheory]
    // The built-in player shoots on the training range, so the score, shots, hits, targets and rounds
    // change under the cache.
    [InlineData("ShootingRange2", "", 700, 2000)]
    // The store with no cash: its labels have shadows, its buy and in-hand buttons' text is greyed and
    // faded to three quarters, the cards' text is cut off at the list's edge, and there are accents, "°" and "·".
    [InlineData("main menu", "at 320 press \"Canvas/Main/Store\"", 400, 4000)]
    public async Task Text_drawn_from_the_cache_looks_as_it_does_drawn_glyph_by_glyph_while_it_changes(string scene, string script, int frames, int most)
    {
        // Both runs are the same seeded frames, at a size with a fractional scale.
        using var dir = new TempDir();
        var input = dir.Combine("script.txt");
        File.WriteAllText(input, script + "\n");
        // The built-in player plays the range; the store is reached by a press.
        string[] drive = script.Length == 0 ? ["--autoplay"] : ["--input-script", input];
        async Task<byte[]> Run(string name, params string[] extra)
        {
            var shot = dir.Combine(name + ".png");
            using var game = ChildProcess.Game([.. extra, .. drive, "--scene", scene, "--frames", frames.ToString(), "--fixed-dt", "0.0166",
                "--seed", "4", "--width", "1100", "--height", "700", "--screenshot", shot, "--data-dir", dir.Combine("data-" + name)]);
            await game.ReadToEndAsync();
            Assert.True(await game.WaitForExitAsync() == 0, game.Stderr);
            var (w, h, rgba) = Png.Read(shot);
            Assert.Equal((1100, 700), (w, h));
            return rgba;
        }
        var cached = await Run("cached");
        var glyphs = await Run("glyphs", "--render-off", "textcache");

        int differ = 0, worst = 0;
        for (int i = 0; i < cached.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(cached[i] - glyphs[i]), Math.Max(Math.Abs(cached[i + 1] - glyphs[i + 1]), Math.Abs(cached[i + 2] - glyphs[i + 2])));
            worst = Math.Max(worst, d);
            if (d > 0) differ++;
        }
        // Rounding of the stored coverage, and of a shadow and its glyphs blended in one step rather than
        // two, may move a channel by a step or two at the glyphs' edges, nothing more.
        Assert.True(worst <= 2, $"a pixel differs by {worst}");
        Assert.True(differ < most, $"{differ} pixels differ");
    }

    [NullSoundFact]
    public async Task The_real_sound_path_plays_overlapping_clips_pauses_behind_an_advert_changes_scene_and_closes()
    {
        using var dir = new TempDir();
        // ALSA's default device becomes its null plugin: a real device opens and the sound thread runs,
        // unpaced, so the run is kept short. Fixed frame times keep the shots apart and the load in step.
        var home = SoundHome(dir, "pcm.!default { type null }\n");
        var script = dir.Combine("script.txt");
        File.WriteAllText(script, """
            # the player turns away from the figures, so no level is won on the way
            at 2 key W
            at 3 look 900 0
            at 60 fire
            at 90 fire
            at 91 key R
            at 120 fire
            # a full-screen advert pauses the sound behind it; its close works after 3 s
            at 125 key F9
            at 128 press "Developer panel/Panel/Display interstitial"
            at 129 key F9
            at 330 key Escape
            at 340 fire
            at 360 press "HUD/Pause button"
            at 365 press "HUD/Pause panel/Menu"
            """);
        PlayerChoice.Write(Directory.CreateDirectory(dir.Combine("data")).FullName, level: 1);
        using var game = ChildProcess.GameWith(new Dictionary<string, string?> { ["HOME"] = home },
            "--scene", "ShootingRange3City", "--frames", "420", "--fixed-dt", "0.0166", "--input-script", script, "--data-dir", dir.Combine("data"));
        // The null device's thread mixes without pause and holds raylib's audio lock almost all the time, so each
        // clip the game uploads waits its turn for that lock: 10 to 50 s on a loaded machine, where a real card's
        // paced thread leaves it free. The guard is longer here so a slow run is not taken for a hang.
        await game.ReadToEndAsync(TimeSpan.FromMinutes(3));
        Assert.True(await game.WaitForExitAsync() == 0, game.Stderr);
        var log = LogFile.Lines(dir.Combine("data/logs/debug.log"));
        Assert.DoesNotContain("audio: no sound device; the game runs silent", log);
        Assert.True(log.Count(l => l == "shooting") >= 4, "four shots at least");
        Assert.Contains("fgkohljkhjkh   Showinggggggggg inyttterrr", log);
        Assert.Contains("HandleAdClosed event received", log);
        Assert.True(log.Contains("scene: 'main menu' loaded"), string.Join('\n', log.Where(l => !l.Contains("PERCENTAG"))));
        Assert.DoesNotContain(log, l => l.StartsWith("fault", StringComparison.Ordinal));
    }

    [WindowFact]
    public async Task F3_shows_the_performance_overlay_at_the_top_left_below_the_bar()
    {
        using var dir = new TempDir();
        var script = dir.Combine("script.txt");
        File.WriteAllText(script, "at 5 key F3\n");
        var shot = dir.Combine("shot.png");
        PlayerChoice.Write(Directory.CreateDirectory(dir.Combine("data")).FullName, level: 1);
        using var game = ChildProcess.Game("--scene", "ShootingRange3City", "--frames", "40", "--input-script", script, "--screenshot", shot, "--data-dir", dir.Combine("data"));
        await game.ReadToEndAsync();
        Assert.True(await game.WaitForExitAsync() == 0, game.Stderr);
        var (w, _, rgba) = Png.Read(shot);
        int dark = 0, text = 0, area = 0;
        // The box is 370 × 90 pixels, 33300 in all, so more than 16650 must be dark. It is fixed
        // to the overlay's place on screen and has to move with it.
        for (int y = 82; y < 172; y++)
            for (int x = 20; x < 390; x++, area++)
            {
                // Pixels lie row by row with four bytes each, so row y starts at y * w * 4.
                int i = (y * w + x) * 4;
                int r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
                if (r < 90 && g < 100 && b < 110) dark++;
                if (r > 200 && g > 200 && b > 200) text++;
            }
        // Where the sky would be: a dark box with light lines of figures on it.
        Assert.True(dark > area / 2, $"dark pixels {dark} of {area}");
        Assert.True(text > 300, $"text pixels {text}");
    }

    [WindowFact]
    public async Task The_training_range_shows_its_glowing_start_pads_and_its_walk_here_hint()
    {
        using var dir = new TempDir();
        var shot = dir.Combine("shot.png");
        using var game = ChildProcess.Game("--scene", "ShootingRange2", "--frames", "40", "--fixed-dt", "0.0166", "--screenshot", shot, "--data-dir", dir.Combine("data"));
        await game.ReadToEndAsync();
        Assert.True(await game.WaitForExitAsync() == 0, game.Stderr);
        var (w, h, rgba) = Png.Read(shot);
        // Pads and hint share one yellow test and are told apart by height alone: i / w is the
        // row, so at 720 rows pads count below row 360 and the hint above row 180. Yellow in the
        // band between counts for neither.
        int pad = 0, hint = 0;
        for (int i = 0; i < w * h; i++)
        {
            int r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2];
            bool yellow = r > 220 && g > 180 && b < 150;
            if (yellow && i / w > h / 2) pad++;
            if (yellow && i / w < h / 4) hint++;
        }
        // One hundredth of a 1280 × 720 picture is 9216 pixels. The hint is thin lettering, so it
        // gets a small fixed count instead.
        Assert.True(pad > w * h / 100, $"pad pixels: {pad}");
        Assert.True(hint > 500, $"hint pixels: {hint}");
    }
}
