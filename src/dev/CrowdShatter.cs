using ShootingRange.Game.Targets;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Dev;

/// <summary>The props crowd's trigger: a few seconds in, every prop under its object shatters at once.</summary>
public sealed class CrowdShatter : Component
{
    /// <summary>Seconds after the start; below 0, never.</summary>
    public float shatterAt = 3;

    private readonly List<ShatteringProp> _props = new();
    private float _t;

    /// <summary>The props it breaks, for measurements.</summary>
    public IReadOnlyList<ShatteringProp> Props => _props;

    protected override void OnStart() => Owner.GetComponentsInChildren(_props);

    protected override void OnUpdate()
    {
        if (shatterAt < 0) return;
        _t += Time.DeltaTime;
        if (_t < shatterAt) return;
        shatterAt = -1;
        for (int i = 0; i < _props.Count; i++)
            if (!_props[i].IsDestroyed) _props[i].Crushing();
    }
}
