using System.Diagnostics;
using System.Text;

namespace ShootingRange.Tests.Support;

/// <summary>Runs one of the built programs (the game, StoreProbe) as a separate process, so tests can kill it, race it or read what it prints.</summary>
internal sealed class ChildProcess : IDisposable
{
    // Only a guard so a stuck child fails the test instead of hanging the run; nothing depends on speed.
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly StringBuilder _stderr = new();

    private ChildProcess(Process process, string name)
    {
        _process = process;
        _name = name;
    }

    private readonly string _name;

    /// <summary>Starts StoreProbe, the small store-writing helper.</summary>
    public static ChildProcess StoreProbe(params string[] args) => Start("StoreProbe", args);

    /// <summary>Starts the game's executable.</summary>
    public static ChildProcess Game(params string[] args) => Start("ShootingRange.Desktop", args);

    public static ChildProcess Start(string program, params string[] args) => Start(program, null, args);

    /// <summary>Starts the game with some environment variables changed (a null value removes one).</summary>
    public static ChildProcess GameWith(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Start("ShootingRange.Desktop", environment, args);

    /// <summary>Starts a program with some environment variables changed (a null value removes one).</summary>
    public static ChildProcess Start(string program, IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        Start(AppContext.BaseDirectory, program, environment, args);

    /// <summary>Starts the game from a copy of it in another folder (with a content folder of its own).</summary>
    public static ChildProcess GameIn(string folder, params string[] args) => Start(folder, "ShootingRange.Desktop", null, args);

    private static ChildProcess Start(string folder, string program, IReadOnlyDictionary<string, string?>? environment, string[] args)
    {
        var dll = Path.Combine(folder, program + ".dll");
        var config = Path.Combine(folder, program + ".runtimeconfig.json");
        Assert.True(File.Exists(dll) && File.Exists(config), $"{program}.dll and {program}.runtimeconfig.json should be in {folder}");

        // The dotnet CLI tells child processes which host it is; use the same one.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        info.ArgumentList.Add(dll);
        foreach (var arg in args) info.ArgumentList.Add(arg);

        var probe = new ChildProcess(Process.Start(info)!, program);
        probe._process.ErrorDataReceived += (_, e) => probe.OnErrorLine(e.Data);
        probe._process.BeginErrorReadLine();
        return probe;
    }

    private readonly List<(Predicate<string> Match, TaskCompletionSource<bool> Seen)> _errWaiters = new();
    private bool _stderrClosed;

    private void OnErrorLine(string? line)
    {
        lock (_stderr)
        {
            _stderr.AppendLine(line);
            if (line is null) _stderrClosed = true;
            for (int i = _errWaiters.Count - 1; i >= 0; i--)
            {
                // A null line is the end of the stream: nothing more can match.
                if (line is not null && !_errWaiters[i].Match(line)) continue;
                _errWaiters[i].Seen.TrySetResult(line is not null);
                _errWaiters.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Waits until a line of standard error matches (true), the process closes it first (false), or the limit
    /// passes (false): for acting on what the game says it is doing rather than after a guessed delay.
    /// </summary>
    public async Task<bool> WaitForErrorLineAsync(Predicate<string> match, TimeSpan limit)
    {
        var seen = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_stderr)
        {
            foreach (var line in _stderr.ToString().Split('\n'))
                if (match(line.TrimEnd('\r'))) return true;
            if (_stderrClosed) return false;
            _errWaiters.Add((match, seen));
        }
        try { return await seen.Task.WaitAsync(limit); }
        catch (TimeoutException) { return false; }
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
            throw new TimeoutException($"{_name} printed nothing for {HangGuard}; stderr: {Stderr}");
        }
    }

    /// <summary>Reads lines until one equals the expected line; fails if the output ends first.</summary>
    public async Task ExpectLineAsync(string expected)
    {
        while (await ReadLineAsync() is { } line)
            if (line == expected) return;
        Assert.Fail($"{_name} ended without printing \"{expected}\"; stderr: {Stderr}");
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

    /// <summary>Everything left on standard output, once the process has ended.</summary>
    public Task<string> ReadToEndAsync() => _process.StandardOutput.ReadToEndAsync().WaitAsync(HangGuard);

    /// <summary>The same with a limit of the caller's, for a run known to go slowly here.</summary>
    public Task<string> ReadToEndAsync(TimeSpan limit) => _process.StandardOutput.ReadToEndAsync().WaitAsync(limit);

    public bool HasExited => _process.HasExited;

    public int Id => _process.Id;

    /// <summary>Sends a signal (SIGINT 2, SIGHUP 1, SIGTERM 15…) as a terminal or kill would.</summary>
    public void Signal(int signal)
    {
        if (!TrySignal(signal)) throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed");
    }

    /// <summary>The same, but false when the process has already gone (nothing left to signal).</summary>
    public bool TrySignal(int signal) => Kill(_process.Id, signal) == 0;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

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
