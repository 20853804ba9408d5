using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Platform.Kit;

/// <summary>Works out what a shot struck: a <see cref="SurfaceMaterial"/> on the object or above it, else its texture.</summary>
public static class Surfaces
{
    public static SurfaceKind Of(in RaycastHit hit) => Of(hit.Object);

    public static SurfaceKind Of(SceneObject struck)
    {
        for (var t = struck.Transform; t is not null; t = t.Parent)
            if (t.Owner.GetComponent<SurfaceMaterial>() is { } m) return m.Kind;
        // Untagged scenery: its texture says what it is made of.
        return struck.GetComponent<MeshRenderer>()?.Texture switch
        {
            ProceduralTexture.Bricks => SurfaceKind.Brick,
            ProceduralTexture.Wood => SurfaceKind.Wood,
            ProceduralTexture.Sand or ProceduralTexture.Grass => SurfaceKind.Sand,
            ProceduralTexture.Noise => SurfaceKind.Concrete,
            _ => SurfaceKind.Default,
        };
    }
}
