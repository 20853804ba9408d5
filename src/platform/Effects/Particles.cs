using System.Numerics;

namespace ShootingRange.Platform.Effects;

/// <summary>
/// The scene's particles: a fixed pool made once, so dust, sparks and smoke cost no allocation however many
/// shots raise them. Particles fly under gravity and drag, grow or shrink and fade over their life; the
/// window draws them all in one batch. When the pool is full, new ones are left out rather than old ones cut short.
/// </summary>
public sealed class Particles
{
    /// <summary>Most particles alive at once.</summary>
    public const int Capacity = 3072;

    private readonly Particle[] _pool = new Particle[Capacity];
    private int _count;
    // A source of its own: the look of a puff must not move the game's seeded draws (what a level picks).
    private uint _seed = 0x9E3779B9u;

    /// <summary>Share of each burst actually raised, from the quality level (fewer at the cheap levels).</summary>
    public float Share { get; set; } = 1f;

    /// <summary>Particles alive now.</summary>
    public int Count => _count;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Live => _pool.AsSpan(0, _count);

    /// <summary>Raises up to <paramref name="count"/> particles (scaled by <see cref="Share"/>, at least one) at a point, flying about a direction.</summary>
    public int Emit(in ParticleStyle style, Vector3 at, Vector3 direction, int count)
    {
        if (count <= 0) return 0;
        return EmitExactly(style, at, direction, Math.Max(1, (int)MathF.Round(count * Share)));
    }

    /// <summary>Raises <paramref name="n"/> particles whatever the <see cref="Share"/> (a trail that has taken it already), as room allows.</summary>
    public int EmitExactly(in ParticleStyle style, Vector3 at, Vector3 direction, int n)
    {
        var dir = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : Vector3.UnitY;
        int made = 0;
        for (; made < n && _count < Capacity; made++)
        {
            ref var p = ref _pool[_count++];
            var offset = style.Radius > 0 ? InBall() * style.Radius : Vector3.Zero;
            p.Position = at + offset;
            p.Velocity = Scatter(dir, style.Spread) * Between(style.SpeedMin, style.SpeedMax);
            p.Age = 0;
            p.Life = MathF.Max(0.02f, Between(style.LifeMin, style.LifeMax));
            float grain = Between(0.7f, 1.3f);
            p.Size = style.Size * grain;
            p.EndSize = style.EndSize * grain;
            p.Gravity = style.Gravity;
            p.Drag = style.Drag;
            p.Spin = Between(-1f, 1f);
            p.Color = Color.Lerp(style.Color, style.ColorB, Next());
            p.Shape = style.Shape;
        }
        return made;
    }

    /// <summary>Moves every particle on by <paramref name="dt"/> seconds and lets the spent ones go.</summary>
    public void Step(float dt)
    {
        if (dt <= 0) return;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _pool[i] = _pool[--_count];
                continue;
            }
            p.Velocity.Y -= p.Gravity * dt;
            p.Velocity *= MathF.Max(0, 1 - p.Drag * dt);
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    /// <summary>Every particle gone at once (a new scene).</summary>
    public void Clear() => _count = 0;

    private float Next()
    {
        // xorshift32: quick and enough for where a speck of dust flies.
        uint x = _seed;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _seed = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    private float Between(float a, float b) => a + (b - a) * Next();

    private Vector3 InBall()
    {
        for (int i = 0; i < 8; i++)
        {
            var v = new Vector3(Between(-1, 1), Between(-1, 1), Between(-1, 1));
            if (v.LengthSquared() <= 1) return v;
        }
        return Vector3.Zero;
    }

    /// <summary>A unit direction about <paramref name="dir"/>: within a cone that opens to a half-space at 1 and everywhere at 2.</summary>
    private Vector3 Scatter(Vector3 dir, float spread)
    {
        if (spread <= 0) return dir;
        var any = InBall();
        if (any.LengthSquared() < 1e-6f) return dir;
        any = Vector3.Normalize(any);
        if (spread < 2 && Vector3.Dot(any, dir) < 0) any = -any;
        float k = Math.Clamp(spread, 0, 1);
        var v = Vector3.Lerp(dir, any, k);
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : dir;
    }
}
