namespace ShootingRange.Platform.Logging;

/// <summary>A destination for debug log lines.</summary>
public interface ILogSink
{
    void Write(string line);
    void Flush();
}
