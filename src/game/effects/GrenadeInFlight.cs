using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Game.Effects;

/// <summary>On a lobbed grenade: while it is shown (in flight) it lights the landing ring of the spot it is thrown at.</summary>
public sealed class GrenadeInFlight : Component
{
    private MeshRenderer? _renderer;
    private LandingRing? _ring;

    protected override void OnStart()
    {
        _renderer = GetComponent<MeshRenderer>();
        _ring = Host.FindWithTag("here")?.GetComponent<LandingRing>();
    }

    protected override void OnUpdate()
    {
        if (_renderer is { Enabled: true } && _ring is { IsDestroyed: false } ring) ring.Incoming();
    }
}
