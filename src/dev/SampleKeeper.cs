using ShootingRange.Platform.Hosting;

namespace ShootingRange.Dev;

/// <summary>An object that survives scene loads and says which scene it finds itself in.</summary>
public sealed class SampleKeeper : Component
{
    private string? _scene;

    protected override void OnCreate() => Host.KeepAcrossLoads(Owner);

    protected override void OnUpdate()
    {
        var now = Host.Scenes.CurrentName;
        if (now == _scene) return;
        if (_scene is not null) Log.Write("sample: keeper survived the load into '" + now + "'");
        _scene = now;
    }
}
