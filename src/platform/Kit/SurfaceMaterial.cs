using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Kit;

/// <summary>Names the surface of its object and everything under it, for impacts that the look alone would guess wrong.</summary>
public sealed class SurfaceMaterial : Component
{
    public SurfaceKind Kind = SurfaceKind.Default;
}
