using System.Numerics;
using ShootingRange.Platform;
using ShootingRange.Platform.Effects;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;

namespace ShootingRange.Game.Effects;

/// <summary>
/// What a shot raises where it strikes, by what it struck: dust and chips off brick and concrete, splinters
/// off wood, a spray of sand, sparks off metal, glitter off glass, a puff off a figure. The styles are made
/// once; a hit only fills particles of the host's pool.
/// </summary>
public static class ImpactEffects
{
    private static bool _hooked;

    /// <summary>Hears every impact from now on (once per process).</summary>
    public static void Hook()
    {
        if (_hooked) return;
        _hooked = true;
        ShotImpacts.Struck += Raise;
    }

    private static ParticleStyle Dust(Color a, Color b, float size = 0.3f, float endSize = 1.1f, float life = 1.2f) =>
        new(ParticleShape.Puff, a, b, life, size, endSize, speed: 2.4f, spread: 0.55f, gravity: -0.15f, drag: 2.6f);

    private static ParticleStyle Chips(Color a, Color b, float size = 0.06f, float speed = 5f) =>
        new(ParticleShape.Chip, a, b, life: 0.75f, size, size, speed, spread: 0.75f, gravity: 9.8f, drag: 0.4f);

    private static readonly ParticleStyle ConcreteDust = Dust(new Color(0.88f, 0.87f, 0.83f, 0.85f), new Color(0.74f, 0.73f, 0.70f, 0.85f));
    private static readonly ParticleStyle ConcreteChips = Chips(new Color(0.45f, 0.44f, 0.42f), new Color(0.28f, 0.27f, 0.26f));
    private static readonly ParticleStyle BrickDust = Dust(new Color(0.82f, 0.52f, 0.40f, 0.85f), new Color(0.66f, 0.38f, 0.28f, 0.85f));
    private static readonly ParticleStyle BrickChips = Chips(new Color(0.60f, 0.27f, 0.18f), new Color(0.42f, 0.18f, 0.12f));
    private static readonly ParticleStyle WoodDust = Dust(new Color(0.80f, 0.68f, 0.48f, 0.7f), new Color(0.66f, 0.54f, 0.36f, 0.7f), 0.2f, 0.7f, 0.8f);
    private static readonly ParticleStyle Splinters = new(ParticleShape.Spark, new Color(0.86f, 0.70f, 0.45f), new Color(0.62f, 0.46f, 0.26f),
        life: 0.8f, size: 0.2f, endSize: 0.15f, speed: 5.5f, spread: 0.8f, gravity: 9.8f, drag: 0.5f);
    // Darker than the sand it rises from, so it shows against the ground behind it.
    private static readonly ParticleStyle SandSpray = new(ParticleShape.Puff, new Color(0.70f, 0.58f, 0.40f, 0.9f), new Color(0.58f, 0.47f, 0.32f, 0.9f),
        life: 1.2f, size: 0.35f, endSize: 1.2f, speed: 3.2f, spread: 0.45f, gravity: 1.2f, drag: 2.2f);
    private static readonly ParticleStyle SandGrains = Chips(new Color(0.74f, 0.62f, 0.40f), new Color(0.58f, 0.47f, 0.30f), 0.04f, 6f);
    private static readonly ParticleStyle Sparks = new(ParticleShape.Spark, new Color(1f, 0.93f, 0.55f), new Color(1f, 0.62f, 0.22f),
        life: 0.35f, size: 0.16f, endSize: 0.08f, speed: 12f, spread: 0.75f, gravity: 7f, drag: 1.2f);
    private static readonly ParticleStyle MetalSmoke = Dust(new Color(0.62f, 0.62f, 0.62f, 0.5f), new Color(0.5f, 0.5f, 0.5f, 0.5f), 0.15f, 0.55f, 0.6f);
    private static readonly ParticleStyle Glitter = new(ParticleShape.Glint, new Color(0.92f, 0.98f, 1f), new Color(0.70f, 0.88f, 0.80f),
        life: 0.8f, size: 0.14f, endSize: 0.1f, speed: 3.5f, spread: 1.2f, gravity: 9.8f, drag: 0.6f);
    private static readonly ParticleStyle FigureDust = Dust(new Color(0.86f, 0.80f, 0.66f, 0.8f), new Color(0.72f, 0.66f, 0.54f, 0.8f), 0.25f, 0.9f, 0.9f);
    private static readonly ParticleStyle FigureBits = Chips(new Color(0.60f, 0.55f, 0.45f), new Color(0.40f, 0.36f, 0.30f), 0.05f, 3.5f);
    private static readonly ParticleStyle PlainDust = Dust(new Color(0.62f, 0.60f, 0.56f, 0.7f), new Color(0.50f, 0.48f, 0.45f, 0.7f));

    /// <summary>Raises the particles of one impact in the struck object's host.</summary>
    public static void Raise(Host host, in RaycastHit hit, SurfaceKind surface, Vector3 direction)
    {
        var p = host.Particles;
        var normal = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : -direction;
        // Just off the surface, so the first frame's puff is not half inside the wall.
        var at = hit.Point + normal * 0.03f;
        switch (surface)
        {
            case SurfaceKind.Concrete:
                p.Emit(ConcreteDust, at, normal, 7);
                p.Emit(ConcreteChips, at, normal, 7);
                break;
            case SurfaceKind.Brick:
                p.Emit(BrickDust, at, normal, 7);
                p.Emit(BrickChips, at, normal, 8);
                break;
            case SurfaceKind.Wood:
                p.Emit(WoodDust, at, normal, 4);
                p.Emit(Splinters, at, normal, 9);
                break;
            case SurfaceKind.Sand:
                // Sand kicks up more than it blows out: the spray leans skywards.
                var up = Vector3.Normalize(normal + Vector3.UnitY);
                p.Emit(SandSpray, at, up, 8);
                p.Emit(SandGrains, at, up, 10);
                break;
            case SurfaceKind.Metal:
                p.Emit(Sparks, at, Vector3.Reflect(direction, normal) + normal * 0.5f, 12);
                p.Emit(MetalSmoke, at, normal, 2);
                break;
            case SurfaceKind.Glass:
                p.Emit(Glitter, at, normal, 12);
                break;
            case SurfaceKind.Figure:
                p.Emit(FigureDust, at, normal, 6);
                p.Emit(FigureBits, at, normal, 5);
                break;
            default:
                p.Emit(PlainDust, at, normal, 6);
                break;
        }
    }
}
