using System.Numerics;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Effects;

/// <summary>What a burst or a trail of particles set in a scene file shares: the look and flight of its particles.</summary>
public abstract class ParticleEmitter : Component
{
    public ParticleShape Shape = ParticleShape.Puff;
    public Color Color = new(0.6f, 0.58f, 0.55f, 0.8f);
    /// <summary>Each particle's colour lies between <see cref="Color"/> and this.</summary>
    public Color ColorB = new(0.5f, 0.48f, 0.45f, 0.8f);
    public float Life = 0.8f;
    public float Size = 0.3f;
    public float EndSize = 0.8f;
    public float Speed = 2f;
    /// <summary>0 straight along <see cref="Direction"/>, 1 anywhere on its side, 2 anywhere.</summary>
    public float Spread = 1f;
    /// <summary>Which way the particles fly, in the object's own frame.</summary>
    public Vector3 Direction = Vector3.UnitY;
    public float Gravity;
    public float Drag = 1f;
    /// <summary>Particles start anywhere within this many metres of the object.</summary>
    public float Radius;

    protected ParticleStyle Style() => new(Shape, Color, ColorB, Life, Size, EndSize, Speed, Spread, Gravity, Drag) { Radius = Radius };

    protected Vector3 WorldDirection => Vector3.Transform(Direction, Transform.Rotation);
}
