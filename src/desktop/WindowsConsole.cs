using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace ShootingRange.Desktop;

/// <summary>
/// The Windows build is a window program, so Explorer opens no console beside the game. Started from a
/// terminal it has no standard output of its own either: this joins the terminal's console, so --help,
/// --version and error lines still show there. A stream the caller redirected (to a file, a pipe) is kept.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11, StdError = -12;
    private const uint GenericWrite = 0x40000000, FileShareWrite = 0x2, OpenExisting = 3;

    /// <summary>Call first, before anything touches the console. Does nothing off Windows or with a console already.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        Attach();
    }

    [SupportedOSPlatform("windows")]
    private static void Attach()
    {
        bool outMissing = IsMissing(GetStdHandle(StdOutput)), errMissing = IsMissing(GetStdHandle(StdError));
        if (!outMissing && !errMissing) return;
        // Fails when there is no parent console (started from Explorer) or one is attached already: nothing to do.
        if (GetConsoleWindow() != 0 || !AttachConsole(AttachParentProcess)) return;
        try
        {
            if (outMissing) Reopen(StdOutput);
            if (errMissing) Reopen(StdError);
            // A line printed after the terminal's prompt came back starts on a line of its own.
            if (outMissing) Console.Out.WriteLine();
        }
        // Lines the console cannot take are lost, as from Explorer; the game itself is not stopped for them.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // Only the standard handle is set: the runtime's console streams are made from it on first use, and they
    // write to a console as a console wants (it is no file: a FileStream over it fails, under Wine at least).
    [SupportedOSPlatform("windows")]
    private static void Reopen(int which)
    {
        var handle = CreateFileW("CONOUT$", GenericWrite, FileShareWrite, 0, OpenExisting, 0, 0);
        // Owned by the process for its whole life: the handle is never closed.
        if (!IsMissing(handle)) SetStdHandle(which, handle);
    }

    private static bool IsMissing(nint handle) => handle == 0 || handle == -1;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetConsoleWindow();

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
