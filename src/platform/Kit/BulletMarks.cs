using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Platform.Kit;

/// <summary>
/// Leaves a mark where a shot hit and makes it the newest child of the object hit (props count their
/// children to know they were shot). Marks on plain static scenery are recycled, oldest first: once there
/// are enough, the oldest is moved to the new hit (nothing on scenery counts its children).
/// </summary>
public static class BulletMarks
{
    public const int MaxSceneryMarks = 80;

    private static readonly Queue<SceneObject> Scenery = new();

    /// <summary>Plain scenery: only colliders, renderers and what it is made of, nothing that might count its children.</summary>
    private static bool IsScenery(SceneObject o)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is not (Collider or MeshRenderer or StaticBatch or SurfaceMaterial)) return false;
        return true;
    }

    public static SceneObject Place(Host host, in RaycastHit hit)
    {
        var target = hit.Object;
        bool scenery = hit.Collider.AttachedBody is null && IsScenery(target);
        var (tint, size) = KitContent.Of(host).BulletMarkLook(Surfaces.Of(hit));
        var mark = scenery ? Oldest(host) : null;
        MeshRenderer look;
        if (mark is not null)
        {
            // Off its old surface first, so under the new one it is the newest child, as a new mark would be.
            mark.Transform.SetParent(null, keepWorld: false);
            mark.Transform.LocalScale = Vector3.One;
            look = mark.GetComponent<MeshRenderer>()!;
            look.Color = tint;
            look.Size = new Vector3(size, size, 0);
            look.PlacedAnew();
        }
        else
        {
            mark = host.CreateObject("Bullet mark");
            look = (MeshRenderer)mark.AddComponent(new MeshRenderer { Mesh = KitContent.Of(host).BulletMark, Color = tint, Size = new Vector3(size, size, 0), CastShadow = false });
        }
        var normal = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        mark.Transform.Position = hit.Point + normal * 0.004f;
        // The marker disc faces its own +Z; turn that onto the surface normal.
        mark.Transform.Rotation = Transform.LookRotation(-normal, MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
        mark.Transform.SetParent(target.Transform, keepWorld: true);
        // Under a scaled parent the mark would be stretched: undo the parent's scale.
        var s = target.Transform.LossyScale;
        if (s.X != 0 && s.Y != 0 && s.Z != 0) mark.Transform.LocalScale = new Vector3(1 / s.X, 1 / s.Y, 1 / s.Z);
        if (scenery) Scenery.Enqueue(mark);
        return mark;
    }

    /// <summary>With the most marks on scenery, the oldest one still there, to move; else null (a new one is made).</summary>
    private static SceneObject? Oldest(Host host)
    {
        while (Scenery.Count >= MaxSceneryMarks)
        {
            var old = Scenery.Dequeue();
            if (old.IsDestroyed || old.Host is not { } h) continue;
            if (h == host && old.ActiveSelf && old.Parent is { IsDestroyed: false }) return old;
            h.Destroy(old);
        }
        return null;
    }
}
