using System.Numerics;

namespace ShootingRange.Platform.Effects;

/// <summary>What one kind of particle looks like and how it flies; a plain value, made once and reused.</summary>
public struct ParticleStyle
{
    public ParticleShape Shape;
    /// <summary>Each particle takes a colour between these two at random.</summary>
    public Color Color, ColorB;
    /// <summary>Seconds each lives, picked between the two.</summary>
    public float LifeMin, LifeMax;
    /// <summary>Width in metres at birth and at death.</summary>
    public float Size, EndSize;
    /// <summary>Speed in metres per second, picked between the two.</summary>
    public float SpeedMin, SpeedMax;
    /// <summary>0 flies along the direction given, 1 anywhere in the half-space around it, 2 anywhere at all.</summary>
    public float Spread;
    /// <summary>Metres per second squared, downwards (negative rises, as smoke does).</summary>
    public float Gravity;
    /// <summary>Share of its speed a particle loses each second.</summary>
    public float Drag;
    /// <summary>Particles start anywhere within this many metres of the point.</summary>
    public float Radius;

    public ParticleStyle(ParticleShape shape, Color color, Color colorB, float life, float size, float endSize, float speed,
        float spread, float gravity, float drag)
    {
        Shape = shape;
        Color = color;
        ColorB = colorB;
        LifeMin = life * 0.7f;
        LifeMax = life * 1.3f;
        Size = size;
        EndSize = endSize;
        SpeedMin = speed * 0.4f;
        SpeedMax = speed;
        Spread = spread;
        Gravity = gravity;
        Drag = drag;
    }
}

/// <summary>One live particle of the pool.</summary>
public struct Particle
{
    public Vector3 Position, Velocity;
    public float Age, Life, Size, EndSize, Gravity, Drag, Spin;
    public Color Color;
    public ParticleShape Shape;

    /// <summary>0 at birth to 1 at death.</summary>
    public readonly float Progress => Age / Life;
}
