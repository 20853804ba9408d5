using ShootingRange.Platform.Hosting;

namespace ShootingRange.Dev;

/// <summary>Destroys its first child after a while and reports the child count in that frame and the next.</summary>
public sealed class SampleFamily : Component
{
    public float after = 1.5f;

    protected override void OnStart() => StartSequence(Run());

    private IEnumerator<Wait> Run()
    {
        yield return Wait.ForSeconds(after);
        Destroy(Transform.GetChild(0).Owner);
        Log.Write("sample: children in the frame of the destroy " + Transform.ChildCount);
        yield return Wait.NextFrame;
        Log.Write("sample: children a frame later " + Transform.ChildCount);
    }
}
