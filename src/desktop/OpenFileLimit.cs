using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace ShootingRange.Desktop;

/// <summary>
/// The game keeps about a hundred files open (its libraries, the store, the log, the window's); under a lower
/// limit (<c>ulimit -n 64</c>) a library fails to load at some random later point. This runs as the program's
/// code is first loaded, before any of that, and ends the game with one line when the limit is too low.
/// </summary>
internal static partial class OpenFileLimit
{
    /// <summary>Files the game may need open at once, with room to spare over what a window run uses.</summary>
    public const int Needed = 160;

    private const int RlimitNoFile = 7;

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Soft;
        public ulong Hard;
    }

#pragma warning disable CA2255 // it must run before the main program's libraries load, which only a module initializer does
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Check()
    {
        if (!OperatingSystem.IsLinux() || getrlimit(RlimitNoFile, out var limit) != 0 || limit.Soft >= Needed) return;
        // A soft limit below the hard one can simply be raised.
        if (limit.Hard >= Needed)
        {
            var raised = limit with { Soft = Math.Min(limit.Hard, 4096) };
            if (setrlimit(RlimitNoFile, in raised) == 0) return;
        }
        // Plain write(2): the console's own library is one more file to open.
        var line = Encoding.UTF8.GetBytes($"shooting-range: at most {limit.Soft} files may be open at once (ulimit -n); the game needs {Needed}\n");
        write(2, line, line.Length);
        Environment.Exit(1);
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int getrlimit(int resource, out RLimit limit);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setrlimit(int resource, in RLimit limit);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint write(int fd, byte[] buffer, nint count);
}
