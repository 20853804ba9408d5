using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Platform.Kit;

/// <summary>
/// Leaves a mark where a shot hit and makes it the newest child of the object hit (props count their
/// children to know they were shot). Marks on plain static scenery are recycled, oldest first.
/// </summary>
public static class BulletMarks
{
    public const int MaxSceneryMarks = 80;

    private static readonly Queue<SceneObject> Scenery = new();

    /// <summary>Plain scenery: only colliders, renderers and what it is made of, nothing that might count its children.</summary>
    private static bool IsScenery(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is not (Collider or MeshRenderer or StaticBatch or SurfaceMaterial)) return false;
        return true;
    }

    public static SceneObject Place(Host host, in RaycastHit hit)
    {
        var target = hit.Object;
        var mark = host.CreateObject("Bullet mark");
        var normal = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        mark.Transform.Position = hit.Point + normal * 0.004f;
        // The marker disc faces its own +Z; turn that onto the surface normal.
        mark.Transform.Rotation = Transform.LookRotation(-normal, MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
        var (tint, size) = KitContent.Current.BulletMarkLook(Surfaces.Of(hit));
        mark.AddComponent(new MeshRenderer { Mesh = KitContent.Current.BulletMark, Color = tint, Size = new Vector3(size, size, 0), CastShadow = false });
        mark.Transform.SetParent(target.Transform, keepWorld: true);
        // Under a scaled parent the mark would be stretched: undo the parent's scale.
        var s = target.Transform.LossyScale;
        if (s.X != 0 && s.Y != 0 && s.Z != 0) mark.Transform.LocalScale = new Vector3(1 / s.X, 1 / s.Y, 1 / s.Z);
        if (hit.Collider.AttachedBody is null && IsScenery(target))
        {
            Scenery.Enqueue(mark);
            while (Scenery.Count > MaxSceneryMarks)
            {
                var old = Scenery.Dequeue();
                if (!old.IsDestroyed && old.Host is { } h) h.Destroy(old);
            }
        }
        return mark;
    }
}
