namespace ShootingRange.Desktop;

/// <summary>Checks, without leaving anything behind, that a file the game writes later can be written.</summary>
internal static class OutputPath
{
    /// <summary>Why the file at this full path cannot be written, or null when it can.</summary>
    public static string? WhyNotWritable(string full)
    {
        if (Directory.Exists(full)) return "it is a folder";
        try
        {
            if (File.Exists(full))
            {
                // Opening for writing without truncating proves the write and changes nothing.
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
                return null;
            }
            // Missing folders are made when the file is written, so the test is the nearest one that exists.
            var dir = Path.GetDirectoryName(full);
            while (dir is not null && !Directory.Exists(dir))
            {
                if (File.Exists(dir)) return $"{dir} is a file, not a folder";
                dir = Path.GetDirectoryName(dir);
            }
            if (dir is null) return "no folder above it exists";
            // Permission bits do not tell the whole story (a read-only mount, root), so a real file is made and removed.
            var probe = Path.Combine(dir, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
            try
            {
                using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The probe's own name would only confuse; say what the folder refused.
                return $"no file can be made in {dir} ({(e is UnauthorizedAccessException ? "permission denied" : e.HResult == 30 ? "read-only file system" : "refused")})";
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
