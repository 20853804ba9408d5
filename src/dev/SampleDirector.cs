using ShootingRange.Platform.Hosting;

namespace ShootingRange.Dev;

/// <summary>Starts a background load of the next scene and reports its progress while this one runs on.</summary>
public sealed class SampleDirector : Component
{
    public float after = 5f;
    public string next = "sample two";
    private bool _loading;

    protected override void OnStart() => Invoke(nameof(LoadNext), after);

    private void LoadNext()
    {
        Host.Scenes.LoadInBackground(next);
        _loading = true;
    }

    protected override void OnUpdate()
    {
        if (_loading) Log.Write("sample: still running while loading");
        _loading = false;
    }
}
