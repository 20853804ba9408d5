using System.Runtime.InteropServices;
using System.Text;

namespace ShootingRange.Platform.Storage;

/// <summary>
/// Reads a file the player or another program may have put anything in place of: only a regular file of a
/// bounded size is read (a FIFO would block for ever, /dev/zero would never end), and text must be UTF-8.
/// </summary>
public static class RegularFile
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The whole file as text; <see cref="IOException"/> with a plain reason when it is not a regular file, too big or not UTF-8.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        if (WhyNotRegular(path) is { } why) throw new IOException(why);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[checked((int)Math.Min(maxBytes + 1, Math.Max(stream.Length + 1, 1)))];
        int read = 0, n;
        while (read < bytes.Length && (n = stream.Read(bytes, read, bytes.Length - read)) > 0) read += n;
        if (read > maxBytes) throw new IOException($"it is larger than {maxBytes / 1024} KiB");
        var span = bytes.AsSpan(0, read);
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        try { return StrictUtf8.GetString(span); }
        catch (DecoderFallbackException e)
        {
            throw new IOException($"it is not valid UTF-8 (byte {(e.Index >= 0 ? e.Index : 0)})");
        }
    }

    /// <summary>Null for a regular file (links followed); else why it is not one, in plain words.</summary>
    public static string? WhyNotRegular(string path)
    {
        if (!OperatingSystem.IsLinux()) return WhyNotRegularManaged(path);
        var buffer = new byte[256];
        if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno switch
            {
                Eloop => "it is a link that leads round in a loop",
                Enoent => "it does not exist (or is a link to nothing)",
                _ => $"it cannot be looked at ({Marshal.GetPInvokeErrorMessage(errno)})",
            };
        }
        int type = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        return type switch
        {
            0x8000 => null,
            0x4000 => "it is a folder, not a file",
            0x1000 => "it is a pipe (FIFO), not a file",
            0x2000 or 0x6000 => "it is a device, not a file",
            0xC000 => "it is a socket, not a file",
            _ => "it is not a regular file",
        };
    }

    // Without statx: what the runtime itself can tell. On Windows a device is reached by a reserved name
    // (CON, NUL, COM1...) or a \\.\ path rather than a file type, so those are caught by name.
    internal static string? WhyNotRegularManaged(string path)
    {
        if (OperatingSystem.IsWindows() && IsWindowsDevice(path)) return "it is a device, not a file";
        // A link (a symbolic link or junction on Windows) is followed to what it finally names, as opening it would.
        if (IsLink(path))
        {
            FileSystemInfo? target;
            try { target = File.ResolveLinkTarget(path, returnFinalTarget: true); }
            catch (IOException) { return "it is a link that leads round in a loop"; }
            if (target is null || !Path.Exists(target.FullName)) return "it does not exist (or is a link to nothing)";
            path = target.FullName;
        }
        if (Directory.Exists(path)) return "it is a folder, not a file";
        if (!File.Exists(path)) return "it does not exist (or is a link to nothing)";
        if (OperatingSystem.IsWindows() && (File.GetAttributes(path) & FileAttributes.Device) != 0) return "it is a device, not a file";
        return null;
    }

    private static readonly string[] WindowsDeviceNames =
        ["CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$", "CLOCK$",
         "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
         "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9"];

    /// <summary>Whether Windows would open a device for this path: a reserved name in any folder, with any extension, or a \\.\ or \\?\ device path.</summary>
    internal static bool IsWindowsDevice(string path)
    {
        var unified = path.Replace('/', '\\');
        if (unified.StartsWith(@"\\.\", StringComparison.Ordinal) || unified.StartsWith(@"\\?\GLOBALROOT", StringComparison.OrdinalIgnoreCase)) return true;
        // A \\?\ path is taken literally: a file called CON there is a file.
        if (unified.StartsWith(@"\\?\", StringComparison.Ordinal)) return false;
        var name = unified[(unified.LastIndexOf('\\') + 1)..];
        int dot = name.IndexOf('.');
        if (dot >= 0) name = name[..dot];
        // Windows drops trailing spaces before the name is matched ("NUL .txt" is still NUL).
        name = name.TrimEnd(' ');
        if (name.Length >= 2 && name[1] == ':' && name.Length > 2) name = name[2..];
        foreach (var device in WindowsDeviceNames)
            if (string.Equals(name, device, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>True when the path itself is a symbolic link (not followed).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (IOException) { return false; }
    }

    private const int AtFdCwd = -100, StatxType = 0x1, Eloop = 40, Enoent = 2;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
