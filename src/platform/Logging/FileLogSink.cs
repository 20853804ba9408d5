using System.Text;

namespace ShootingRange.Platform.Logging;

/// <summary>
/// Writes the log to logs/debug.log, rotating to debug.log.1 … debug.log.N when the file passes its cap,
/// because several lines are written every frame and a long session must not fill the disk. Runs of the same
/// lines are folded (<see cref="RepeatFolder"/>), so a whole session's story fits in the files kept.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "debug.log";

    /// <summary>
    /// Room the log leaves free on its disk for the saved progress (whose WAL grows to about 80 KiB between
    /// checkpoints): below this the log stops, so a filling disk takes the log before it takes a save.
    /// </summary>
    public const long ReserveBytes = 128 * 1024;

    // How much is written between two looks at the free room.
    private const int RoomCheckChars = 16 * 1024;
    private const int WriterChars = 256;

    private readonly string _dir;
    private readonly long _maxBytes;
    private readonly int _keep;
    private int _sinceRoomCheck = RoomCheckChars;
    private FileStream _stream = null!;
    private StreamWriter _writer = null!;
    private static readonly Encoding Utf8 = new UTF8Encoding(false);
    private readonly RepeatFolder _folder;

    /// <summary>Opens (creating if needed) the log folder and file; throws <see cref="IOException"/> naming them when it cannot.</summary>
    public FileLogSink(string logDirectory, long maxBytes = 4 * 1024 * 1024, int keep = 3)
    {
        if (maxBytes < 1024) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        _dir = logDirectory;
        _maxBytes = maxBytes;
        _keep = Math.Max(1, keep);
        _folder = new RepeatFolder(WriteLine);
        try
        {
            if (File.Exists(_dir)) throw new IOException($"{_dir} is a file, not a folder");
            Directory.CreateDirectory(_dir);
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot write the debug log in {_dir}: {e.Message}", e);
        }
    }

    public string CurrentPath => Path.Combine(_dir, FileName);

    /// <summary>
    /// Raised once, with a one-line message, when the log can no longer be written (a full disk, a folder
    /// made read-only); the sink writes nothing after that, so the game plays on.
    /// </summary>
    public event Action<string>? Failed;

    /// <summary>Whether the log stopped writing after a failure.</summary>
    public bool Stopped { get; private set; }

    private void Open()
    {
        // Not through a link or into a pipe someone else put there: that would write where the game never meant to.
        if (Storage.RegularFile.IsLink(CurrentPath)) throw new IOException($"{CurrentPath} is a link, and the game does not write through links it did not make");
        if (File.Exists(CurrentPath) && Storage.RegularFile.WhyNotRegular(CurrentPath) is { } why) throw new IOException($"{CurrentPath}: {why}");
        _stream = new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        // A small buffer: the writer encodes up to 341 characters on the stack, where with a larger one it makes
        // a byte buffer of three times its size (48 KB) the first time a frame logs more. The stream buffers the bytes.
        _writer = new StreamWriter(_stream, Utf8, WriterChars) { AutoFlush = false };
    }

    public void Write(string line)
    {
        if (!Stopped) _folder.Write(line);
    }

    private void WriteLine(string line)
    {
        if (Stopped) return;
        _sinceRoomCheck += line.Length + 1;
        if (_sinceRoomCheck >= RoomCheckChars)
        {
            _sinceRoomCheck = 0;
            if (FreeRoom() < ReserveBytes)
            {
                Stop("the disk is nearly full, and what room is left is kept for your progress");
                return;
            }
        }
        try
        {
            _writer.Write(line);
            _writer.Write('\n');
            // The stream position lags the writer's buffer; the cap only needs to be roughly kept.
            if (_stream.Position + 16 * 1024 > _maxBytes)
            {
                _writer.Flush();
                if (_stream.Length >= _maxBytes) Rotate();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop(e.Message);
        }
    }

    /// <summary>
    /// Stops the log, dropping what it has not written, and deletes its older files: saved progress needs the
    /// room more. The current file stays.
    /// </summary>
    public void GiveWay()
    {
        if (!Stopped) Stop("the disk is full, and the room is needed for your progress");
        for (int i = 1; i <= _keep; i++)
        {
            try { File.Delete(CurrentPath + "." + i); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    // Free bytes on the log's disk; as good as unlimited when the system cannot say.
    private long FreeRoom()
    {
        try { return new DriveInfo(_dir).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return long.MaxValue; }
    }

    private void Rotate()
    {
        _writer.Dispose();
        var oldest = CurrentPath + "." + _keep;
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int i = _keep - 1; i >= 1; i--)
        {
            var from = CurrentPath + "." + i;
            if (File.Exists(from)) File.Move(from, CurrentPath + "." + (i + 1));
        }
        File.Move(CurrentPath, CurrentPath + ".1");
        Open();
    }

    public void Flush()
    {
        if (Stopped) return;
        try { _writer.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop(e.Message);
        }
    }

    public void Dispose()
    {
        if (Stopped) return;
        // A run still being folded is counted before the file closes.
        _folder.Finish();
        Flush();
        if (!Stopped) _writer.Dispose();
    }

    private void Stop(string why)
    {
        Stopped = true;
        // The buffer still holds what could not be written; dropping the stream without flushing it again
        // keeps a second failure from escaping.
        try { _stream.Dispose(); }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
        Failed?.Invoke($"the debug log {CurrentPath} stopped writing ({why}); the game goes on without it");
    }
}
