using System.Numerics;
using ShootingRange.Game;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Tests.Content;

/// <summary>The shipped templates' colliders against what is drawn: a bullet mark sits on the surface that was hit.</summary>
public class TemplateColliderTests
{
    private static List<T> All<T>(SceneObject root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>How far a collider may stand out of its mesh's bounds: a bullet mark further out hangs in the air.</summary>
    private const float Margin = 0.02f;

    /// <summary>
    /// Every collider a shot can hit (the solid ones, and mesh colliders, which plate chunks turn solid) lies
    /// within the bounds of the mesh drawn with it: its own object's, or the meshes of its object's children.
    /// </summary>
    [Fact]
    public void Every_template_collider_lies_within_the_mesh_it_belongs_to()
    {
        var loader = new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry());
        var templates = Path.Combine(ContentLoader.DefaultRoot, "templates");
        var faults = new List<string>();
        int checkedColliders = 0;
        foreach (var file in Directory.EnumerateFiles(templates, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string name = Path.GetRelativePath(ContentLoader.DefaultRoot, file).Replace('\\', '/');
            var root = loader.LoadTemplate(name).Build();
            foreach (var c in All<Collider>(root))
            {
                if (c.IsTrigger && c is not MeshCollider) continue;
                // A grenade's blast is drawn by its particles, not a mesh: a mark left in its reach hangs in its
                // fire and smoke and is hidden with it a second later.
                if (c.Owner.GetComponent<ShootingRange.Platform.Effects.ParticleBurst>() is not null) continue;
                var mesh = MeshBounds(c.Owner);
                if (mesh is null)
                {
                    // The player's own body is never shot at (the kit's ray skips the shooter).
                    if (c.Owner.GetComponent<FpsPlayer>() is null) faults.Add($"{name}: {c.Owner.Path} has a collider and no mesh");
                    continue;
                }
                checkedColliders++;
                var (min, max) = ColliderBounds(c);
                var (mMin, mMax) = mesh.Value;
                if (Vector3.Min(min, mMin - new Vector3(Margin)) != mMin - new Vector3(Margin) || Vector3.Max(max, mMax + new Vector3(Margin)) != mMax + new Vector3(Margin))
                    faults.Add($"{name}: {c.Owner.Path}: {c.GetType().Name} {Show(min)}..{Show(max)} outside its mesh {Show(mMin)}..{Show(mMax)}");
            }
        }
        Assert.True(checkedColliders > 100, $"only {checkedColliders} colliders checked");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static string Show(Vector3 v) => $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})";

    /// <summary>A collider's box in its object's own frame (before the object's scale).</summary>
    private static (Vector3 Min, Vector3 Max) ColliderBounds(Collider c)
    {
        switch (c)
        {
            case BoxCollider b:
                return (b.Center - b.Size / 2, b.Center + b.Size / 2);
            case SphereCollider s:
                return (s.Center - new Vector3(s.Radius), s.Center + new Vector3(s.Radius));
            case CapsuleCollider p:
                var half = new Vector3(p.Radius, p.Height / 2, p.Radius);
                return (p.Center - half, p.Center + half);
            case MeshCollider m:
                var fit = m.Size == Vector3.Zero ? Vector3.One : m.Size / m.Mesh!.BoundsSize;
                return (c.Center + m.Mesh!.BoundsMin * fit, c.Center + m.Mesh.BoundsMax * fit);
            default:
                throw new NotSupportedException(c.GetType().Name);
        }
    }

    /// <summary>
    /// The bounds of the mesh drawn with a collider, in the collider's object's frame: its own renderer's, or
    /// when it has none the whole children's (the pieces that stay hidden until a prop breaks left out).
    /// </summary>
    private static (Vector3 Min, Vector3 Max)? MeshBounds(SceneObject o)
    {
        if (o.GetComponent<MeshRenderer>()?.SizedMesh is { } own) return (own.BoundsMin, own.BoundsMax);
        (Vector3 Min, Vector3 Max)? all = null;
        void Add(SceneObject child, Matrix4x4 toOwner)
        {
            if (!child.ActiveSelf) return;
            var m = child.Transform.LocalMatrix * toOwner;
            if (child.GetComponent<MeshRenderer>()?.SizedMesh is { } mesh)
                foreach (var p in mesh.Positions)
                {
                    var q = Vector3.Transform(p, m);
                    all = all is { } a ? (Vector3.Min(a.Min, q), Vector3.Max(a.Max, q)) : (q, q);
                }
            for (int i = 0; i < child.Transform.ChildCount; i++) Add(child.Transform.GetChild(i).Owner, m);
        }
        for (int i = 0; i < o.Transform.ChildCount; i++) Add(o.Transform.GetChild(i).Owner, Matrix4x4.Identity);
        return all;
    }
}
