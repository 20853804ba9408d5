using ShootingRange.Platform.Logging;

namespace ShootingRange.Tests.Support;

/// <summary>A debug log file read back as the lines the game wrote: runs the file folds are opened out, so counts and orders are the game's own.</summary>
public static class LogFile
{
    public static string[] Lines(string path) => RepeatFolder.Unfold(File.ReadAllLines(path)).ToArray();
}
