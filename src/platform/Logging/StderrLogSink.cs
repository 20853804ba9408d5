namespace ShootingRange.Platform.Logging;

/// <summary>Echoes the log to standard error (the --log option).</summary>
public sealed class StderrLogSink(TextWriter? err = null) : ILogSink
{
    private readonly TextWriter _err = err ?? Console.Error;

    public void Write(string line) => _err.WriteLine(line);

    public void Flush() => _err.Flush();
}
