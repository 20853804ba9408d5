using ShootingRange.Platform.Logging;

namespace ShootingRange.Tests.Support;

/// <summary>A debug log file read back as the lines the game wrote: runs the file folds are opened out, so counts and orders are the game's own.</summary>
public static class LogFile
{
    public static string[] Lines(string path) => RepeatFolder.Unfold(File.ReadAllLines(path)).ToArray();

    /// <summary>The file's lines as they stand (folds kept), each without its time column.</summary>
    public static string[] Texts(string path) => File.ReadAllLines(path).Select(LogTime.Text).ToArray();

    /// <summary>The file's lines, time column and all, after each run's first line (which names the run's own data folder).</summary>
    public static string[] AfterRunStart(string path) => File.ReadAllLines(path).Where(l => !LogTime.Text(l).StartsWith(RunStart, StringComparison.Ordinal)).ToArray();

    public const string RunStart = "shooting-range: run started: ";
}
