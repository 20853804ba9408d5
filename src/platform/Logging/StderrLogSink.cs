namespace ShootingRange.Platform.Logging;

/// <summary>Echoes the log to standard error (the --log option).</summary>
public sealed class StderrLogSink : ILogSink
{
    private readonly TextWriter _err = Console.Error;

    public void Write(string line) => _err.WriteLine(line);

    public void Flush() => _err.Flush();
}
