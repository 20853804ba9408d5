using System.Diagnostics;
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
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The shell closes or points the stream elsewhere, then becomes the game.
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("exec \"$0\" \"$@\" " + redirect);
        info.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ShootingRange.Desktop.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dir.Path);
        using var game = Process.Start(info)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
        string seen = await output + await errors;

        Assert.True(game.ExitCode == expected, $"exit {game.ExitCode}: {seen}");
        Assert.DoesNotContain("Unhandled exception", seen);
        var log = File.ReadAllLines(dir.Combine("logs/debug.log"));
        foreach (var line in logged) Assert.Contains(log, l => l.StartsWith(line, StringComparison.Ordinal));
    }
}
