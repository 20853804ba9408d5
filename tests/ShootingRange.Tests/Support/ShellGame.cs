using System.Diagnostics;

namespace ShootingRange.Tests.Support;

/// <summary>Runs the game through bash, for what only a shell sets up: a closed or redirected stream, a lower open-file limit.</summary>
internal static class ShellGame
{
    /// <param name="before">Shell commands run first (<c>ulimit -n 64;</c>).</param>
    /// <param name="redirect">Redirections of the game's streams (<c>&gt;&amp;-</c>, <c>2&gt;/dev/full</c>).</param>
    public static async Task<(int Code, string Output)> Run(string before, string redirect, params string[] args)
    {
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The shell sets things up, then becomes the game.
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(before + " exec \"$0\" \"$@\" " + redirect);
        info.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ShootingRange.Desktop.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        // Only a guard so a stuck game fails the test instead of hanging the run.
        await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
        return (game.ExitCode, await output + await errors);
    }
}
