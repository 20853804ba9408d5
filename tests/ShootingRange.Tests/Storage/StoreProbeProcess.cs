using System.Diagnostics;
using System.Text;

namespace ShootingRange.Tests.Storage;

/// <summary>Runs the StoreProbe helper as a separate process so tests can kill it or race it for the lock.</summary>
internal sealed class StoreProbeProcess : IDisposable
{
    // Only a guard so a stuck child fails the test instead of hanging the run; nothing depends on speed.
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly StringBuilder _stderr = new();

    private StoreProbeProcess(Process process) => _process = process;

    public static StoreProbeProcess Start(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "StoreProbe.dll");
        var config = Path.Combine(AppContext.BaseDirectory, "StoreProbe.runtimeconfig.json");
        Assert.True(File.Exists(dll) && File.Exists(config), $"StoreProbe.dll and StoreProbe.runtimeconfig.json should be beside the tests in {AppContext.BaseDirectory}");

        // The dotnet CLI tells child processes which host it is; use the same one.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (var arg in args) info.ArgumentList.Add(arg);

        var probe = new StoreProbeProcess(Process.Start(info)!);
        probe._process.ErrorDataReceived += (_, e) => { lock (probe._stderr) probe._stderr.AppendLine(e.Data); };
        probe._process.BeginErrorReadLine();
        return probe;
    }

    /// <summary>The next line of output, or null once the process has closed its output.</summary>
    public async Task<string?> ReadLineAsync()
    {
        try
        {
            return await _process.StandardOutput.ReadLineAsync().WaitAsync(HangGuard);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException($"StoreProbe printed nothing for {HangGuard}; stderr: {Stderr}");
        }
    }

    /// <summary>Reads lines until one equals the expected line; fails if the output ends first.</summary>
    public async Task ExpectLineAsync(string expected)
    {
        while (await ReadLineAsync() is { } line)
            if (line == expected) return;
        Assert.Fail($"StoreProbe ended without printing \"{expected}\"; stderr: {Stderr}");
    }

    public async Task<int> WaitForExitAsync()
    {
        await _process.WaitForExitAsync().WaitAsync(HangGuard);
        return _process.ExitCode;
    }

    /// <summary>Kills the process outright (SIGKILL on Unix) and waits until it is gone.</summary>
    public async Task KillAsync()
    {
        _process.Kill();
        await WaitForExitAsync();
    }

    public string Stderr
    {
        get { lock (_stderr) return _stderr.ToString(); }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
