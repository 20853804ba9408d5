namespace ShootingRange.Tests.Support;

/// <summary>A test that opens a window: skipped where there is no display (CI runs the suite under Xvfb).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display; .ci/run runs this under Xvfb";
    }
}

/// <summary>A table of window tests: skipped where there is no display, as <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display; .ci/run runs this under Xvfb";
    }
}

/// <summary>
/// A window test that plays sound through ALSA's null device: run by .ci/run, which sets
/// SHOOTING_RANGE_NULL_SOUND=1 where the ALSA library is known to be installed.
/// </summary>
public sealed class NullSoundFactAttribute : FactAttribute
{
    public NullSoundFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display; .ci/run runs this under Xvfb";
        else if (Environment.GetEnvironmentVariable("SHOOTING_RANGE_NULL_SOUND") != "1")
            Skip = "plays through ALSA's null device; .ci/run sets SHOOTING_RANGE_NULL_SOUND=1";
    }
}

/// <summary>
/// Tests that open a game window run one at a time: windows share one X display, and a second window
/// would take the focus (pausing a range) or catch clicks meant for the first.
/// </summary>
[CollectionDefinition(nameof(WindowCollection), DisableParallelization = true)]
public sealed class WindowCollection;
