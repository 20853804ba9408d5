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

/// <summary>Tests that open windows share one display (and one pointer): they run one at a time.</summary>
[CollectionDefinition(nameof(WindowCollection), DisableParallelization = true)]
public sealed class WindowCollection;
