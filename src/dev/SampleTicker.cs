using ShootingRange.Platform.Hosting;

namespace ShootingRange.Dev;

/// <summary>Ticks in game time, then waits in real time with the game paused, to show both clocks.</summary>
public sealed class SampleTicker : Component
{
    public int ticks = 3;
    public float interval = 1f;

    protected override void OnStart() => StartSequence(Run());

    private IEnumerator<Wait> Run()
    {
        for (int i = 1; i <= ticks; i++)
        {
            yield return Wait.ForSeconds(interval);
            Log.Write("sample: tick " + i);
        }
        Time.TimeScale = 0;
        Log.Write("sample: paused");
        // Game-time waits stand still now; this one counts real seconds.
        yield return Wait.ForRealSeconds(0.5f);
        Time.TimeScale = 1;
        Log.Write("sample: resumed after half a real second");
    }
}
