/*
 * Writes three log lines in order: one on creation, the configured text on start, and a last one
 * from a sequence that waits a second of game time.
 */
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Dev;

/// <summary>The second sample scene's greeting.</summary>
public sealed class SampleGreeter : Component
{
    public string text = "hello";

    protected override void OnCreate() => Log.Write("sample two: created");

    protected override void OnStart()
    {
        Log.Write("sample two: " + text);
        StartSequence(Run());
    }

    private IEnumerator<Wait> Run()
    {
        yield return Wait.ForSeconds(1f);
        Log.Write("sample two: a second later");
    }
}
