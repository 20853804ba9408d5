using System.Text;

namespace ShootingRange.Platform.Logging;

/// <summary>
/// Writes the log to logs/debug.log, rotating to debug.log.1 … debug.log.N when the file passes its cap,
/// because several lines are written every frame and a long session must not fill the disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "debug.log";

    private readonly string _dir;
    private readonly long _maxBytes;
    private readonly int _keep;
    private FileStream _stream = null!;
    private StreamWriter _writer = null!;
    private static readonly Encoding Utf8 = new UTF8Encoding(false);

    public FileLogSink(string logDirectory, long maxBytes = 4 * 1024 * 1024, int keep = 3)
    {
        if (maxBytes < 1024) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        _dir = logDirectory;
        _maxBytes = maxBytes;
        _keep = Math.Max(1, keep);
        Directory.CreateDirectory(_dir);
        Open();
    }

    public string CurrentPath => Path.Combine(_dir, FileName);

    private void Open()
    {
        _stream = new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(_stream, Utf8, 16 * 1024) { AutoFlush = false };
    }

    public void Write(string line)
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

    public void Flush() => _writer.Flush();

    public void Dispose() => _writer.Dispose();
}
