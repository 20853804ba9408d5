using System.Numerics;
using ShootingRange.Game.Targets;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Game.Samples;

/// <summary>
/// A developer scene's layout: copies each template into the scene at its position and turn (Euler degrees)
/// when the scene starts. Optionally shatters every prop it placed a few seconds in (the crowd scene).
/// </summary>
public sealed class TemplateSpawner : Component
{
    public List<Template> templates = new();
    public List<Vector3> positions = new();
    public List<Vector3> rotations = new();

    /// <summary>Seconds after the start at which every placed prop shatters; below 0, never.</summary>
    public float shatterAt = -1;

    private readonly List<ShatteringProp> _props = new();
    private float _t;

    protected override void OnStart()
    {
        for (int i = 0; i < templates.Count; i++)
        {
            var at = i < positions.Count ? positions[i] : Vector3.Zero;
            var turn = i < rotations.Count ? Euler.FromDegrees(rotations[i]) : Quaternion.Identity;
            var placed = Host.Spawn(templates[i], at, turn);
            var found = new List<ShatteringProp>();
            placed.GetComponentsInChildren(found);
            _props.AddRange(found);
        }
    }

    /// <summary>The props this spawner placed, for the crowd's timed shatter and for measurements.</summary>
    public IReadOnlyList<ShatteringProp> Props => _props;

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
