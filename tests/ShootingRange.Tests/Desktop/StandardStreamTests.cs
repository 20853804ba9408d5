using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Desktop;

/// <summary>The game with standard output or error closed by the shell or on a full device: it plays on, and the debug log keeps the record.</summary>
public class StandardStreamTests
{
    private static readonly string[] Autoplay = ["--headless", "--autoplay", "--fixed-dt", "0.0166", "--seed", "1", "--frames", "6000"];
    private static readonly string[] SampleLog = ["--headless", "--scene", "sample", "--frames", "30", "--log"];
    private static readonly string[] NoScene = ["--headless", "--scene", "nowhere", "--frames", "5"];

    public static TheoryData<string[], string, int, string[]> Cases => new()
    {
        // The built-in player's report on a closed or full standard output.
        { Autoplay, ">&-", 0, ["autoplay: training: passed", "shooting-range: quit after 6000 frames"] },
        { Autoplay, ">/dev/full", 0, ["shooting-range: standard output cannot be written", "standard output: autoplay: training: passed", "shooting-range: quit after 6000 frames"] },
        // The log's echo on a closed or full standard error.
        { SampleLog, "2>&-", 0, ["shooting-range: quit after 30 frames"] },
        { SampleLog, "2>/dev/full", 0, ["shooting-range: standard error cannot be written", "shooting-range: quit after 30 frames"] },
        // An error line that cannot be shown is still the right exit, and the log has it.
        { NoScene, "2>/dev/full", 1, ["standard error: shooting-range: cannot open scene 'nowhere'"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_closed_or_full_standard_stream_never_stops_the_game(string[] args, string redirect, int expected, string[] logged)
    {
        if (OperatingSystem.IsWindows() || !File.Exists("/dev/full")) return;
        using var dir = new TempDir();
        var (code, seen) = await ShellGame.Run("", redirect, [.. args, "--data-dir", dir.Path]);

        Assert.True(code == expected, $"exit {code}: {seen}");
        Assert.DoesNotContain("Unhandled exception", seen);
        var log = LogFile.Texts(dir.Combine("logs/debug.log"));
        foreach (var line in logged) Assert.Contains(log, l => l.StartsWith(line, StringComparison.Ordinal));
    }
}

/// <summary>A low limit on open files is one line at start, not a library failing to load later.</summary>
public class OpenFileLimitTests
{
    [Theory]
    [InlineData("ulimit -n 32;", 1, "shooting-range: at most 32 files may be open at once (ulimit -n); the game needs 160")]
    [InlineData("ulimit -n 64;", 1, "shooting-range: at most 64 files may be open at once (ulimit -n); the game needs 160")]
    // A soft limit under a higher hard one is raised, and the game runs.
    [InlineData("ulimit -S -n 64;", 0, "")]
    public async Task A_low_open_file_limit_is_one_line_and_exit_1(string limit, int expected, string line)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var (code, seen) = await ShellGame.Run(limit, "", "--headless", "--scene", "sample", "--frames", "30", "--data-dir", dir.Path);

        Assert.True(code == expected, $"exit {code}: {seen}");
        Assert.Equal(line, seen.TrimEnd());
    }
}
