namespace ShootingRange.Platform.Hosting;

/// <summary>A running timed sequence: a component's iterator and the wait it is parked on.</summary>
public sealed class Sequence
{
    internal Component Owner = null!;
    internal IEnumerator<Wait> Steps = null!;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal long YieldFrame;
    internal string Name = "";

    /// <summary>True once the sequence has run its last step, was stopped, or faulted.</summary>
    public bool Finished { get; internal set; }

    /// <summary>Ends the sequence; its remaining steps never run.</summary>
    public void Stop() => Finished = true;
}
