using System.Numerics;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Rendering;

/// <summary>
/// A simple procedural animation of an object and everything under it (a walking figure's sway and bob),
/// applied when drawing only, so it never fights the physics. Disabling it stops the motion.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Cycles per second.</summary>
    public float Speed = 1.6f;

    /// <summary>Sway in degrees and bob in metres at full strength.</summary>
    public float SwayDegrees = 4f;
    public float Bob = 0.04f;

    private float _phase;

    /// <summary>The extra local transform to draw with this frame.</summary>
    public Matrix4x4 Pose { get; private set; } = Matrix4x4.Identity;

    protected override void OnUpdate()
    {
        _phase += Time.DeltaTime * Speed * MathF.Tau;
        if (_phase > MathF.Tau * 1000) _phase -= MathF.Tau * 1000;
        float sway = MathF.Sin(_phase) * SwayDegrees * (MathF.PI / 180f);
        float bob = MathF.Abs(MathF.Sin(_phase)) * Bob;
        Pose = Matrix4x4.CreateRotationZ(sway) * Matrix4x4.CreateTranslation(0, bob, 0);
    }
}
