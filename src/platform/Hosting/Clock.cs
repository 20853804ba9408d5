namespace ShootingRange.Platform.Hosting;

/// <summary>Frame time, real time and the global game time scale.</summary>
public sealed class Clock
{
    /// <summary>A frame longer than this counts as this long, so a stall does not tunnel everything.</summary>
    public const float MaxFrameTime = 0.1f;

    private float _timeScale = 1f;

    /// <summary>Game seconds of this frame: real frame time times the time scale.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame (capped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the host started; stands still while the scale is 0.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since the host started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames run so far; the current frame's number while one runs.</summary>
    public long Frame { get; private set; }

    /// <summary>The global game time scale: 0 pauses game time, 1 is normal.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite number of 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>One frame of the loop; a suspended scene (behind a full-screen advert) gets no game time.</summary>
    internal void Advance(double realSeconds, bool suspended = false)
    {
        if (!(realSeconds >= 0) || double.IsInfinity(realSeconds)) realSeconds = 0;
        Frame++;
        RealTime += realSeconds;
        UnscaledDeltaTime = (float)Math.Min(realSeconds, MaxFrameTime);
        DeltaTime = suspended ? 0 : UnscaledDeltaTime * _timeScale;
        GameTime += DeltaTime;
    }
}
