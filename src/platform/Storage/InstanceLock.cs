namespace ShootingRange.Platform.Storage;

/// <summary>An exclusive lock on a data folder, held for the life of the process so a second copy of the game on that folder can tell.</summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "instance.lock";

    // Locks this process holds, by folder. The store checks it before touching its file, and the strong
    // reference keeps a lock nobody kept a reference to from being dropped when the collector closes its file.
    private static readonly Dictionary<string, InstanceLock> Held =
        new(OperatingSystem.IsLinux() ? StringComparer.Ordinal : StringComparer.OrdinalIgnoreCase);

    private FileStream _file;

    private InstanceLock(string dataDir, FileStream file)
    {
        DataDir = dataDir;
        _file = file;
    }

    /// <summary>The data folder this lock guards, as a full path.</summary>
    public string DataDir { get; }

    /// <summary>
    /// Takes the lock on the folder, creating the folder and lock file if needed; null when another
    /// process (or this one) already holds it.
    /// </summary>
    public static InstanceLock? TryAcquire(string dataDir)
    {
        var dir = Key(DataFolder.EnsureExists(dataDir));
        var path = Path.Combine(dir, FileName);
        lock (Held)
        {
            if (Held.ContainsKey(dir)) return null;
            FileStream file;
            try
            {
                // FileShare.None makes .NET take flock(LOCK_EX) on Unix and a share-mode lock on Windows.
                // The OS drops either when the process dies, even by SIGKILL, so a crash never leaves a stale
                // lock behind. (DOTNET_SYSTEM_IO_DISABLEFILELOCKING would turn this off; the game never sets it.)
                file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException(Directory.Exists(path)
                    ? $"{path} is a folder, not the lock file; remove it and start again"
                    : $"cannot open the lock file {path} ({e.Message}); make the data folder writable and start again", e);
            }
            var held = new InstanceLock(dir, file);
            Held.Add(dir, held);
            return held;
        }
    }

    internal static bool IsHeldHere(string dataDir)
    {
        lock (Held) return Held.ContainsKey(Key(dataDir));
    }

    /// <summary>
    /// Locks a new lock file when the one this process holds was removed with its folder during play, so a
    /// second copy started now still finds the folder in use. Throws <see cref="IOException"/> when it cannot.
    /// </summary>
    internal static void Renew(string dataDir)
    {
        lock (Held)
        {
            if (!Held.TryGetValue(Key(dataDir), out var held)) return;
            var path = Path.Combine(held.DataDir, FileName);
            if (File.Exists(path)) return;
            // CreateNew: a lock file that appeared meanwhile is someone else's.
            var file = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
            held._file.Dispose();
            held._file = file;
        }
    }

    // The lock file is left in place on release: deleting it would let a newcomer lock a fresh file
    // while someone who opened the old one still believes it holds the lock.
    public void Dispose()
    {
        lock (Held)
        {
            if (Held.TryGetValue(DataDir, out var current) && ReferenceEquals(current, this))
                Held.Remove(DataDir);
        }
        _file.Dispose();
    }

    private static string Key(string dir) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir));

    // .NET reports a lock held elsewhere as a plain IOException carrying the OS code: EWOULDBLOCK from
    // flock (11 on Linux, 35 on macOS and the BSDs), or a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException) &&
        (OperatingSystem.IsWindows()
            ? (e.HResult & 0xFFFF) is 32 or 33
            : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35));
}
