/*
 * Checks how the game's settings survive on disk and what a load does when the file in the data
 * folder cannot be used. Most tests prepare a fresh temporary folder, call SettingsFile.Load, and
 * compare three results: the settings returned, the notice meant for the player, and the lines
 * written to the debug log. Damaged content is moved aside, something that is not a file stays
 * where it is, and a single value out of range is replaced while its neighbours are kept. The last
 * two tests cover command-line window options, first in memory and then by running the game
 * itself.
 */
using ShootingRange.Desktop;
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Desktop;

[Collection(nameof(WindowCollection))]
public class SettingsFileTests
{
    /// <summary>
    /// Pins both the instant and the local time zone, so a name built from the clock comes out the
    /// same on any machine, whichever of the two times the code under test reads.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>
    /// The seconds and minutes are non-zero and differ, so swapped or dropped parts would show:
    /// 12:05:09 must appear as 120509 in the names expected below.
    /// </summary>
    private static readonly FixedClock Noon = new(new DateTimeOffset(2026, 3, 4, 12, 5, 9, TimeSpan.Zero));

    [Fact]
    public void Settings_round_trip_through_the_file_and_a_write_leaves_no_temporary_file()
    {
        using var dir = new TempDir();
        var log = new DebugLog();
        var fresh = SettingsFile.Load(dir.Path, log, out var notice);
        Assert.Null(notice);
        Assert.Equal((1280, 720, false, 120, true), (fresh.Window.Width, fresh.Window.Height, fresh.Window.Fullscreen, fresh.FrameCap, fresh.Vsync));

        // The values set here differ from the defaults checked above, so a field lost in saving or
        // loading would come back as its default and fail the comparison. SoftPainFlash is left
        // alone to show that setting Captions does not turn it on as well.
        fresh.Window = new WindowSettings { Width = 1600, Height = 900, Fullscreen = true };
        fresh.FrameCap = 0;
        fresh.Vsync = false;
        fresh.Quality = 2;
        fresh.Gamepad.DeadZone = 0.3f;
        fresh.Accessibility.Captions = true;
        Assert.Equal(8, fresh.Controls.CrosshairGap);
        fresh.Controls.CrosshairGap = 14;
        SettingsFile.Save(dir.Path, fresh);
        fresh.Quality = 4;
        SettingsFile.Save(dir.Path, fresh); // replaces the first

        var back = SettingsFile.Load(dir.Path, log, out notice);
        Assert.Null(notice);
        Assert.Equal((1600, 900, true, 0, false, 4, 0.3f, true, false),
            (back.Window.Width, back.Window.Height, back.Window.Fullscreen, back.FrameCap, back.Vsync, back.Quality, back.Gamepad.DeadZone,
             back.Accessibility.Captions, back.Accessibility.SoftPainFlash));
        Assert.Equal(14, back.Controls.CrosshairGap);
        // Comparing the whole listing, not just looking for the settings file, is what proves that
        // two saves left nothing else behind.
        Assert.Equal([SettingsFile.FileName], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{ this is not json", "it is not valid JSON (line 1)")]
    [InlineData("{\"version\": 7, \"frameCap\": 60}", "it is of version 7, this game reads version 1")]
    [InlineData("{\"version\": 1, \"window\": {\"width\": \"wide\"}}", "the value of window.width on line 1 is not of the right kind")]
    [InlineData("", "")]
    [InlineData("{\"version\": 1, \"frameCap\": 60, \"frameCap\": 30}", "frameCap is given twice (line 1)")]
    public void A_damaged_or_unknown_version_file_is_set_aside_under_a_dated_name_and_defaults_are_used(string text, string problem)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.Combine(SettingsFile.FileName), text);
        // Takes the name that the fixed clock would give the damaged file, as if one had been set
        // aside in the same second. Load then has to add "-2" and must not overwrite the earlier
        // file.
        File.WriteAllText(dir.Combine(SettingsFile.FileName + ".damaged-20260304-120509"), "an earlier one");
        var lines = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(lines);

        var settings = SettingsFile.Load(dir.Path, log, out var notice, Noon);
        // Flush before looking at the sink, so that what Load logged has reached it by the time
        // the lines are searched.
        log.Flush();

        Assert.Equal(new DesktopSettings().Window.Width, settings.Window.Width);
        var moved = "settings.json.damaged-20260304-120509-2";
        Assert.Equal(text, File.ReadAllText(dir.Combine(moved)));
        Assert.Equal("an earlier one", File.ReadAllText(dir.Combine(SettingsFile.FileName + ".damaged-20260304-120509")));
        Assert.False(File.Exists(dir.Combine(SettingsFile.FileName)));
        Assert.NotNull(notice);
        Assert.Contains($"moved aside as {moved}; default settings are used", notice);
        Assert.Contains(problem, notice);
        Assert.Contains(lines.Lines, l => l.StartsWith($"settings: settings.json moved aside to {moved}: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("not UTF-8", "it is not valid UTF-8 (byte 12)")]
    [InlineData("too big", "it is larger than 1024 KiB")]
    public void Bytes_that_are_not_settings_text_are_set_aside_and_the_player_told(string kind, string problem)
    {
        using var dir = new TempDir();
        // The large case is well-formed JSON, so size is the only ground for refusing it: the x's
        // alone number MaxBytes and the text around them takes it over. In the other case the text
        // before 0xFF is 12 bytes long, at offsets 0 to 11, so the bad byte sits at offset 12, as
        // the notice says.
        byte[] bytes = kind == "too big"
            ? System.Text.Encoding.UTF8.GetBytes("{\"version\": 1, \"x\": \"" + new string('x', (int)SettingsFile.MaxBytes) + "\"}")
            : [.. "{\"version\": "u8, 0xFF, .. "1}"u8];
        File.WriteAllBytes(dir.Combine(SettingsFile.FileName), bytes);

        SettingsFile.Load(dir.Path, new DebugLog(), out var notice, Noon);

        // Compared as bytes, because decoding to text would replace the 0xFF and hide a change.
        // Nothing holds the dated name here, so it has no number at its end.
        Assert.Equal(bytes, File.ReadAllBytes(dir.Combine("settings.json.damaged-20260304-120509")));
        Assert.NotNull(notice);
        Assert.Contains(problem, notice);
    }

    [Theory]
    [InlineData("folder", "it is a folder, not a file")]
    [InlineData("fifo", "it is a pipe (FIFO), not a file")]
    [InlineData("link loop", "it is a link that leads round in a loop")]
    public void Something_other_than_a_file_in_its_place_is_left_there_and_the_player_told(string kind, string problem)
    {
        // On other systems the test returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var path = dir.Combine(SettingsFile.FileName);
        if (kind == "folder") Directory.CreateDirectory(path);
        // 0x180 is octal 600, read and write for the owner only; a result of 0 means the pipe was
        // made.
        if (kind == "fifo") Assert.Equal(0, Desktop.InputScriptRunTests.MakeFifo(path, 0x180));
        // The link names itself as its target, so following it never reaches a file.
        if (kind == "link loop") File.CreateSymbolicLink(path, path);

        // A pipe would block the read for ever; this returns at once.
        var settings = SettingsFile.Load(dir.Path, new DebugLog(), out var notice, Noon);

        Assert.Equal(new DesktopSettings().FrameCap, settings.FrameCap);
        Assert.Equal($"Your settings file settings.json cannot be read ({problem}); default settings are used.", notice);
        // One entry means that nothing was set aside under a dated name and no file of defaults
        // was written next to the obstacle.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path));
        // TrySave returns null on success, so a non-null result means that the save was refused.
        // The check after it shows that the refused save did not remove the folder or pipe; it
        // uses Path.Exists because File.Exists is false for a folder. The link loop is exempt from
        // both checks.
        if (kind != "link loop") Assert.NotNull(SettingsFile.TrySave(dir.Path, settings, new DebugLog()));
        Assert.True(kind == "link loop" || Path.Exists(path));
    }

    [Fact]
    public void A_link_in_place_of_the_temporary_file_or_the_debug_log_has_its_target_left_alone()
    {
        using var dir = new TempDir();
        var target = dir.Combine("target");
        File.WriteAllText(target, "not the game's");
        // Both links stand at names the game writes to and lead to the same file, so writing
        // through either one would change the text checked at the end. The two are handled
        // differently: the save succeeds and the temporary link is gone afterwards, while opening
        // the log throws.
        File.CreateSymbolicLink(dir.Combine(SettingsFile.FileName + ".tmp"), target);
        Directory.CreateDirectory(dir.Combine("logs"));
        File.CreateSymbolicLink(dir.Combine("logs/debug.log"), target);

        Assert.Null(SettingsFile.TrySave(dir.Path, new DesktopSettings(), new DebugLog()));
        var refused = Assert.Throws<IOException>(() => new FileLogSink(dir.Combine("logs")));

        Assert.Contains("is a link, and the game does not write through links it did not make", refused.Message);
        Assert.Equal("not the game's", File.ReadAllText(target));
        Assert.False(Path.Exists(dir.Combine(SettingsFile.FileName + ".tmp")));
        Assert.Equal(1, SettingsFile.Load(dir.Path, new DebugLog(), out _).Version);
    }

    /// <summary>
    /// The first argument is spliced in after the version, and the last is the number of range
    /// warnings expected. In the third row 1.5 and -1 both return to 1 with a warning each, while
    /// 0.3 is kept. In the last row the text in place of a number condemns the whole file, so
    /// defaults apply with no range warning.
    /// </summary>
    [Theory]
    [InlineData("", 1f, 1f, 1f, true, 0)]
    [InlineData(", \"sound\": {\"volume\": 0.4, \"effects\": 0.5, \"interface\": 0.25, \"vibration\": false}", 0.4f, 0.5f, 0.25f, false, 0)]
    [InlineData(", \"sound\": {\"volume\": 1.5, \"effects\": -1, \"interface\": 0.3}", 1f, 1f, 0.3f, true, 2)]
    [InlineData(", \"sound\": {\"volume\": \"NaN\"}", 1f, 1f, 1f, true, 0)]
    public void The_sound_is_read_back_and_a_volume_out_of_range_is_full_again(string sound, float volume, float effects, float ui, bool vibration, int outOfRange)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.Combine(SettingsFile.FileName), "{\"version\": 1" + sound + "}");
        var lines = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(lines);
        var s = SettingsFile.Load(dir.Path, log, out var notice);
        log.Flush();
        // A value of the wrong kind is damage, as anywhere in the file: set aside, defaults used, the player told.
        Assert.Equal(sound.Contains("NaN", StringComparison.Ordinal), notice is not null);
        Assert.Equal((volume, effects, ui, vibration), (s.Sound.Volume, s.Sound.Effects, s.Sound.Interface, s.Sound.Vibration));
        Assert.Equal(outOfRange, lines.Lines.Count(l => l.EndsWith("is out of range; the default is used", StringComparison.Ordinal)));

        // Saving what was loaded and reading it again shows that the corrected values are stable,
        // also when the damaged file has been moved away and the save has to create a new one.
        SettingsFile.Save(dir.Path, s);
        var back = SettingsFile.Load(dir.Path, log, out _);
        Assert.Equal((volume, effects, ui, vibration), (back.Sound.Volume, back.Sound.Effects, back.Sound.Interface, back.Sound.Vibration));
    }

    [Fact]
    public void A_value_out_of_range_goes_back_to_its_default_and_the_rest_is_kept()
    {
        using var dir = new TempDir();
        // Five values are out of range: width, frameCap, quality, deadZone and crosshairGap.
        // Height and crosshairSize are valid and sit beside bad ones, which shows that correction
        // works value by value and does not reset a whole section.
        File.WriteAllText(dir.Combine(SettingsFile.FileName), "{\"version\": 1, \"window\": {\"width\": 5, \"height\": 1000}, \"frameCap\": 3, \"quality\": 9, \"gamepad\": {\"deadZone\": 2}, \"controls\": {\"crosshairGap\": 40, \"crosshairSize\": 1.5}}");
        var lines = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(lines);
        var s = SettingsFile.Load(dir.Path, log, out var notice);
        log.Flush();
        // Range corrections go to the log only; the player gets no notice, unlike with a damaged
        // file.
        Assert.Null(notice);
        Assert.Equal((1280, 1000, 120, (int?)null, 0.15f), (s.Window.Width, s.Window.Height, s.FrameCap, s.Quality, s.Gamepad.DeadZone));
        Assert.Equal((8f, 1.5f), (s.Controls.CrosshairGap, s.Controls.CrosshairSize));
        Assert.Equal(5, lines.Lines.Count(l => l.EndsWith("is out of range; the default is used", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("", 1000, 600, true)]
    [InlineData("--width 800", 800, 600, true)]
    [InlineData("--width 800 --height 500 --windowed", 800, 500, false)]
    public void The_command_line_overrides_the_file_for_one_run(string args, int width, int height, bool fullscreen)
    {
        var settings = new DesktopSettings { Window = new WindowSettings { Width = 1000, Height = 600, Fullscreen = true } };
        var options = Options.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var w = options.WindowFor(settings);
        Assert.Equal((width, height, fullscreen), (w.Width, w.Height, w.Fullscreen));
        // WindowFor must leave the loaded settings untouched, or a later save would make a one-run
        // option permanent.
        Assert.Equal((1000, 600, true), (settings.Window.Width, settings.Window.Height, settings.Window.Fullscreen));
        Assert.True(Options.Parse(["--fullscreen"]).WindowFor(new DesktopSettings()).Fullscreen);
    }

    [WindowFact]
    public async Task The_window_opens_at_the_saved_size_and_an_option_changes_it_for_one_run_only()
    {
        using var dir = new TempDir();
        var file = dir.Combine(SettingsFile.FileName);
        File.WriteAllText(file, "{\"version\": 1, \"window\": {\"width\": 1000, \"height\": 600}}");
        var before = File.ReadAllText(file);
        // The second run gives only a width, so its height of 600 has to come from the file.
        foreach (var (args, size) in new[] { (Array.Empty<string>(), "1000x600"), (["--width", "800"], "800x600") })
        {
            using var game = ChildProcess.Game([.. args, "--frames", "3", "--log", "--data-dir", dir.Path]);
            // Output is read to its end before the exit is awaited, since a child process can
            // block on a full pipe and never finish.
            await game.ReadToEndAsync();
            Assert.True(await game.WaitForExitAsync() == 0, game.Stderr);
            Assert.Contains($"window: {size}", game.Stderr);
        }
        // Compared after both runs, so neither starting, closing nor the width option may have
        // rewritten the file.
        Assert.Equal(before, File.ReadAllText(file));
    }
}
