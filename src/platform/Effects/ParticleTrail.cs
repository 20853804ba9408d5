using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Platform.Effects;

/// <summary>Leaves particles behind its object while it is shown (its mesh renderer enabled): smoke after a thrown grenade.</summary>
public sealed class ParticleTrail : ParticleEmitter
{
    /// <summary>Particles a second.</summary>
    public float Rate = 30;

    private ParticleStyle _style;
    private MeshRenderer? _renderer;
    private float _owed;

    protected override void OnCreate() => _style = Style();

    protected override void OnStart() => _renderer = GetComponent<MeshRenderer>();

    protected override void OnUpdate()
    {
        if (_renderer is { Enabled: false })
        {
            _owed = 0;
            return;
        }
        _owed += Rate * Host.Particles.Share * Time.DeltaTime;
        int n = (int)_owed;
        if (n == 0) return;
        _owed -= n;
        // The share is taken in the rate, so a trail at a cheap level is thinner, not gappy.
        Host.Particles.EmitExactly(_style, Transform.Position, WorldDirection, n);
    }
}
