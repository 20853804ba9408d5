using System.Runtime.InteropServices;
using System.Text;
using ShootingRange.Platform.Logging;

namespace ShootingRange.Desktop;

/// <summary>
/// Standard output and error that cannot stop the game: a stream closed by the shell (<c>&gt;&amp;-</c>) or on a
/// full disk (<c>/dev/full</c>) is written to no more, and what it would have shown goes to the debug log instead.
/// </summary>
internal static partial class StandardStreams
{
    /// <summary>Standard error as the process got it, for the log's own echo (which must not echo into the log).</summary>
    public static TextWriter RawError { get; private set; } = Console.Error;

    /// <summary>Where lines go once a stream fails; set as soon as the debug log is open.</summary>
    public static DebugLog? Log { get; set; }

    /// <summary>Call before anything else touches the console.</summary>
    public static void Guard()
    {
        // A closed descriptor 0, 1 or 2 would be handed to the next file opened (the debug log, say), and what
        // is printed would land in it: /dev/null holds the place instead.
        if (!OperatingSystem.IsWindows())
            for (int fd = 0; fd <= 2; fd++)
                if (fcntl(fd, FGetFd) == -1) HoldWithDevNull(fd);
        RawError = new GuardedWriter(Console.Error, "standard error", copyToLog: false);
        Console.SetOut(new GuardedWriter(Console.Out, "standard output", copyToLog: true));
        Console.SetError(new GuardedWriter(Console.Error, "standard error", copyToLog: true));
    }

    private static void HoldWithDevNull(int fd)
    {
        int got = open("/dev/null", ORdWr);
        if (got < 0 || got == fd) return;
        dup2(got, fd);
        close(got);
    }

    private const int FGetFd = 1, ORdWr = 2;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fcntl(int fd, int cmd);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    /// <summary>Writes through until the first failure; after it, whole lines go to the debug log (when asked).</summary>
    private sealed class GuardedWriter(TextWriter inner, string name, bool copyToLog) : TextWriter
    {
        private bool _broken;
        private readonly StringBuilder _line = new();

        // The log may report its own trouble by printing; that must not come back here.
        [ThreadStatic] private static bool _inLog;

        public override Encoding Encoding => inner.Encoding;

        public override void Write(char value)
        {
            if (!_broken) Try(() => inner.Write(value));
            if (_broken) Keep(value);
        }

        public override void Write(string? value)
        {
            if (value is null) return;
            if (!_broken) Try(() => inner.Write(value));
            if (_broken)
                foreach (var ch in value) Keep(ch);
        }

        public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));

        public override void WriteLine(string? value) => Write((value ?? "") + NewLine);

        public override void Flush()
        {
            if (!_broken) Try(inner.Flush);
        }

        private void Try(Action write)
        {
            try { write(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _broken = true;
                ToLog($"shooting-range: {name} cannot be written ({e.Message}); this log keeps the record");
            }
        }

        private void Keep(char ch)
        {
            if (ch == '\r') return;
            if (ch != '\n')
            {
                if (_line.Length < 4096) _line.Append(ch);
                return;
            }
            var line = _line.ToString();
            _line.Clear();
            if (copyToLog) ToLog($"{name}: {line}");
        }

        private static void ToLog(string line)
        {
            if (_inLog || Log is not { } log) return;
            _inLog = true;
            try { log.Write(line); }
            finally { _inLog = false; }
        }
    }
}
