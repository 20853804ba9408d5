namespace ShootingRange.Platform.Logging;

/// <summary>The game's debug log: every line goes to each attached sink, unchanged.</summary>
public sealed class DebugLog : IDisposable
{
    private readonly List<ILogSink> _sinks = new();

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    /// <summary>Writes one line exactly as given.</summary>
    public void Write(string line)
    {
        for (int i = 0; i < _sinks.Count; i++) _sinks[i].Write(line);
    }

    /// <summary>Writes the line for a fault that ended an operation.</summary>
    public void Fault(string where, string objectPath, Exception error)
    {
        var inner = error is System.Reflection.TargetInvocationException { InnerException: { } e } ? e : error;
        Write($"fault: {where} on {objectPath}: {inner.GetType().Name}: {inner.Message}");
    }

    /// <summary>
    /// Asks the sinks that keep files to stop and give back what room they can, because saved progress needs
    /// the disk more than the log does.
    /// </summary>
    public void GiveWay()
    {
        for (int i = 0; i < _sinks.Count; i++) (_sinks[i] as FileLogSink)?.GiveWay();
    }

    public void Flush()
    {
        for (int i = 0; i < _sinks.Count; i++) _sinks[i].Flush();
    }

    public void Dispose()
    {
        Flush();
        foreach (var sink in _sinks)
            (sink as IDisposable)?.Dispose();
        _sinks.Clear();
    }
}
