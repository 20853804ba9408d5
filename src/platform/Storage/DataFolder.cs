namespace ShootingRange.Platform.Storage;

/// <summary>Finds and creates the folder that holds the game's saved state, its lock file and its logs.</summary>
public static class DataFolder
{
    /// <summary>The saved-state store inside the data folder.</summary>
    public const string StoreFileName = "prefs.db";

    /// <summary>The sub-folder for the debug log files.</summary>
    public const string LogsFolderName = "logs";

    // Linux keeps the XDG spelling; Windows and macOS folders use the name as a player would read it.
    private const string AppFolderName = "shooting-range";
    private const string AppFolderTitle = "ShootingRange";

    /// <summary>The kinds of system whose conventions decide where saves live.</summary>
    public enum HostSystem { Linux, Windows, MacOS }

    /// <summary>The system this process runs on; anything not Windows or macOS follows the XDG rules.</summary>
    public static HostSystem Current =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    /// <summary>
    /// The data folder as a full path: the option's folder when given, else the system's place for a
    /// program's own data (XDG_DATA_HOME or ~/.local/share on Linux).
    /// </summary>
    public static string Resolve(string? dataDirOption) =>
        Resolve(dataDirOption, Current, Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            // DoNotVerify: the folders are created later, so their absence now is no reason to fail.
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>The data folder for the given system, from the values the system would supply (no lookups of its own).</summary>
    public static string Resolve(string? dataDirOption, HostSystem system, string? xdgDataHome, string? home, string? localAppData)
    {
        if (dataDirOption is not null)
        {
            // An empty option is a slip on the command line, not a request for the current folder.
            if (string.IsNullOrWhiteSpace(dataDirOption))
                throw new ArgumentException("The data folder option is empty; give a folder or leave the option out.", nameof(dataDirOption));
            return Path.GetFullPath(dataDirOption);
        }

        switch (system)
        {
            case HostSystem.Windows:
                if (string.IsNullOrEmpty(localAppData))
                    throw new InvalidOperationException("Cannot find the local application data folder to keep saved state in; give a data folder with --data-dir.");
                return Path.Combine(localAppData, AppFolderTitle);
            case HostSystem.MacOS:
                if (string.IsNullOrEmpty(home))
                    throw new InvalidOperationException("Cannot find the home folder to keep saved state in; give a data folder with --data-dir.");
                return Path.Combine(home, "Library", "Application Support", AppFolderTitle);
        }

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored, so it falls through to home.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
            return Path.GetFullPath(Path.Combine(xdgDataHome, AppFolderName));

        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException("Cannot find the home folder to keep saved state in; set XDG_DATA_HOME or give a data folder.");
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>
    /// Proves the folder takes a write (permission bits alone do not tell: a read-only mount, root), so a
    /// folder the game could not save in is reported at start with what to do.
    /// </summary>
    public static void CheckWritable(string dir)
    {
        try
        {
            Probe(dir, 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException(IsDiskFull(e)
                ? $"the disk holding the data folder {dir} is full; free some space and start again"
                : $"the data folder {dir} cannot be written ({e.Message}); make it writable or choose another with --data-dir", e);
        }
    }

    /// <summary>Whether the folder's disk has no room for this many bytes (so an unexplained write error was a full disk).</summary>
    public static bool IsFull(string dir, int bytes)
    {
        try
        {
            Probe(dir, bytes);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return IsDiskFull(e);
        }
    }

    // Writes and removes a file of this size in the folder.
    private static void Probe(string dir, int bytes)
    {
        var probe = Path.Combine(dir, $".write-check-{Environment.ProcessId}");
        using var file = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        file.Write(new byte[bytes]);
        file.Flush();
    }

    /// <summary>Whether an IO failure is the disk (or the user's quota) being full.</summary>
    public static bool IsDiskFull(Exception e) =>
        // .NET puts the errno in HResult on Unix: ENOSPC 28 everywhere, EDQUOT 122 on Linux and 69 on macOS;
        // on Windows ERROR_DISK_FULL / ERROR_HANDLE_DISK_FULL.
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 0x70 or 0x27
        : OperatingSystem.IsMacOS() ? e.HResult is 28 or 69
        : e.HResult is 28 or 122;

    /// <summary>Creates the folder if it is missing and returns its full path.</summary>
    public static string EnsureExists(string dir)
    {
        try
        {
            return Directory.CreateDirectory(dir).FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException(File.Exists(dir)
                ? $"the data folder {dir} is a file, not a folder; move it away or choose another with --data-dir"
                : $"cannot create the data folder {dir} ({e.Message}); choose another with --data-dir", e);
        }
    }
}
