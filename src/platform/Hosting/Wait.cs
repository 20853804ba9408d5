namespace ShootingRange.Platform.Hosting;

/// <summary>What a timed sequence waits for before its next step.</summary>
public enum WaitKind : byte
{
    NextFrame,
    GameSeconds,
    RealSeconds,
}

/// <summary>One wait yielded by a timed sequence step: game seconds, real seconds or the next frame.</summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Seconds;

    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Seconds = seconds;
    }

    /// <summary>Waits this many seconds of game time (held while the time scale is 0).</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.GameSeconds, seconds);

    /// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Resumes in the next frame.</summary>
    public static Wait NextFrame => default;

    public override string ToString() => Kind switch
    {
        WaitKind.GameSeconds => $"wait {Seconds}s",
        WaitKind.RealSeconds => $"wait {Seconds}s real",
        _ => "next frame",
    };
}
