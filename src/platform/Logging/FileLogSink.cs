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
    private readonly TimeProvider _clock;
    private long _countedAt;
    private readonly int _countEveryFlushes;
    private int _flushes;
    // A marker formatted here, so counting a run once a second allocates nothing.
    private readonly char[] _marker = new char[64];
    // The time column, likewise.
    private readonly char[] _stamp = new char[24];
    private readonly long _startedAt;

    /// <summary>How often a run still being folded has its count so far written, so a kill loses little of it.</summary>
    public static readonly TimeSpan CountEvery = TimeSpan.FromSeconds(1);

    /// <summary>Opens (creating if needed) the log folder and file; throws <see cref="IOException"/> naming them when it cannot.</summary>
    // Each line starts with the time since the sink opened, as the clock tells it (<see cref="LogTime"/>).
    // countEveryFlushes above 0: a run's count so far is written every this many flushes (frames) instead of
    // every second of the clock, so runs with a fixed frame time write the same log, line for line, every time.
    public FileLogSink(string logDirectory, long maxBytes = 4 * 1024 * 1024, int keep = 3, TimeProvider? clock = null, int countEveryFlushes = 0)
    {
        _countEveryFlushes = countEveryFlushes;
        if (maxBytes < 1024) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        _dir = Path.TrimEndingDirectorySeparator(Path.GetFullPath(logDirectory));
        _clock = clock ?? TimeProvider.System;
        _countedAt = _clock.GetTimestamp();
        _startedAt = _countedAt;
        _maxBytes = maxBytes;
        _keep = Math.Max(1, keep);
        _folder = new RepeatFolder(WriteLine);
        try
        {
            if (File.Exists(_dir)) throw new IOException($"{_dir} is a file, not a folder");
            CheckFolder();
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

    // A logs folder replaced by a link would have the log written wherever the link leads.
    private void CheckFolder()
    {
        if (Storage.RegularFile.IsLink(_dir)) throw new IOException($"{_dir} is a link, and the game does not write through links it did not make");
    }

    private void Open()
    {
        CheckFolder();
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

    private void WriteLine(string line) => WriteLine(line.AsSpan());

    private void WriteLine(ReadOnlySpan<char> line)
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
            _writer.Write(_stamp.AsSpan(0, LogTime.Format(_clock.GetElapsedTime(_startedAt), _stamp)));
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
        bool due = _countEveryFlushes > 0 ? ++_flushes >= _countEveryFlushes : _clock.GetElapsedTime(_countedAt) >= CountEvery;
        if (due)
        {
            _flushes = 0;
            _countedAt = _clock.GetTimestamp();
            if (_folder.TakeCount(out int cycle, out long repeats)) WriteLine(FormatMarker(cycle, repeats));
            if (Stopped) return;
        }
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

    // RepeatFolder.Marker's text, into the sink's own buffer.
    private ReadOnlySpan<char> FormatMarker(int cycle, long repeats)
    {
        var span = _marker.AsSpan();
        int n = 0;
        void Put(ReadOnlySpan<char> text, Span<char> into, ref int at) { text.CopyTo(into[at..]); at += text.Length; }
        Put("… ", span, ref n);
        if (cycle > 1)
        {
            Put("the last ", span, ref n);
            span[n++] = (char)('0' + cycle);
            Put(" lines ", span, ref n);
        }
        Put("repeated ", span, ref n);
        repeats.TryFormat(span[n..], out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
        n += digits;
        Put(repeats == 1 ? " time" : " times", span, ref n);
        return span[..n];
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
