namespace ShootingRange.Platform.Logging;

/// <summary>Keeps every line in memory, for tests and for showing recent lines on screen.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    public void Write(string line) => _lines.Add(line);

    public void Flush() { }

    public void Clear() => _lines.Clear();

    public int Count(string line)
    {
        int n = 0;
        foreach (var l in _lines) if (l == line) n++;
        return n;
    }
}
