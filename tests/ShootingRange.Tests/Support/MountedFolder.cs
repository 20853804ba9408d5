using System.Diagnostics;

namespace ShootingRange.Tests.Support;

/// <summary>
/// Folders the file system really refuses: a small size-limited tmpfs that fills up, and read-only bind
/// mounts (permission bits alone stop nobody when the tests run as root). Mounting needs root; the
/// tests that use these skip themselves without it.
/// </summary>
internal sealed class MountedFolder : IDisposable
{
    private static readonly Lazy<bool> CanMount = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return false;
        var dir = Directory.CreateTempSubdirectory("mount-check-").FullName;
        try
        {
            if (!Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir)) return false;
            Run("umount", dir);
            return true;
        }
        finally { Directory.Delete(dir); }
    });

    private readonly string _target;
    private readonly bool _ownsFolder;

    private MountedFolder(string target, bool ownsFolder)
    {
        _target = target;
        _ownsFolder = ownsFolder;
    }

    public static bool Available => CanMount.Value;

    public const string SkipReason = "needs root to mount a size-limited or read-only folder (.ci/run runs as root)";

    public string Path => _target;

    /// <summary>A fresh, empty tmpfs of this many bytes.</summary>
    public static MountedFolder Tmpfs(long bytes)
    {
        var dir = Directory.CreateTempSubdirectory("shooting-range-small-").FullName;
        Check(Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", dir), "mount tmpfs");
        return new MountedFolder(dir, ownsFolder: true);
    }

    /// <summary>Makes a file or folder read-only in place until disposed.</summary>
    public static MountedFolder ReadOnly(string path)
    {
        Check(Run("mount", "--bind", path, path), "bind mount");
        Check(Run("mount", "-o", "remount,bind,ro", path), "remount read-only");
        return new MountedFolder(path, ownsFolder: false);
    }

    /// <summary>Fills the folder's file system to the last byte with a file of that name; returns its path.</summary>
    public string Fill(string name = "filler")
    {
        var path = System.IO.Path.Combine(_target, name);
        var block = new byte[4096];
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) file.Write(block);
        }
        catch (IOException) { }
        // What is left is less than a block: fill that too, a byte at a time.
        try
        {
            while (true) { file.WriteByte(0); file.Flush(); }
        }
        catch (IOException) { }
        return path;
    }

    public void Dispose()
    {
        // A handle on the folder that is still closing (a store's file, a child process just gone) keeps the
        // mount busy for a moment: try again, and in the end detach it lazily so the folder can go.
        bool unmounted = false;
        for (int i = 0; i < 20 && !(unmounted = Run("umount", _target)); i++) Thread.Sleep(50);
        if (!unmounted) Run("umount", "-l", _target);
        if (_ownsFolder) Directory.Delete(_target, recursive: true);
    }

    private static void Check(bool ok, string what)
    {
        if (!ok) throw new InvalidOperationException($"could not {what}");
    }

    private static bool Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit(10_000);
        return p.HasExited && p.ExitCode == 0;
    }
}

/// <summary>A test that needs <see cref="MountedFolder"/>: skipped where folders cannot be mounted.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (!MountedFolder.Available) Skip = MountedFolder.SkipReason;
    }
}

/// <summary>A table of cases that needs <see cref="MountedFolder"/>: skipped where folders cannot be mounted.</summary>
public sealed class MountTheoryAttribute : TheoryAttribute
{
    public MountTheoryAttribute()
    {
        if (!MountedFolder.Available) Skip = MountedFolder.SkipReason;
    }
}
