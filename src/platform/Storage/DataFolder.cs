namespace ShootingRange.Platform.Storage;

/// <summary>Finds and creates the folder that holds the game's saved state, its lock file and its logs.</summary>
public static class DataFolder
{
    /// <summary>The saved-state store inside the data folder.</summary>
    public const string StoreFileName = "prefs.db";

    /// <summary>The sub-folder for the debug log files.</summary>
    public const string LogsFolderName = "logs";

    private const string AppFolderName = "shooting-range";

    /// <summary>
    /// The data folder as a full path: the option's folder when given, else under XDG_DATA_HOME,
    /// else under ~/.local/share.
    /// </summary>
    public static string Resolve(string? dataDirOption)
    {
        if (dataDirOption is not null)
        {
            // An empty option is a slip on the command line, not a request for the current folder.
            if (string.IsNullOrWhiteSpace(dataDirOption))
                throw new ArgumentException("The data folder option is empty; give a folder or leave the option out.", nameof(dataDirOption));
            return Path.GetFullPath(dataDirOption);
        }

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored, so it falls through to home.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.GetFullPath(Path.Combine(xdg, AppFolderName));

        // DoNotVerify: the folders under home are created later, so their absence now is no reason to fail.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException("Cannot find the home folder to keep saved state in; set XDG_DATA_HOME or give a data folder.");
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>Creates the folder if it is missing and returns its full path.</summary>
    public static string EnsureExists(string dir)
    {
        try
        {
            return Directory.CreateDirectory(dir).FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot create the data folder {dir}: {e.Message}", e);
        }
    }
}
