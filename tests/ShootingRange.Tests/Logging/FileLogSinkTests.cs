using ShootingRange.Platform.Logging;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Logging;

public class FileLogSinkTests
{
    [Fact]
    public void The_log_file_is_capped_and_rotated_keeping_the_newest_lines()
    {
        using var dir = new TempDir();
        const long Cap = 64 * 1024;
        using (var log = new DebugLog())
        {
            log.AddSink(new FileLogSink(dir.Path, Cap, keep: 2));
            for (int i = 0; i < 20000; i++) log.Write("line " + i + " calllllingggggggggggggggsssssssssssssssssssssssss");
        }
        var files = Directory.GetFiles(dir.Path).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["debug.log", "debug.log.1", "debug.log.2"], files);
        foreach (var f in files) Assert.True(new FileInfo(dir.Combine(f)).Length <= Cap + 16 * 1024, f);
        Assert.EndsWith("line 19999 calllllingggggggggggggggsssssssssssssssssssssssss", LogTime.Text(File.ReadAllLines(dir.Combine("debug.log"))[^1]));
        // No line is lost inside the files that are kept: the rotated file ends where the current one begins.
        int lastOld = int.Parse(LogTime.Text(File.ReadAllLines(dir.Combine("debug.log.1"))[^1]).Split(' ')[1]);
        int firstNew = int.Parse(LogTime.Text(File.ReadAllLines(dir.Combine("debug.log"))[0]).Split(' ')[1]);
        Assert.Equal(lastOld + 1, firstNew);
    }

    // Lines given to the log, as letters; what the file must hold, as letters and folds.
    [Theory]
    [InlineData("AAAAB", "A;… repeated 3 times;B")]
    [InlineData("AB", "A;B")]
    [InlineData("AAB", "A;… repeated 1 time;B")]
    [InlineData("PjPjPjPjX", "P;j;… the last 2 lines repeated 3 times;X")]
    [InlineData("PjPjPX", "P;j;… the last 2 lines repeated 1 time;P;X")]      // broken off part-way: written out
    [InlineData("ABCDABCDABCDE", "A;B;C;D;… the last 4 lines repeated 2 times;E")]
    [InlineData("ABCDEABCDE", "A;B;C;D;E;A;B;C;D;E")]                         // longer cycles are left as they are
    [InlineData("ABAC", "A;B;A;C")]
    [InlineData("AAAA", "A;… repeated 3 times")]                               // counted when the log closes
    [InlineData("PjPjjjjP", "P;j;… the last 2 lines repeated 1 time;… repeated 3 times;P")]   // the last j of the pair goes on alone
    public void Lines_repeated_in_a_row_are_written_once_and_counted_and_every_line_comes_back_in_order(string given, string written)
    {
        using var dir = new TempDir();
        var lines = given.Select(c => c.ToString()).ToArray();
        using (var log = new DebugLog())
        {
            log.AddSink(new FileLogSink(dir.Path));
            foreach (var line in lines)
            {
                log.Write(line);
                log.Flush();   // as every frame does: a fold goes on across it
            }
        }
        var file = File.ReadAllLines(dir.Combine("debug.log"));
        Assert.Equal(written.Split(';'), file.Select(LogTime.Text));
        Assert.Equal(lines, RepeatFolder.Unfold(file));
    }

    [Theory]
    [InlineData(0, "    0.000 ")]
    [InlineData(12_345, "   12.345 ")]
    [InlineData(99_999_999, "99999.999 ")]
    [InlineData(123_456_789, "123456.789 ")]   // past a day the column widens rather than cut
    public void The_time_column_is_seconds_to_the_millisecond_right_aligned(long ms, string column)
    {
        var into = new char[24];
        Assert.Equal(column, new string(into, 0, LogTime.Format(TimeSpan.FromMilliseconds(ms) + TimeSpan.FromTicks(9_999), into)));
    }

    [Fact]
    public void Each_line_and_each_count_carries_the_time_it_was_written_and_the_text_after_it_is_the_games_own()
    {
        using var dir = new TempDir();
        var clock = new StepClock();
        clock.Step(TimeSpan.FromHours(3));   // the column counts from the sink's opening, not the clock's zero
        using (var log = new DebugLog())
        {
            log.AddSink(new FileLogSink(dir.Path, clock: clock));
            // Texts that look like a time column themselves, as a rule's "a     b" line of two numbers can.
            foreach (var line in new[] { "1  CityLevel", "12.345     7           PERC", "12.345     7           PERC", "shooting" })
            {
                log.Write(line);
                log.Flush();
                clock.Step(TimeSpan.FromMilliseconds(1500));
            }
        }
        var file = File.ReadAllLines(dir.Combine("debug.log"));
        Assert.Equal(["    0.000 1  CityLevel", "    1.500 12.345     7           PERC", "    3.000 … repeated 1 time", "    4.500 shooting"], file);
        Assert.Equal(["1  CityLevel", "12.345     7           PERC", "12.345     7           PERC", "shooting"], RepeatFolder.Unfold(file));
        Assert.Equal([0, 1.5, 3, 4.5], file.Select(l => LogTime.Seconds(l)!.Value));
    }

    [Fact]
    public void Folds_that_cross_a_rotation_still_open_out_across_the_files()
    {
        using var dir = new TempDir();
        var given = new List<string>();
        using (var log = new DebugLog())
        {
            log.AddSink(new FileLogSink(dir.Path, 1024, keep: 3));
            // Two lines a frame, one of them changing every 50 frames: about 100 bytes a change.
            for (int frame = 0; frame < 1000; frame++)
                foreach (var line in new[] { $"{frame / 50} PERCENTAGEEEEEEEEEEEEEEEEEEEE", "0.001   jjjjjjjjjjjjjjjjjjjjjjjj" })
                {
                    given.Add(line);
                    log.Write(line);
                }
        }
        Assert.True(File.Exists(dir.Combine("debug.log.2")), "the files rotated");
        var files = new[] { "debug.log.3", "debug.log.2", "debug.log.1", "debug.log" }.Where(f => File.Exists(dir.Combine(f)));
        Assert.Equal(given, RepeatFolder.Unfold(files.SelectMany(f => File.ReadAllLines(dir.Combine(f)))));
    }

    [Fact]
    public void A_long_run_has_its_count_so_far_on_disk_each_second_so_a_kill_keeps_it()
    {
        using var dir = new TempDir();
        var clock = new StepClock();
        var log = new DebugLog();
        log.AddSink(new FileLogSink(dir.Path, clock: clock));
        for (int i = 0; i < 100; i++) { log.Write("A"); log.Flush(); }
        // Less than a second in: the run is still held back.
        Assert.Equal(["A"], Read(dir));
        clock.Step(FileLogSink.CountEvery);
        log.Flush();
        // What a kill now leaves behind: the file as the system has it, with the log never closed.
        Assert.Equal(["A", "… repeated 99 times"], Read(dir));
        for (int i = 0; i < 6; i++) { log.Write("P"); log.Write("j"); log.Flush(); }
        log.Write("P");
        clock.Step(FileLogSink.CountEvery);
        log.Flush();
        Assert.Equal(["A", "… repeated 99 times", "P", "j", "… the last 2 lines repeated 5 times"], Read(dir));
        log.Write("j");
        log.Write("B");
        log.Dispose();
        var file = Read(dir);
        Assert.Equal(["A", "… repeated 99 times", "P", "j", "… the last 2 lines repeated 5 times", "… the last 2 lines repeated 1 time", "B"], file);
        Assert.Equal([.. Enumerable.Repeat("A", 100), .. Enumerable.Range(0, 7).SelectMany(_ => new[] { "P", "j" }), "B"], RepeatFolder.Unfold(file));
    }

    [Fact]
    public void With_a_fixed_frame_time_the_count_goes_by_frames_so_two_runs_write_the_same_log()
    {
        string[] Run(TimeSpan stepEachFrame)
        {
            using var dir = new TempDir();
            var clock = new StepClock();
            using (var log = new DebugLog())
            {
                log.AddSink(new FileLogSink(dir.Path, clock: clock, countEveryFlushes: 60));
                for (int frame = 0; frame < 200; frame++)
                {
                    log.Write("tick");
                    log.Flush();
                    clock.Step(stepEachFrame);
                }
            }
            return File.ReadAllLines(dir.Combine("debug.log")).Select(LogTime.Text).ToArray();
        }
        var quick = Run(TimeSpan.FromMilliseconds(1));
        Assert.Equal(quick, Run(TimeSpan.FromSeconds(2)));
        Assert.Equal(["tick", "… repeated 59 times", "… repeated 60 times", "… repeated 60 times", "… repeated 20 times"], quick);
    }

    [Fact]
    public void A_logs_folder_replaced_by_a_link_is_refused_and_nothing_is_written_where_it_leads()
    {
        using var dir = new TempDir();
        var elsewhere = Directory.CreateDirectory(dir.Combine("elsewhere")).FullName;
        var logs = dir.Combine("logs");
        Directory.CreateSymbolicLink(logs, elsewhere);

        var e = Assert.Throws<IOException>(() => new FileLogSink(logs));

        Assert.Contains("is a link", e.Message);
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        // Followed by a trailing slash, too.
        Assert.Throws<IOException>(() => new FileLogSink(logs + "/"));
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
    }

    private static string[] Read(TempDir dir)
    {
        using var stream = new FileStream(dir.Combine("debug.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(LogTime.Text).ToArray();
    }

    // A clock that moves only when told, so the once-a-second count is tested without waiting.
    private sealed class StepClock : TimeProvider
    {
        private long _ticks;

        public void Step(TimeSpan by) => _ticks += by.Ticks;

        public override long GetTimestamp() => _ticks;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    }
}
