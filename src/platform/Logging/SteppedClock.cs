namespace ShootingRange.Platform.Logging;

/// <summary>
/// A clock that moves only when told: the game time of a run with a fixed frame time, so its log's time column
/// is the same, line for line, every time the run is repeated.
/// </summary>
public sealed class SteppedClock : TimeProvider
{
    private long _ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Volatile.Read(ref _ticks);

    public void Advance(double seconds) => Volatile.Write(ref _ticks, _ticks + (long)Math.Round(seconds * TimeSpan.TicksPerSecond));
}
