using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Game.Effects;

/// <summary>
/// The ring on the ground where a lobbed grenade will land: shown, pulsing, only while a grenade is in the air
/// (each grenade in flight says so every frame through <see cref="GrenadeInFlight"/>), so the player knows both
/// that one is coming and where.
/// </summary>
public sealed class LandingRing : Component
{
    /// <summary>Width in metres at the pulse's smallest.</summary>
    public float width = 3.2f;

    private MeshRenderer? _renderer;
    private long _seenFrame = -10;
    private float _pulse;

    protected override void OnStart()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer is not null) _renderer.Enabled = false;
    }

    /// <summary>A grenade is flying at this ring this frame.</summary>
    public void Incoming() => _seenFrame = Time.Frame;

    protected override void OnUpdate()
    {
        if (_renderer is null) return;
        // One frame's grace: the grenade's own update may come after this one in a frame.
        bool shown = Time.Frame - _seenFrame <= 1;
        _renderer.Enabled = shown;
        if (!shown)
        {
            _pulse = 0;
            return;
        }
        _pulse += Time.DeltaTime;
        float k = 1 + 0.08f * MathF.Sin(_pulse * 9);
        Transform.LocalScale = new Vector3(width * k, 1, width * k);
    }
}
