/*
 * Writes far more to a size-capped log file than it may hold, then checks which files remain and
 * what is in them. The log is closed before the files are read, and the numbers in the lines show
 * whether any were lost at a rotation.
 */
using ShootingRange.Platform.Logging;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Logging;

public class FileLogSinkTests
{
    [Fact]
    public void The_log_file_is_capped_and_rotated_keeping_the_newest_lines()
    {
        using var dir = new TempDir();
        const long cap = 64 * 1024;
        // The inner scope ends before the files are opened, so disposing the log has released them
        // by then.
        using (var log = new DebugLog())
        {
            log.AddSink(new FileLogSink(dir.Path, cap, keep: 2));
            // Over a megabyte of text against a cap of 64 KB, so the file rotates many times and
            // old ones must be dropped.
            for (int i = 0; i < 20000; i++) log.Write("line " + i + " calllllingggggggggggggggsssssssssssssssssssssssss");
        }
        var files = Directory.GetFiles(dir.Path).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["debug.log", "debug.log.1", "debug.log.2"], files);
        // The cap is not exact: a file may run over it by up to 16 KB.
        foreach (var f in files) Assert.True(new FileInfo(dir.Combine(f)).Length <= cap + 16 * 1024, f);
        Assert.EndsWith("line 19999 calllllingggggggggggggggsssssssssssssssssssssssss", File.ReadAllLines(dir.Combine("debug.log"))[^1]);
        // No line is lost inside the files that are kept: the rotated file ends where the current one begins.
        int lastOld = int.Parse(File.ReadAllLines(dir.Combine("debug.log.1"))[^1].Split(' ')[1]);
        // Lines start with the word line and then the number, so the second word is the number.
        // The two files must join without a gap or a repeat.
        int firstNew = int.Parse(File.ReadAllLines(dir.Combine("debug.log"))[0].Split(' ')[1]);
        Assert.Equal(lastOld + 1, firstNew);
    }
}
