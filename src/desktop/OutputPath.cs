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
            // Folders are not made for it: a mistyped path is refused now, not turned into new folders.
            var dir = Path.GetDirectoryName(full);
            for (var up = dir; up is not null && !Directory.Exists(up); up = Path.GetDirectoryName(up))
                if (File.Exists(up)) return $"{up} is a file, not a folder";
            if (dir is not null && !Directory.Exists(dir)) return $"the folder {dir} does not exist";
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
