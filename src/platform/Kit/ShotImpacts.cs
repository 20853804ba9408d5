using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;

namespace ShootingRange.Platform.Kit;

/// <summary>A shot's ray struck something: what, where, and from which way.</summary>
public delegate void ImpactHandler(Host host, in RaycastHit hit, SurfaceKind surface, Vector3 direction);

/// <summary>
/// Where the game hears of every impact of a shot's ray (after its bullet mark is placed), to raise its
/// dust and play its sound. Handlers are added once at start-up; raising one allocates nothing.
/// </summary>
public static class ShotImpacts
{
    public static event ImpactHandler? Struck;

    internal static void Raise(Host host, in RaycastHit hit, Vector3 direction)
    {
        var handlers = Struck;
        if (handlers is null) return;
        handlers(host, hit, Surfaces.Of(hit), direction);
    }
}
