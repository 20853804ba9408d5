/*
 * Start records the renderer's colour and schedules the owner's removal; each update then sets
 * scale and alpha from the same elapsed fraction.
 */
using System.Numerics;
using ShootingRange.Platform;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Game.Targets;

/// <summary>A short burst where a target was: it swells, fades and is gone.</summary>
public sealed class Poof : Component
{
    public float seconds = 0.6f;
    public float growth = 2.5f;

    private float _t;
    private MeshRenderer? _renderer;
    private Color _color;

    protected override void OnStart()
    {
        _renderer = GetComponent<MeshRenderer>();
        _color = _renderer?.Color ?? Color.White;
        Destroy(Owner, seconds);
    }

    protected override void OnUpdate()
    {
        _t += Time.DeltaTime;
        // Capped at 1 so a frame past the end cannot make alpha negative.
        float k = MathF.Min(1, _t / seconds);
        // Overwrites any authored scale: with growth 2.5, halfway gives 2.25 and the end 3.5.
        Transform.LocalScale = new Vector3(1 + growth * k);
        if (_renderer is not null) _renderer.Color = _color.WithAlpha(_color.A * (1 - k));
    }
}
